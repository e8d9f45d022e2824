/*
 * Opens the main menu in a running app and checks what its header shows and where its tiles lead.
 * xUnit builds a new instance of the class for each test, so each test has its own FormsApp and
 * disposes it at the end. A test first sets the account or the form table, then opens the menu,
 * clicks nodes by name and waits for the target form. Where one test visits several screens, each
 * is closed and waited out before the next tile is clicked, because clicks go through the event
 * system.
 */
using Stage.UI;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Main;

public sealed class MainMenuTests : IDisposable
{
    private readonly FormsApp _ui = new();

    private static AccountEntity Account => GameEntry.Data.User.AccountEntity;

    [Fact]
    public void After_log_on_the_menu_shows_the_users_nickname_and_id()
    {
        // What a successful log-on leaves in the user data.
        Account.NickName = "小明";
        Account.OpenId = "u-1024";
        // The account has to be filled before this call: the texts are read straight after Open,
        // with no further frame stepped.
        var main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        Assert.Equal("小明", main.TextOf("TxtNick"));
        Assert.Equal("ID:u-1024", main.TextOf("TxtId"));
        Assert.NotNull(main.Node("ImgHead").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_user_without_an_open_id_keeps_the_templates_id_text()
    {
        Account.NickName = "小红";
        var main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        Assert.Equal("ID:未绑定", main.TextOf("TxtId"));
    }

    [Fact]
    public void Tiles_open_their_screens_by_id_and_missing_screens_are_only_logged()
    {
        var main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        _ui.Click(main, "BtnHomeSetting");
        _ui.WaitOpen<UIHomeSettingForm>(UIFormId.UIHomeSetting);
        GameEntry.UI.CloseUIForm(UIFormId.UIHomeSetting);
        _ui.WaitClosed(UIFormId.UIHomeSetting);

        // Homework is a screen of its own; its empty state replaced the old notice.
        _ui.Click(main, "BtnWork");
        _ui.WaitOpen<UIWorkForm>(UIFormId.UIWork);
        GameEntry.UI.CloseUIForm(UIFormId.UIWork);
        _ui.WaitClosed(UIFormId.UIWork);

        _ui.Click(main, "BtnStatistics");
        _ui.WaitOpen<UIStatisticsForm>(UIFormId.UIStatistics);
        GameEntry.UI.CloseUIForm(UIFormId.UIStatistics);
        _ui.WaitClosed(UIFormId.UIStatistics);
        // Both screens asked the (absent) service; its wait overlay holds the menu until they fail.
        Assert.True(_ui.App.Driver.StepUntil(() => _ui.OpenForm(UIFormId.UINetLoading) is null, 30), _ui.App.LogText);

        _ui.Click(main, "BtnStore");
        _ui.WaitOpen<UIStoreForm>(UIFormId.UIStore);
        GameEntry.UI.CloseUIForm(UIFormId.UIStore);
        _ui.WaitClosed(UIFormId.UIStore);

        // A screen not in this build: the form manager logs it and the menu stays usable.
        var from = _ui.LogCount;
        GameEntry.UI.OpenUIForm(UIFormId.UIHelp);
        Assert.True(_ui.App.Driver.StepUntil(() => _ui.Lines("UIHelp", from).Length > 0, 5), _ui.App.LogText);
        // Being the same instance shows that the failed open neither closed nor rebuilt the menu.
        Assert.Same(main, _ui.OpenForm(UIFormId.UIMain));
    }

    [Fact]
    public void The_simplified_variant_is_reachable_by_its_template_and_routes_the_growth_process_and_homework()
    {
        // Both variants open under the id UIMain and the table row's Name decides which template
        // is loaded, so it must change before Open.
        GameEntry.DataTable.DataTableManager.Sys_UIForm.Get(UIFormId.UIMain)!.Name = "Main/UIMainSimplify";
        var main = _ui.Open<UIMainSimplifyForm>(UIFormId.UIMain);
        _ui.Click(main, "BtnGrowthProcess");
        var growth = _ui.WaitOpen<UIGrowthProcessForm>(UIFormId.UIGrowthProcess);
        var role = growth.Node("ImgRole").GetComponent<Image>()!;
        _ui.Click(growth, "UIRoleItem4");
        // Role items are numbered from 1 and the sprites from 0, so item 4 shows sprites[3].
        Assert.Same(growth.sprites[3], role.Sprite);
        GameEntry.UI.CloseUIForm(growth);
        _ui.WaitClosed(UIFormId.UIGrowthProcess);
        _ui.Click(main, "BtnWork");
        _ui.WaitOpen<UIWorkForm>(UIFormId.UIWork);
    }

    public void Dispose() => _ui.Dispose();
}
