using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Games.Alien.Screens;

/// <summary>What the rhythm game's screen tests share: the game's tables loaded, a level chosen, and the game events they raise counted.</summary>
internal static class AlienRig
{
    /// <summary>Loads the level, alien-level and tip tables and makes level <paramref name="level"/> of game 1 the current one, as the procedure does.</summary>
    public static LevelEntity UseLevel(this FormsApp ui, int level = 1)
    {
        var tables = GameEntry.DataTable.DataTableManager;
        tables.Level.LoadData();
        tables.AlienLevel.LoadData();
        tables.FlappyBird.LoadData();
        Assert.True(ui.App.Driver.StepUntil(() => new[] { tables.Level.GetList().Count, tables.AlienLevel.GetList().Count, tables.FlappyBird.GetList().Count }.Min() > 0, 10), ui.App.LogText);
        var cache = GameEntry.Data.Cache;
        cache.CurrGameItem = new GameItem { GameId = 1, GameName = "外星人大战", GameProgress = level };
        cache.CurrGameAlienLevelEntity = tables.AlienLevel.Get(level);
        return cache.CurrLevel = tables.Level.Get(level)!;
    }

    /// <summary>Counts the dispatches of <paramref name="eventId"/> on the common bus, each with the game progress at that moment.</summary>
    public static List<int> Listen(ushort eventId)
    {
        var heard = new List<int>();
        GameEntry.Event.CommonEvent.AddEventListener(eventId, _ => heard.Add(GameEntry.Data.Cache.CurrGameItem.GameProgress));
        return heard;
    }

    /// <summary>A bag in the closing mode with <paramref name="result"/>.</summary>
    public static BaseParams Closing(int result) => new() { IntParam1 = 1, IntParam2 = result };
}
