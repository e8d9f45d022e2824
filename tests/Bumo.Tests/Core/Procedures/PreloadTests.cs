using Stage.Assets;
using Stage.Templates;

namespace OrvFramework.Tests.Core.Procedures;

/// <summary>The preload on the real launch scene: tables read, the shown progress rule, the change to log-on.</summary>
public sealed class PreloadTests : IDisposable
{
    private readonly AppHarness _app = new();

    // No service here: the launch's init call fails and each test moves the flow on itself.
    public PreloadTests()
    {
        _app.Step();
        GameEntry.Procedure.ProcedureManager.Init();
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Progress_climbs_holds_past_99_and_ends_at_100_then_log_on_opens()
    {
        var updates = new List<(double Time, float Value)>();
        var completes = 0;
        var bus = GameEntry.Event.CommonEvent;
        bus.AddEventListener(SysEventId.PreloadUpdate, p => updates.Add((_app.Engine.Time.Time, ((BaseParams)p!).FloatParam1)));
        bus.AddEventListener(SysEventId.PreloadComplete, _ => completes++);
        var tablesDone = -1.0;
        bus.AddEventListener(SysEventId.LoadDataTableComplete, _ => tablesDone = _app.Engine.Time.Time);
        var start = _app.Engine.Time.Time;

        GameEntry.Procedure.ChangeState(ProcedureState.Preload);
        Assert.True(_app.Driver.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 10), _app.LogText);

        Assert.Equal(1, completes);
        Assert.True(tablesDone >= 0, "all tables were read");
        var end = updates[^1];
        Assert.Equal(100f, end.Value);
        Assert.True(end.Time - start >= 2.5 - 0.05, $"log-on after {end.Time - start:f2} s");
        Assert.True(end.Time - start < 3.5, $"log-on after {end.Time - start:f2} s");
        // Rising, then held just past 99 until a second after the tables, then 100.
        for (var i = 1; i < updates.Count - 1; i++) Assert.True(updates[i].Value > updates[i - 1].Value);
        Assert.All(updates.Where(u => u.Time < tablesDone + 1), u => Assert.True(u.Value < 99 + 40 * 0.1f));
        Assert.InRange(updates[^2].Value, 100f, 100f + 40 * 0.1f);
        Assert.Equal(9, GameEntry.DataTable.DataTableManager.CurrLoadTableCount);
        Assert.NotEmpty(GameEntry.DataTable.DataTableManager.Sys_UIForm.GetList());
        Assert.Contains("OnEnter->ProcedurePreload", _app.LogText);
        Assert.Contains("OnLeave->ProcedurePreload", _app.LogText);
        Assert.Contains("OnEnter->ProcedureLogOn", _app.LogText);
        // The launch screen is gone once the preload completes; later preload events find no one.
        _app.Step();
        Assert.Null(_app.Driver.TryFind("UILaunch"));
        bus.Dispatch(SysEventId.PreloadUpdate, new BaseParams { FloatParam1 = 50 });
    }

    [Fact]
    public void The_log_on_form_and_its_pictures_load_during_the_climb_not_after_it()
    {
        var store = _app.Engine.Assets!;
        const string form = "UI/Forms/UILogOn.yaml";
        Assert.False(store.IsCached<Template>(form));

        GameEntry.Procedure.ChangeState(ProcedureState.Preload);
        Assert.True(_app.Driver.StepUntil(() => store.IsCached<Template>(form) || GameEntry.Procedure.CurrProcedureState != ProcedureState.Preload, 10), _app.LogText);

        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure.CurrProcedureState);
        Assert.True(store.IsCached<Texture>("UI/Sprites/Common/card.svg"));
        Assert.True(_app.Driver.StepUntil(() => _app.Driver.TryFind("UILogOn/Card/BtnReg") is not null, 10), _app.LogText);
    }

    [Fact]
    public void Tables_that_never_finish_hold_the_progress_at_99()
    {
        var last = 0f;
        GameEntry.Event.CommonEvent.AddEventListener(SysEventId.PreloadUpdate, p => last = ((BaseParams)p!).FloatParam1);
        GameEntry.Procedure.ChangeState(ProcedureState.Preload);
        // One table too many is counted, so the count of finished tables never reaches the total.
        GameEntry.DataTable.DataTableManager.TotalTableCount++;
        _app.StepSeconds(6);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure.CurrProcedureState);
        Assert.InRange(last, 99f, 99f + 40 * 0.1f);
        Assert.Contains("正在加载资源 99%", _app.Driver.Text("UILaunch/Bottom/TxtTip"));
    }
}
