using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Net;

/// <summary>The app on the headless host with its form and system-code tables, its HTTP component pointed at <c>baseUrl</c> and its clock on the server's.</summary>
internal sealed class NetApp : IDisposable
{
    public NetApp(string baseUrl)
    {
        Forms = new FormsApp();
        Http.TestWebAccountUrl = baseUrl;
        Http.IsTest = true;
        Sys.ServerTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - (long)App.Engine.Time.UnscaledTime;
    }

    public FormsApp Forms { get; }

    public AppHarness App => Forms.App;

    public HttpComponent Http => GameEntry.Http;

    public SysData Sys => GameEntry.Data.Sys;

    public ClassObjectPool ClassPool => GameEntry.Pool.PoolManager.ClassObjectPool;

    /// <summary>The device identifier the app signs with.</summary>
    public string DeviceId => App.Engine.Platform.DeviceInfo.DeviceIdentifier;

    public void WaitFor(Func<bool> condition, double seconds = 10) => Assert.True(App.Driver.StepUntil(condition, seconds), App.LogText);

    /// <summary>Sends <paramref name="proto"/> as a screen does (<c>SendProto</c>, <c>RetValue.Pass</c>, the record's reader) and returns the record.</summary>
    public T Send<T>(WebProto proto, Action<string?, BaseAction<T>> getEntity) where T : struct
    {
        T? record = null;
        Http.SendProto(proto, args => RetValue.Pass(args, value => getEntity(value, r => record = r)));
        WaitFor(() => record.HasValue);
        return record!.Value;
    }

    /// <summary>The launch call, kept as the launch procedure keeps it: server time and resource base.</summary>
    public RetInitProto Init()
    {
        var init = Send<RetInitProto>(new InitProto { ChannelId = 1, InnerVersion = 1 }, RetInitProto.GetEntity);
        Sys.ServerTime = init.ServerTime;
        Sys.CurrChannelConfig.SourceUrl = init.SourceUrl;
        return init;
    }

    /// <summary>The text of the tip that opens next.</summary>
    public string TipText()
    {
        var tip = Forms.WaitOpen<UITipForm>(UIFormId.UITip);
        return tip.txtContent!.Content;
    }

    public bool OverlayOpen => Forms.OpenForm(UIFormId.UINetLoading) is not null;

    public string[] Errors => App.Engine.Log.Entries.Where(e => e.Level == Stage.LogLevel.Error).Select(e => e.Text).ToArray();

    public void Dispose() => Forms.Dispose();
}
