using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Launch;

/// <summary>The loading form from its real template: the progress event and the count-up routine.</summary>
public sealed class LoadingFormTests : IDisposable
{
    private readonly FormsApp _forms = new();

    public void Dispose() => _forms.Dispose();

    [Fact]
    public void The_progress_event_shows_two_decimals_and_a_percent_sign()
    {
        var form = _forms.Open<UILoadingForm>(UIFormId.UILoading);
        GameEntry.Event.CommonEvent.Dispatch(SysEventId.LoadingProgressChange, new VarFloat { Value = 12.345f });
        Assert.Equal("12.35%", form.TxtProgress!.Content);
    }

    [Fact]
    public void The_count_up_shows_0_to_100_a_step_a_frame_then_starts_the_game_level()
    {
        var form = _forms.Open<UILoadingForm>(UIFormId.UILoading);
        GameEntry.Procedure.ProcedureManager.Init();
        var seen = new List<string>();
        form.StartCoroutine(form.Loading());
        for (var i = 0; i < 101; i++)
        {
            _forms.App.Step();
            seen.Add(form.TxtProgress!.Content);
        }
        Assert.Equal(Enumerable.Range(0, 101).Select(i => i + "%"), seen);
        Assert.Equal(ProcedureState.GameLevel, GameEntry.Procedure.CurrProcedureState);
        // Build index 2 of the packaged build is a level scene; it comes in beside the launch scene.
        _forms.App.Step(2);
        Assert.NotNull(_forms.App.Engine.Scenes.GetSceneByBuildIndex(UILoadingForm.GameSceneIndex));
        Assert.NotNull(_forms.App.Engine.Scenes.GetSceneByName("Launch"));
    }
}
