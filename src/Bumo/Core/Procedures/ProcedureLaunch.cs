namespace OrvFramework;

/// <summary>
/// Launch: the first procedure, entered while the procedure machine is built. Sends the service's
/// init call; its reply sets the channel's server time and file address and changes to preload.
/// A failed call raises <see cref="SysEventId.LaunchError"/> once and the flow stays here.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    private HttpSendDataCallBack? _onInit;

    public override void OnEnter()
    {
        base.OnEnter();
        var config = GameEntry.Data.Sys.CurrChannelConfig;
        _onInit ??= OnWebAccountInit;
        GameEntry.Http.SendProto(new InitProto { ChannelId = config.ChannelId, InnerVersion = config.InnerVersion }, _onInit);
    }

    private void OnWebAccountInit(HttpCallBackArgs args)
    {
        if (args.HasError)
        {
            GameEntry.LogError("the init call failed: {0}", args.Value);
            GameEntry.Event.CommonEvent.Dispatch(SysEventId.LaunchError);
            return;
        }
        try
        {
            var ret = RetValue.GetEntity(args.Value);
            if (ret.HasError)
            {
                GameEntry.LogError("the init call was refused: {0}", ret.ErrorCode);
                GameEntry.Event.CommonEvent.Dispatch(SysEventId.LaunchError);
                return;
            }
            RetInitProto.GetEntity(ret.Value, Apply);
        }
        catch (Exception e)
        {
            GameEntry.LogError("the init reply cannot be read: {0}", e);
            GameEntry.Event.CommonEvent.Dispatch(SysEventId.LaunchError);
        }
    }

    private void Apply(RetInitProto reply)
    {
        var sys = GameEntry.Data.Sys;
        var config = sys.CurrChannelConfig;
        config.ServerTime = reply.ServerTime;
        sys.ServerTime = reply.ServerTime;
        config.SourceUrl = reply.SourceUrl;
        config.TDAppId = reply.TDAppId;
        config.IsOpenTD = reply.IsOpenTD;
        GameEntry.Log(LogCategory.RESOURCE, "RealSourceUrl=>" + reply.SourceUrl);
        CurrFsm.ChangeState((byte)ProcedureState.Preload);
    }
}
