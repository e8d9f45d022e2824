/*
 * Checks which level scenes are loaded while the flow enters, advances within and leaves the
 * GameLevel state. Each test starts from InWorldMap, which builds a harness, with or without two
 * level scenes in the build list, and drives the static GameEntry through Preload and LogOn to
 * WorldMap. A test then sets the game type in the shared cache, changes the state and steps a few
 * frames before it looks at the loaded scenes. The cache must be filled before the state change or
 * event that reads it.
 */
using OrvFramework.Tests.UI;

namespace OrvFramework.Tests.Core.Procedures;

/// <summary>The game level procedure: the level scene loaded beside the launch scene, swapped, and gone after leaving.</summary>
public sealed class GameLevelTests
{
    /// <summary>
    /// The second scene is this same text with the root renamed to LevelRoot2, so finding that node
    /// proves which of the two scenes is in place.
    /// </summary>
    private const string LevelScene = "roots:\n  - name: LevelRoot\n";

    private static AppHarness InWorldMap(bool withScenes)
    {
        var app = withScenes
            ? UiAssets.Harness(("Scenes/AlienLevel1.yaml", LevelScene), ("Scenes/AlienLevel2.yaml", LevelScene.Replace("LevelRoot", "LevelRoot2")))
            : new AppHarness();
        if (withScenes)
        {
            app.Engine.Scenes.AddToBuild("AlienLevel1", "Scenes/AlienLevel1.yaml");
            app.Engine.Scenes.AddToBuild("AlienLevel2", "Scenes/AlienLevel2.yaml");
        }
        app.Step();
        // No service here: the launch's init call fails and the test moves the flow on itself.
        GameEntry.Procedure.ProcedureManager.Init();
        GameEntry.Procedure.ChangeState(ProcedureState.Preload);
        // LogOn is reached by the preload itself, so the wait also ensures that the tables later
        // tests read, such as Level, are loaded.
        Assert.True(app.Driver.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 10));
        GameEntry.Procedure.ChangeState(ProcedureState.WorldMap);
        app.Step();
        return app;
    }

    [Fact]
    public void Without_a_game_type_nothing_loads_and_leaving_still_closes_the_forms()
    {
        using var app = InWorldMap(withScenes: false);
        // The launch scene is already loaded, so the test compares with this count and not with
        // zero.
        var scenes = app.Engine.Scenes.LoadedScenes.Count;
        GameEntry.Procedure.ChangeState(ProcedureState.GameLevel);
        GameEntry.UI.OpenUIForm(UIFormId.UITip, new BaseParams { StringParam1 = "x", FloatParam1 = 10 });
        GameEntry.UI.OpenUIForm(UIFormId.Test);
        app.Step(3);
        Assert.Equal(scenes, app.Engine.Scenes.LoadedScenes.Count);
        GameEntry.Procedure.ChangeState(ProcedureState.WorldMap);
        Assert.DoesNotContain(GameEntry.UI.UIManager.mOpenUIFormLst, f => f.FormId == UIFormId.Test);
    }

    [Fact]
    public void The_alien_level_scene_loads_additively_swaps_on_the_next_level_and_goes_on_leave()
    {
        using var app = InWorldMap(withScenes: true);
        GameEntry.Data.Cache.CurrGameType = GameType.Alien;
        GameEntry.Procedure.ChangeState(ProcedureState.GameLevel);
        app.Step(2);
        Assert.NotNull(app.Engine.Scenes.GetSceneByName("AlienLevel1"));
        Assert.NotNull(app.Engine.Scenes.GetSceneByName("Launch"));
        // No game item has been set yet, and the level chosen is the one with Id 1.
        Assert.Equal(1, GameEntry.Data.Cache.CurrGameAlienLevelEntity!.Id);

        // Progress 2 selects the second level when the enter event is dispatched. The state stays
        // GameLevel, so this covers a swap without leaving: AlienLevel1 goes and AlienLevel2
        // comes.
        GameEntry.Data.Cache.CurrGameItem = new GameItem { GameProgress = 2 };
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelEnter);
        app.Step(2);
        Assert.Null(app.Engine.Scenes.GetSceneByName("AlienLevel1"));
        Assert.NotNull(app.Driver.TryFind("LevelRoot2"));

        GameEntry.Procedure.ChangeState(ProcedureState.WorldMap);
        app.Step(2);
        Assert.Null(app.Engine.Scenes.GetSceneByName("AlienLevel2"));
        // Leaving also resets the game type, so a later entry does not load a level unless a type
        // is set again.
        Assert.Equal(GameType.None, GameEntry.Data.Cache.CurrGameType);
    }

    [Fact]
    public void A_level_scene_missing_from_the_build_is_logged_and_nothing_loads()
    {
        using var app = InWorldMap(withScenes: false);
        var scenes = app.Engine.Scenes.LoadedScenes.Count;
        // This changes the loaded table row in memory, so it has to come after the preload in
        // InWorldMap and before the state change that reads the scene name.
        GameEntry.DataTable.DataTableManager.Level.Get(1)!.SceneId = "AlienLevel9";
        GameEntry.Data.Cache.CurrGameType = GameType.Alien;
        GameEntry.Procedure.ChangeState(ProcedureState.GameLevel);
        app.Step(2);
        Assert.Equal(scenes, app.Engine.Scenes.LoadedScenes.Count);
        Assert.Contains("the scene 'AlienLevel9' of level 1 is not in the build list", app.LogText);
        GameEntry.Procedure.ChangeState(ProcedureState.WorldMap);
        app.Step();
        Assert.Equal(ProcedureState.WorldMap, GameEntry.Procedure.CurrProcedureState);
    }
}
