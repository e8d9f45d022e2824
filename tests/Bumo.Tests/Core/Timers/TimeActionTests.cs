/*
 * Covers the timers made by GameEntry.Time: delay, interval, tick count, pause, stop and shutdown.
 * A test creates a timer with Init and Run, lets the harness step simulated time, and then
 * compares the ticks and events recorded with their engine times. Timers advance on fixed steps of
 * 0.02 s, so expected times are worked out in whole steps or given a range of a step or so.
 */
namespace OrvFramework.Tests.Core.Timers;

public sealed class TimeActionTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly List<(string What, double At)> _events = new();

    public TimeActionTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    private double Now => _app.Engine.Time.Time;

    /// <summary>
    /// Stores the engine time at the moment a callback runs, so the tests can check order and
    /// timing together.
    /// </summary>
    private void Record(string what) => _events.Add((what, Now));

    // The first fixed-step time strictly after t (steps fall on multiples of 0.02 s).
    private static double StepAfter(double t) => (Math.Floor(t / 0.02 + 1e-9) + 1) * 0.02;

    [Fact]
    public void A_one_shot_delay_completes_one_step_after_the_first_step_past_the_delay()
    {
        var start = Now;
        var timer = GameEntry.Time.CreateTimeAction().Init(1, 0, 0, null, null, () => Record("done"));
        timer.Run();
        Assert.True(GameEntry.Time.TimeManager.Contains(timer));
        _app.StepSeconds(1.2);

        var (what, at) = Assert.Single(_events);
        Assert.Equal("done", what);
        // With start 0, 1 / 0.02 is 50, so the first step strictly after the delay is step 51 at
        // 1.02 s, and the completion follows one step later at 1.04 s.
        Assert.Equal(StepAfter(start + 1) + 0.02, at, 6);
        Assert.False(GameEntry.Time.TimeManager.Contains(timer));
        Assert.False(timer.Running);
    }

    [Fact]
    public void The_sms_countdown_starts_at_once_then_ticks_sixty_down_to_one_a_second_apart_and_completes_with_the_last()
    {
        var ticks = new List<(int Left, double At)>();
        var start = Now;
        GameEntry.Time.CreateTimeAction()
            .Init(0, 1, 60, () => Record("start"), left => ticks.Add((left, Now)), () => Record("done"))
            .Run();
        _app.StepSeconds(62);

        Assert.Equal(Enumerable.Range(1, 60).Reverse(), ticks.Select(t => t.Left));
        Assert.Equal(("start", StepAfter(start)), (_events[0].What, Math.Round(_events[0].At, 6)));
        Assert.Equal(_events[0].At + 0.02, ticks[0].At, 6);
        for (var i = 1; i < ticks.Count; i++)
        {
            // A tick can only fall on a fixed step, so a one-second interval may run over by up to
            // one step of 0.02 s but must not come early.
            var gap = ticks[i].At - ticks[i - 1].At;
            Assert.InRange(gap, 1.0, 1.02 + 1e-6);
        }
        Assert.Equal("done", _events[1].What);
        Assert.Equal(ticks[^1].At, _events[1].At, 6);
    }

    [Fact]
    public void An_endless_timer_ticks_until_stopped_and_a_stop_fires_the_completion()
    {
        var ticks = new List<int>();
        var timer = GameEntry.Time.CreateTimeAction().Init(0, 0.1f, -1, null, ticks.Add, () => Record("done"));
        timer.Run();
        _app.StepSeconds(1);
        // If each 0.1 s interval slips a full step to 0.12 s, 8 ticks fit into the second; without
        // slipping there are at most 10.
        Assert.InRange(ticks.Count, 8, 10);
        // An endless timer has no count to run down, so its ticks keep passing the -1 given to
        // Init.
        Assert.All(ticks, left => Assert.Equal(-1, left));
        timer.Stop();
        var count = ticks.Count;
        _app.StepSeconds(0.5);
        Assert.Equal(count, ticks.Count);
        Assert.Equal(["done"], _events.Select(e => e.What));
    }

    [Fact]
    public void A_paused_timer_waits_its_delay_again_and_restarts_with_its_tick_count()
    {
        var ticks = new List<int>();
        var timer = GameEntry.Time.CreateTimeAction().Init(0.5f, 0.1f, 10, () => Record("start"), ticks.Add, null);
        timer.Run();
        _app.StepSeconds(0.75);
        var before = ticks.Count;
        // After the 0.5 s delay about 0.25 s remain, room for one to three ticks of 0.1 s.
        Assert.InRange(before, 1, 3);
        timer.Pause();
        // 0.4 s is shorter than the 0.5 s delay, so nothing may fire yet. The next 0.4 s passes
        // it, and the start callback runs a second time.
        _app.StepSeconds(0.4);
        Assert.Equal(before, ticks.Count);
        Assert.Single(_events);
        _app.StepSeconds(0.4);
        Assert.Equal(2, _events.Count);
        // The countdown goes on where it stopped: after 2 ticks, 10 and 9, the next value is 10 -
        // 2 = 8.
        Assert.Equal(10 - before, ticks[before]);
    }

    [Fact]
    public void A_completing_timer_does_not_keep_the_timers_behind_it_from_their_step()
    {
        // The first timer finishes and leaves the manager while the second, registered behind it,
        // still waits for its turn in the same step. The second must tick at that very time, and
        // only it remains registered.
        GameEntry.Time.CreateTimeAction().Init(0, 0, 1, null, null, () => Record("first done")).Run();
        GameEntry.Time.CreateTimeAction().Init(0, 0, -1, null, _ => Record("second tick"), null).Run();
        _app.Step(3);
        var done = _events.Single(e => e.What == "first done");
        Assert.Contains(_events, e => e.What == "second tick" && Math.Abs(e.At - done.At) < 1e-9);
        Assert.Equal(1, GameEntry.Time.TimeManager.Count);
    }

    [Fact]
    public void Shutting_the_component_down_drops_running_timers_without_their_completions()
    {
        GameEntry.Time.CreateTimeAction().Init(0, 0.1f, 5, null, null, () => Record("done")).Run();
        _app.StepSeconds(0.1);
        GameEntry.Time.ShutDown();
        // Shutdown empties the manager and also takes the component out of the fixed updates, so
        // the second stepped afterwards cannot bring a late completion.
        Assert.Equal(0, GameEntry.Time.TimeManager.Count);
        Assert.Equal(0, GameEntry.FixedUpdateComponentCount);
        _app.StepSeconds(1);
        Assert.Empty(_events);
    }
}
