using Bumo.Service.Hosting;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Account;

/// <summary>
/// The real embedded service on loopback (its own SQLite folder) and the app on a headless host
/// pointed at it, with the form tables loaded. <see cref="Restart"/> is the program's next start on
/// the same data folder.
/// </summary>
internal sealed class AccountApp : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("bumo-account-").FullName;
    private readonly ShiftedClock _clock = new();

    private readonly bool _flow;

    /// <param name="flow">Run the launch flow: every start goes through launch and preload to the log-on procedure.</param>
    /// <param name="echo">The service sends registration codes back, as the desktop program's embedded one does.</param>
    /// <param name="tweak">Changes the service's settings before it starts.</param>
    public AccountApp(bool flow = false, bool echo = true, Action<ServiceOptions>? tweak = null)
    {
        _flow = flow;
        Echo = echo;
        var options = new ServiceOptions
        {
            DataDir = Path.Combine(_root, "service"),
            PasswordIterations = 1_000,
            RateLimitPerSecond = 0,
            EchoRegistrationSmsCode = echo,
        };
        tweak?.Invoke(options);
        Service = BumoServiceHost.StartAsync(options, services => services.AddSingleton<TimeProvider>(_clock)).GetAwaiter().GetResult();
        Ui = Start();
    }

    public BumoServiceHost Service { get; }

    public bool Echo { get; }

    /// <summary>The app's persistent data folder, the same for every start.</summary>
    public string AppDataDir => Path.Combine(_root, "app");

    public FormsApp Ui { get; private set; }

    public AppHarness App => Ui.App;

    /// <summary>Ends this run of the app and starts the next on the same data folder.</summary>
    public void Restart()
    {
        Ui.Dispose();
        Ui = Start();
    }

    private FormsApp Start()
    {
        if (_flow)
        {
            var harness = new AppHarness(flow: true, dataDir: AppDataDir).UseService(Service.BaseUrl);
            harness.Step();
            Assert.True(harness.Driver.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 30), harness.LogText);
            return new FormsApp(harness);
        }
        var ui = new FormsApp(new AppHarness(dataDir: AppDataDir));
        GameEntry.Http.WebAccountUrl = Service.BaseUrl;
        GameEntry.Http.IsTest = false;
        GameEntry.Http.SignFormat = "{0},{1}";
        GameEntry.Data.Sys.ServerTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The launch reply's media base, as the launch flow would keep it.
        GameEntry.Data.Sys.CurrChannelConfig.SourceUrl = Service.BaseUrl.TrimEnd('/') + "/media/";
        return ui;
    }

    /// <summary>Moves the service's clock on (past its SMS resend wait, for example); the app's signed time stays within the allowed skew for a few minutes.</summary>
    public void AdvanceServiceClock(TimeSpan by) => _clock.Offset += by;

    /// <summary>The development SMS code last sent to <paramref name="mobile"/>.</summary>
    public string SmsCode(string mobile) => Service.DevelopmentSms?.LastCode(mobile) ?? throw new InvalidOperationException("no SMS for " + mobile);

    /// <summary>Steps until a tip shows <paramref name="text"/>.</summary>
    public void WaitTip(string text, double timeout = 10) =>
        Assert.True(App.Driver.StepUntil(() => TipText() == text, timeout), $"no tip '{text}' (last: '{TipText()}')\n" + App.LogText);

    public string? TipText() => (Ui.OpenForm(UIFormId.UITip) as UITipForm)?.txtContent?.Content;

    /// <summary>Types the number and password into the phone log-on screen (opening it when needed) and confirms.</summary>
    public void LogOn(string mobile, string pwd)
    {
        if (Ui.OpenForm(UIFormId.UIPhoneLogOn) is null) Ui.Open<UIPhoneLogOnForm>(UIFormId.UIPhoneLogOn);
        var d = App.Driver;
        d.Find("UIPhoneLogOn/Card/InputPwd").GetComponent<Stage.UI.InputField>()!.SetTextWithoutNotify("");
        d.Type("UIPhoneLogOn/Card/InputPhone", mobile);
        d.Type("UIPhoneLogOn/Card/InputPwd", pwd);
        d.Click("UIPhoneLogOn/Card/BtnConfirm");
    }

    /// <summary>Registers <paramref name="mobile"/> through the registration screen, SMS code and all; leaves the app logged on.</summary>
    public UIRegForm Register(string mobile, string pwd, string nick = "小明")
    {
        var reg = Ui.OpenForm(UIFormId.UIReg) as UIRegForm ?? Ui.Open<UIRegForm>(UIFormId.UIReg);
        var d = App.Driver;
        d.Type("UIReg/Card/InputPhone", mobile);
        d.Type("UIReg/Card/InputNick", nick);
        d.Click("UIReg/Card/BtnSend");
        Assert.True(d.StepUntil(() => Echo ? reg.code != 0 : Service.DevelopmentSms?.LastCode(mobile) is not null, 10), App.LogText);
        d.Type("UIReg/Card/InputCode", SmsCode(mobile));
        d.Type("UIReg/Card/InputPwd", pwd);
        d.Type("UIReg/Card/InputVerify", pwd);
        d.Click("UIReg/Card/BtnConfirm");
        WaitTip("注册成功");
        return reg;
    }

    public void Dispose()
    {
        Ui.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { } // SQLite may still hold its file a moment
    }
}

/// <summary>The system clock plus an offset the test moves.</summary>
internal sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
}
