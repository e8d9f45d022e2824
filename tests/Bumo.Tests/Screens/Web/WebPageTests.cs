/*
 * Drives the web page form against a real service host started for each test on its own temporary
 * data folder. InitializeAsync starts the service, points the static UIWebForm.ServiceBaseUrl at
 * it, swaps the browser launcher for a recorder and then creates the UI; DisposeAsync takes this
 * down again. A test opens the form with the page number in IntParam1, steps the app until text
 * blocks appear and reads them from the scene tree.
 */
using Bumo.Service.Hosting;
using Stage.Input;
using Stage.Testing;
using Stage.UI;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Web;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "xUnit ends it through IAsyncLifetime.DisposeAsync, which disposes both.")]
public sealed class WebPageTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance per test, so the random suffix keeps the data folders of
    /// different tests apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bumo-web-test-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly List<Uri> _opened = new();
    /// <summary>
    /// Field initializers run before InitializeAsync, so this holds the launcher as it was before
    /// the recorder replaced it.
    /// </summary>
    private readonly Func<Uri, bool> _launcher = BrowserLauncher.Launch;
    private BumoServiceHost _service = null!;
    private FormsApp _ui = null!;

    public async Task InitializeAsync()
    {
        _service = await BumoServiceHost.StartAsync(new ServiceOptions { DataDir = _dir, PasswordIterations = 1000, RateLimitPerSecond = 0, Seed = false });
        // The address comes from the started host, so this has to follow StartAsync.
        UIWebForm.ServiceBaseUrl = _service.BaseUrl;
        BrowserLauncher.Launch = uri => { _opened.Add(uri); return true; };
        _ui = new FormsApp();
    }

    [Fact]
    public void The_agreement_page_shows_its_headings_and_paragraphs_and_Escape_closes_it()
    {
        var web = Open(WebletApi.Agreement);
        // The page arrives some frames after the form opens, so the app is stepped until a block
        // exists; the app's log becomes the failure message.
        Assert.True(_ui.App.Driver.StepUntil(() => Blocks(web).Length > 0, 10), _ui.App.LogText);
        var blocks = Blocks(web);
        Assert.Equal("Bumo 用户协议", blocks[0].Content);
        // Font size is what tells the block kinds apart in the scene: 40 for the title heading, 32
        // for a section heading and 24 for a paragraph.
        Assert.Equal(40f, blocks[0].FontSize);
        Assert.Contains(blocks, b => b.Content == "一、账号" && b.FontSize == 32f);
        Assert.Contains(blocks, b => b.Content.StartsWith("欢迎使用 Bumo 鼓垫练习应用", StringComparison.Ordinal) && b.FontSize == 24f);
        Assert.Equal("Bumo 用户协议", web.TextOf("TxtTitle"));
        Assert.False(web.Node("TxtStatus").ActiveSelf);

        // The key has to stay down across a frame for the form to see it, hence the step between
        // press and release.
        Interaction.PressKey(_ui.App.Engine, Key.Escape);
        _ui.App.Step();
        Interaction.ReleaseKey(_ui.App.Engine, Key.Escape);
        _ui.WaitClosed(UIFormId.UIWeb);
    }

    [Fact]
    public void The_privacy_page_is_fetched_alone_and_offered_to_the_browser()
    {
        var web = Open(WebletApi.Privacy);
        Assert.Equal(_service.BaseUrl + "/pages/privacy.html", web.CurrentUrl);
        Assert.True(_ui.App.Driver.StepUntil(() => Blocks(web).Length > 0, 10), _ui.App.LogText);
        _ui.Click(web, "BtnBrowser");
        Assert.Equal([new Uri(_service.BaseUrl + "/pages/privacy.html")], _opened);
        Assert.Equal(UIWebForm.OpenedTip, (_ui.WaitOpen<UITipForm>(UIFormId.UITip)).txtContent!.Content);

        // Where no browser can be started the button says so.
        BrowserLauncher.Launch = _ => false;
        _ui.Click(web, "BtnBrowser");
        Assert.Equal(UIWebForm.NoBrowserTip, (_ui.WaitOpen<UITipForm>(UIFormId.UITip)).txtContent!.Content);
    }

    [Fact]
    public void Without_a_page_or_a_bag_nothing_is_fetched()
    {
        // Taken before the form opens, so the later search covers just the lines logged from here
        // on.
        var from = _ui.LogCount;
        var web = _ui.Open<UIWebForm>(UIFormId.UIWeb);
        _ui.App.Step(3);
        Assert.Null(web.CurrentUrl);
        Assert.Empty(Blocks(web));
        Assert.Empty(_ui.Lines("web page", from));
        _ui.Click(web, "BtnBrowser");
        Assert.Empty(_opened);
    }

    [Fact]
    public void A_page_the_service_cannot_serve_shows_an_error_and_no_text()
    {
        // Replaces the address set by InitializeAsync and must come before the form opens, so that
        // the request goes to a path under /nowhere.
        UIWebForm.ServiceBaseUrl = _service.BaseUrl + "/nowhere";
        var web = Open(WebletApi.Agreement);
        // The wording is checked along with the visibility, so a status line showing other text
        // does not end the wait.
        Assert.True(_ui.App.Driver.StepUntil(() => web.Node("TxtStatus").ActiveSelf && web.TextOf("TxtStatus").Contains("失败"), 10), _ui.App.LogText);
        Assert.Empty(Blocks(web));
    }

    private UIWebForm Open(WebletApi page) => _ui.Open<UIWebForm>(UIFormId.UIWeb, new BaseParams { IntParam1 = (int)page });

    private static Text[] Blocks(UIWebForm web) => web.Content!.SceneObject.GetComponentsInChildren<Text>();

    public async Task DisposeAsync()
    {
        // The UI goes before the service it talks to, and the folder goes last because the service
        // keeps its data there. An IOException on deletion leaves the folder behind instead of
        // failing the test.
        _ui.Dispose();
        UIWebForm.ServiceBaseUrl = null;
        BrowserLauncher.Launch = _launcher;
        await _service.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
