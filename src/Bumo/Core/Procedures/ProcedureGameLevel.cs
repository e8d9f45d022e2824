using Stage;

namespace OrvFramework;

/// <summary>
/// Game level: for the alien game, loads the scene of the level to play next (the current game's
/// progress) additively beside the launch scene and
/// swaps it when the player moves on; leaving unloads it, resets the game type and closes every form.
/// A level whose scene is not in the build list is logged and nothing is loaded.
/// </summary>
public sealed class ProcedureGameLevel : ProcedureBase
{
    private OnCommonActionHandler? _onLevelEnter;

    /// <summary>Name of the level scene this procedure loaded and has not unloaded yet; null when none.</summary>
    public string? LoadedLevelScene { get; private set; }

    public override void OnEnter()
    {
        base.OnEnter();
        _onLevelEnter ??= OnGameAlienLevelEnter;
        GameEntry.Event.CommonEvent.AddEventListener(GameEventId.GameAlienLevelEnter, _onLevelEnter);
        if (GameEntry.Data.Cache.CurrGameType != GameType.Alien) return;
        // The player goes on from the progress the service keeps (the game list sets it); 1 without one.
        EnterLevel(Math.Max(1, GameEntry.Data.Cache.CurrGameItem.GameProgress));
    }

    public override void OnLeave()
    {
        base.OnLeave();
        GameEntry.Event.CommonEvent.RemoveEventListenr(GameEventId.GameAlienLevelEnter, _onLevelEnter);
        GameEntry.Data.Cache.CurrGameType = GameType.None;
        // The scene this procedure loaded, whatever row it came from, is the one to go.
        UnloadLevelScene();
        GameEntry.UI?.CloseAllForm();
    }

    private void OnGameAlienLevelEnter(object? userData)
    {
        UnloadLevelScene();
        EnterLevel(GameEntry.Data.Cache.CurrGameItem.GameProgress);
    }

    private void EnterLevel(int alienLevelId)
    {
        var cache = GameEntry.Data.Cache;
        var tables = GameEntry.DataTable.DataTableManager;
        cache.CurrGameAlienLevelEntity = tables.AlienLevel.Get(alienLevelId);
        if (cache.CurrGameAlienLevelEntity is null)
        {
            GameEntry.LogError("alien level {0} is not in the table", alienLevelId);
            cache.CurrLevel = null;
            return;
        }
        cache.CurrLevel = tables.Level.Get(cache.CurrGameAlienLevelEntity.SceneId);
        if (cache.CurrLevel is null)
        {
            GameEntry.LogError("level {0} of alien level {1} is not in the table", cache.CurrGameAlienLevelEntity.SceneId, alienLevelId);
            return;
        }
        var scenes = Engine.Current.Scenes;
        var name = cache.CurrLevel.SceneId;
        if (scenes.BuildIndexOf(name) < 0)
        {
            GameEntry.LogError("the scene '{0}' of level {1} is not in the build list", name, cache.CurrLevel.Id);
            return;
        }
        scenes.LoadSceneAsync(name);
        LoadedLevelScene = name;
    }

    private void UnloadLevelScene()
    {
        if (LoadedLevelScene is null) return;
        var scenes = Engine.Current.Scenes;
        var name = LoadedLevelScene;
        LoadedLevelScene = null;
        // A load still on its way finishes in this frame's posted work; unload after it.
        if (scenes.GetSceneByName(name) is not null) scenes.UnloadSceneAsync(name);
        else Engine.Current.MainThread.Post(() => { if (scenes.GetSceneByName(name) is not null) scenes.UnloadSceneAsync(name); });
    }
}
