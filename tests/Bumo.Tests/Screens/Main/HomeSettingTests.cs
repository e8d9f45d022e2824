/*
 * Follows the choice of background and role through the places that hold it: the stored settings
 * "bg" and "role", the data cache, and the pictures on the menu and on the setting screen. A click
 * on the setting screen must reach all of them at once, and a newly opened menu must find the
 * choice again. Stored numbers that have no picture must end up as choice 0.
 */
using Stage.UI;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Main;

public sealed class HomeSettingTests : IDisposable
{
    private readonly FormsApp _ui = new();

    private Stage.Platform.Settings Settings => _ui.App.Engine.Platform.Settings;

    [Fact]
    public void A_choice_is_stored_and_shown_at_once_on_the_menu_behind_and_when_reopened()
    {
        var main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        // The fallback -1 would come back for a missing key, so 0 proves that opening the menu has
        // stored the defaults.
        Assert.Equal(0, Settings.GetInt("bg", -1));
        Assert.Equal(0, Settings.GetInt("role", -1));
        _ui.Click(main, "BtnHomeSetting");
        var home = _ui.WaitOpen<UIHomeSettingForm>(UIFormId.UIHomeSetting);
        _ui.Click(home, "UIBgItem2");
        // The node for role 8 is spelled "UIRoletem8", unlike "UIRoleItem0"; the lookup needs the
        // exact spelling.
        _ui.Click(home, "UIRoletem8");
        Assert.Equal(2, Settings.GetInt("bg"));
        Assert.Equal(8, Settings.GetInt("role"));
        Assert.Same(home.Bgs[2], Img(home, "ImgBg").Sprite);
        Assert.Same(home.Roles[8], Img(home, "ImgRole").Sprite);
        // The chosen buttons carry the selected frame, the others the plain one.
        Assert.Equal([home.ItemOff, home.ItemOff, home.ItemOn, home.ItemOff], Enumerable.Range(0, 4).Select(i => Img(home, "UIBgItem" + i).Sprite));
        Assert.Same(home.ItemOn, Img(home, "UIRoletem8").Sprite);
        Assert.Same(home.ItemOff, Img(home, "UIRoleItem0").Sprite);
        Assert.Equal((2, 8), (GameEntry.Data.Cache.BgId, GameEntry.Data.Cache.RoleId));
        // The menu has stayed open behind the setting screen and is not reopened, so it must have
        // taken over the new pictures by itself.
        Assert.Same(main.Bgs[2], Img(main, "ImgBg").Sprite);
        Assert.Same(main.Roles[8], Img(main, "ImgRole").Sprite);

        // Reopened straight from the menu, the screen shows and frames the new choice.
        _ui.Click(home, "BtnClose");
        _ui.WaitClosed(UIFormId.UIHomeSetting);
        _ui.Click(main, "BtnHomeSetting");
        home = _ui.WaitOpen<UIHomeSettingForm>(UIFormId.UIHomeSetting);
        Assert.Same(home.Bgs[2], Img(home, "ImgBg").Sprite);
        Assert.Same(home.ItemOn, Img(home, "UIBgItem2").Sprite);
        Assert.Same(home.ItemOn, Img(home, "UIRoletem8").Sprite);

        // And it holds across a fresh menu, from the stored keys.
        GameEntry.UI.CloseAllForm();
        _ui.WaitClosed(UIFormId.UIHomeSetting);
        main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        Assert.Same(main.Bgs[2], Img(main, "ImgBg").Sprite);
        Assert.Same(main.Roles[8], Img(main, "ImgRole").Sprite);
    }

    /// <summary>
    /// The first rows sit at the edges: 4 is just past the backgrounds 0 to 3, and 9 just past role
    /// 8. The last row tries the extremes of int.
    /// </summary>
    [Theory]
    [InlineData(-1, 9)]
    [InlineData(4, 99)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Stored_values_without_a_picture_fall_back_to_the_defaults(int bg, int role)
    {
        // The values must be stored before the menu opens, since that is when they are read and
        // checked.
        Settings.SetInt("bg", bg);
        Settings.SetInt("role", role);
        var main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        Assert.Equal((0, 0), (GameEntry.Data.Cache.BgId, GameEntry.Data.Cache.RoleId));
        Assert.Same(main.Bgs[0], Img(main, "ImgBg").Sprite);
        var home = _ui.Open<UIHomeSettingForm>(UIFormId.UIHomeSetting);
        Assert.Same(home.Bgs[0], Img(home, "ImgBg").Sprite);
        Assert.Same(home.Roles[0], Img(home, "ImgRole").Sprite);
    }

    [Fact]
    public void The_kit_has_a_picture_for_every_choice()
    {
        var home = _ui.Open<UIHomeSettingForm>(UIFormId.UIHomeSetting);
        // Counts only the slots that hold a picture, so an empty slot makes the number fall short.
        Assert.Equal(HomeArt.BgCount, home.Bgs.Count(s => s is not null));
        Assert.Equal(HomeArt.RoleCount, home.Roles.Count(s => s is not null));
        // No two roles may share one picture.
        Assert.Equal(home.Roles.Length, home.Roles.Distinct().Count());
    }

    private static Image Img(UIFormBase form, string name) => form.Node(name).GetComponent<Image>()!;

    public void Dispose() => _ui.Dispose();
}
