namespace OrvFramework;

/// <summary>
/// Launch: the first procedure, entered while the procedure machine is built. Sends the service's
/// init call; its reply sets the channel's server time and file address and changes to preload.
/// A failed call raises <see cref="SysEventId.LaunchError"/> with a bag (<c>IntParam1</c> the
/// system code of the reason, <c>StringParam1</c> its text once known) and the flow stays here
/// until <see cref="Retry"/>.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    private HttpSendDataCallBack? _onInit;

    // The system codes were read here to word a failure; the preload reads every table afresh.
    private bool _readCodes;

    public override void OnEnter()
    {
        base.OnEnter();
        SendInit();
    }

    /// <summary>Sends the init call again, after a launch error.</summary>
    public void Retry() => SendInit();

    private void SendInit()
    {
        var config = GameEntry.Data.Sys.CurrChannelConfig;
        _onInit ??= OnWebAccountInit;
        GameEntry.Http.SendProto(new InitProto { ChannelId = config.ChannelId, InnerVersion = config.InnerVersion }, _onInit);
    }

    private void OnWebAccountInit(HttpCallBackArgs args)
    {
        if (args.HasError)
        {
            GameEntry.LogError("the init call failed: {0}", args.Value);
            Fail(TransportError.Code(args));
            return;
        }
        try
        {
            var ret = RetValue.GetEntity(args.Value);
            if (ret.HasError)
            {
                GameEntry.LogError("the init call was refused: {0}", ret.ErrorCode);
                Fail(ret.ErrorCode);
                return;
            }
            RetInitProto.GetEntity(ret.Value, Apply);
        }
        catch (Exception e)
        {
            GameEntry.LogError("the init reply cannot be read: {0}", e);
            Fail(RetValue.BadReplyCode);
        }
    }

    // The tables are read in the preload, after this call; the system codes are read now so the
    // reason can be worded, and the error is raised once they are in.
    private void Fail(int code)
    {
        var codes = GameEntry.DataTable?.DataTableManager?.Sys_Code;
        if (codes is null || codes.GetList().Count > 0)
        {
            Raise(code, codes?.Get(code)?.Dese);
            return;
        }
        _readCodes = true;
        GameEntry.DataTable!.DataTableManager.GetDataTableBuffer(codes.DataTableName, bytes =>
        {
            if (codes.GetList().Count == 0) codes.LoadBytes(bytes, codes.DataTableName);
            Raise(code, codes.Get(code)?.Dese);
        });
    }

    private static void Raise(int code, string? text)
    {
        var bag = (GameEntry.Pool?.DequeueClassObject<BaseParams>() ?? new BaseParams()).Reset();
        bag.IntParam1 = code;
        bag.StringParam1 = text;
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.LaunchError, bag);
    }

    private void Apply(RetInitProto reply)
    {
        // Without the service's clock every later call is signed with time 0 and refused as
        // expired, so an empty or unusable reply is as much a failure as no reply.
        if (reply.ServerTime <= 0)
        {
            GameEntry.LogError("the init reply carries no server time");
            Fail(RetValue.BadReplyCode);
            return;
        }
        var sys = GameEntry.Data.Sys;
        var config = sys.CurrChannelConfig;
        config.ServerTime = reply.ServerTime;
        sys.ServerTime = reply.ServerTime;
        config.SourceUrl = reply.SourceUrl;
        config.TDAppId = reply.TDAppId;
        config.IsOpenTD = reply.IsOpenTD;
        GameEntry.Log(LogCategory.RESOURCE, "RealSourceUrl=>" + reply.SourceUrl);
        if (_readCodes) GameEntry.DataTable?.DataTableManager?.Sys_Code.Dispose();
        _readCodes = false;
        CurrFsm.ChangeState((byte)ProcedureState.Preload);
    }
}
