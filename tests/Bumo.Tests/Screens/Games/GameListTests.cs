/*
 * Walks a freshly registered player from the main menu through the game list to the level list.
 * The rows come from the service, so the test steps the app until they exist. The chosen game is
 * shared through GameEntry.Data.Cache, which is filled when the list selects its first game and
 * again when a row is tapped.
 */
using Stage.UI;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Screens.Games;

/// <summary>The game list against the real service, reached from the main menu's game tile.</summary>
public sealed class GameListTests
{
    [Fact]
    public void The_menu_tile_opens_the_list_which_selects_the_services_first_game_with_its_progress()
    {
        using var app = new AccountApp();
        app.Register("13800000041", "secret1");
        app.App.StepSeconds(1.5);
        var main = app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        app.Ui.Click(main, "BtnCourse");
        var list = app.Ui.WaitOpen<UIGameListForm>(UIFormId.UIGameList);

        // Searches the container anew on each call, because the rows appear only after the service
        // has answered.
        UIGameItem[] Rows() => list.Container!.SceneObject.GetComponentsInChildren<UIGameItem>().ToArray();
        Assert.True(app.App.Driver.StepUntil(() => Rows().Length > 0, 10), app.App.LogText);
        var first = Rows()[0].data;
        Assert.Equal(1, first.GameId);
        // Nothing has been tapped yet: the list itself has made its first row the current game.
        Assert.Equal(first.GameId, GameEntry.Data.Cache.CurrGameItem.GameId);
        Assert.Equal(GameType.Alien, GameEntry.Data.Cache.CurrGameType);
        Assert.Equal(first.GameName, list.TextOf("TxtGameName"));
        Assert.Equal(first.GameDesc, list.TextOf("TxtGameDesc"));
        Assert.False(string.IsNullOrEmpty(first.GameName));
        Assert.Equal("1", list.TextOf("TxtGameProgress"));
        var picture = Rows()[0].ImgBg!;
        // The row's picture may arrive after its text, so it is awaited separately and recognised
        // by its width of 256.
        Assert.True(app.App.Driver.StepUntil(() => picture.Sprite is { } s && s.Rect.Width == 256, 10), app.App.LogText);

        // A tap on a row makes its game the current one again after another was chosen.
        GameEntry.Data.Cache.CurrGameItem = default;
        // The cache was just emptied, so the game's name can return only through this tap.
        Assert.True(Stage.Testing.Interaction.Click(Rows()[0].SceneObject.GetComponentInChildren<Button>()!.SceneObject, out var problem), problem);
        app.App.Step();
        Assert.Equal(first.GameName, GameEntry.Data.Cache.CurrGameItem.GameName);

        app.Ui.Click(list, "BtnLevels");
        app.Ui.WaitOpen<UIAlienLevelListForm>(UIFormId.UIAlienLevelList);
    }
}
