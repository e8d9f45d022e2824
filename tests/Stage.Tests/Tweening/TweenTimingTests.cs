/*
 * Checks the life of a tween over time: delay, loops, pausing, playing backwards, its callbacks
 * and how it ends. Each test starts tweens on a TweenRig and plays a number of 0.1 s frames with a
 * linear ease, so a move of 10 over 1 s gains 1 per frame. Callbacks fill logs and counters that
 * are compared with the position. A tween that reaches its end is killed unless SetAutoKill(false)
 * keeps it, and tests that go on using a completed tween depend on that.
 */
using System.Numerics;
using Stage.Tweening;

namespace Stage.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Room for the float error that builds up over many 0.1 s frames.
    /// </summary>
    private const float Eps = 1e-4f;

    [Fact]
    public void A_tween_runs_on_engine_time_and_calls_back_once_each()
    {
        using var rig = new TweenRig();
        var log = new List<string>();
        var updates = 0;
        var tween = rig.T.TweenMoveX(10f, 1f)
            .OnStart(() => log.Add($"start {rig.T.Position.X}"))
            .OnUpdate(() => updates++)
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add($"complete {rig.T.Position.X}"))
            .OnKill(() => log.Add("kill"));

        Assert.True(rig.Engine.Tweens.IsTweening(rig.T));
        rig.Play(0.3);
        Assert.Equal(3f, rig.T.Position.X, Eps);
        // OnStart runs before the first change, so it still sees x at 0, and it does not run again
        // in later frames.
        Assert.Equal(["start 0"], log);
        rig.Play(0.7);
        Assert.Equal(10f, rig.T.Position.X, Eps);
        // At the end the value is set first, then step, complete and kill follow in this order.
        Assert.Equal(["start 0", "step", "complete 10", "kill"], log);
        // One update for each of the ten frames, the last one included.
        Assert.Equal(10, updates);
        Assert.False(tween.IsActive);
        Assert.Equal(0, rig.Engine.Tweens.Count);

        rig.Play(0.5);
        Assert.Equal(10, updates);
    }

    [Fact]
    public void A_kept_tween_plays_forward_then_backwards_to_the_start_and_again()
    {
        using var rig = new TweenRig();
        var log = new List<string>();
        var tween = rig.T.TweenScale(2f, 0.5f).SetAutoKill(false)
            .OnComplete(() => log.Add("complete")).OnRewind(() => log.Add("rewind"));

        // One frame more than the tween needs: it must not complete twice or move on.
        rig.Play(0.6);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Assert.Equal(["complete"], log);

        tween.PlayBackwards();
        rig.Play(0.2);
        // The way back starts at the end, 0.5 s, and not at the 0.6 s played: 0.3 s are left, and
        // 1 + 0.3 / 0.5 = 1.6.
        Assert.Equal(1.6f, rig.T.LocalScale.X, Eps);
        Assert.False(tween.IsComplete);
        rig.Play(0.5);
        // Only 0.3 s were left to the start, so the rest of the 0.5 s is dropped and the scale is
        // exactly one again.
        Assert.Equal(Vector3.One, rig.T.LocalScale);
        Assert.Equal(["complete", "rewind"], log);
        Assert.False(tween.IsPlaying);

        // Backwards from the start does nothing; forwards plays it again.
        tween.PlayBackwards();
        Assert.False(tween.IsPlaying);
        tween.PlayForward();
        rig.Play(0.5);
        Assert.Equal(2f, rig.T.LocalScale.X, Eps);
        Assert.Equal(["complete", "rewind", "complete"], log);
    }

    [Fact]
    public void Backwards_turns_around_midway_and_the_rewind_callback_fires_on_arrival()
    {
        using var rig = new TweenRig();
        var rewinds = 0;
        var tween = rig.T.TweenLocalMove(new Vector3(10, 20, 0), 1f).OnRewind(() => rewinds++);
        rig.Play(0.4);
        tween.PlayBackwards();
        rig.Play(0.3);
        // 0.4 s forwards and 0.3 s back leave 0.1 s, a tenth of the way.
        Assert.Equal(new Vector3(1, 2, 0), rig.T.LocalPosition, new Vector3Comparer());
        Assert.Equal(0, rewinds);
        rig.Play(0.2);
        Assert.Equal(Vector3.Zero, rig.T.LocalPosition);
        Assert.Equal(1, rewinds);
        // This tween was not set to be kept, yet arriving at the start does not kill it; only
        // completing does.
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_leftover_time_counts()
    {
        using var rig = new TweenRig();
        rig.T.LocalPosition = new Vector3(5, 0, 0);
        var started = false;
        var tween = rig.T.TweenMoveX(15f, 1f).SetDelay(0.45f).OnStart(() => started = true);
        rig.T.LocalPosition = new Vector3(0, 0, 0); // start values are read when the delay ends

        rig.Play(0.4);
        Assert.False(started);
        Assert.False(tween.IsStarted);
        rig.Play(0.1);
        Assert.True(started);
        // The frame ends at 0.5 s, 0.05 s past the delay, so x is 0.05 of the way from 0 to 15.
        // Starting only with the next frame would give 0.
        Assert.Equal(0.75f, rig.T.Position.X, 1e-3f);
        rig.Play(1.0);
        Assert.Equal(15f, rig.T.Position.X, Eps);
    }

    /// <summary>
    /// A yoyo runs each second pass backwards: at 1.3 s it is at 10 - 3 = 7, and it ends at 0 after
    /// two passes and at 10 after three. Incremental adds each pass to the one before, 10 + 5 = 15
    /// at 1.5 s. Loops of -1 never end: 7.4 s is the eighth pass, 4 for a restart and 6 for a yoyo.
    /// </summary>
    public static TheoryData<LoopType, int, double, float> LoopCases => new()
    {
        // type, loops, seconds played, x (tween 0 -> 10 over 1 s)
        { LoopType.Restart, 3, 1.3, 3f },
        { LoopType.Restart, 3, 3.5, 10f },
        { LoopType.Yoyo, 2, 1.3, 7f },
        { LoopType.Yoyo, 2, 2.5, 0f },
        { LoopType.Yoyo, 3, 3.0, 10f },
        { LoopType.Incremental, 2, 1.5, 15f },
        { LoopType.Incremental, 2, 2.5, 20f },
        { LoopType.Restart, -1, 7.4, 4f },
        { LoopType.Yoyo, -1, 7.4, 6f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_yoyo_or_add_up(LoopType type, int loops, double seconds, float x)
    {
        using var rig = new TweenRig();
        var steps = 0;
        var completes = 0;
        var tween = rig.T.TweenMoveX(10f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        rig.Play(seconds);
        Assert.Equal(x, rig.T.Position.X, 1e-3f);
        // An endless tween is never finished, and ending exactly on the last loop, as 3 loops in
        // 3.0 s, counts as finished.
        var finished = loops > 0 && seconds >= loops;
        // A pass lasts 1 s, so whole seconds are whole passes, but no more than the loops asked
        // for: 3 and not more at 3.5 s.
        Assert.Equal(finished ? loops : (int)seconds, steps);
        Assert.Equal(finished ? 1 : 0, completes);
        Assert.Equal(!finished, tween.IsActive);
    }

    [Fact]
    public void Pause_restart_rewind_goto_and_complete_move_the_target()
    {
        using var rig = new TweenRig();
        var log = new List<string>();
        var tween = rig.T.TweenMoveY(10f, 1f).SetDelay(0.2f).SetAutoKill(false)
            .OnComplete(() => log.Add("complete")).OnRewind(() => log.Add("rewind"));

        rig.Play(0.5);
        tween.Pause();
        rig.Play(0.5);
        // Of the first 0.5 s the delay takes 0.2, leaving 0.3 s of movement, and the paused 0.5 s
        // adds nothing.
        Assert.Equal(3f, rig.T.Position.Y, Eps);
        tween.TogglePause();
        rig.Play(0.1);
        Assert.Equal(4f, rig.T.Position.Y, Eps);

        tween.Restart(); // back at the start, waits the delay again
        Assert.Equal(0f, rig.T.Position.Y);
        rig.Play(0.3);
        Assert.Equal(1f, rig.T.Position.Y, Eps);

        // The time given does not include the delay: 0.8 s is 8 out of 10. The tween stays there
        // without playing on.
        tween.Goto(0.8f);
        Assert.Equal(8f, rig.T.Position.Y, Eps);
        Assert.False(tween.IsPlaying);

        tween.Complete();
        Assert.Equal(10f, rig.T.Position.Y);
        Assert.True(tween.IsActive);

        tween.Rewind();
        Assert.Equal(0f, rig.T.Position.Y);
        Assert.False(tween.IsPlaying);
        // Restart also went back to the start, but it added no "rewind" to the log; only Rewind
        // did.
        Assert.Equal(["complete", "rewind"], log);
        // After a rewind the tween waits to be played, so another second leaves y at 0.
        rig.Play(1.0);
        Assert.Equal(0f, rig.T.Position.Y);
    }

    [Fact]
    public void Kill_leaves_the_value_or_completes_first()
    {
        using var rig = new TweenRig();
        var completes = 0;
        var a = rig.T.TweenMoveX(10f, 1f).OnComplete(() => completes++);
        var b = rig.T.TweenMoveY(10f, 1f).OnComplete(() => completes++);
        rig.Play(0.5);
        a.Kill();
        b.Kill(complete: true);
        rig.Play(0.5);
        // The plain kill leaves x where it was, halfway, while the completing one takes y to 10
        // and calls OnComplete, the only such call.
        Assert.Equal(new Vector3(5, 10, 0), rig.T.Position, new Vector3Comparer());
        Assert.Equal(1, completes);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        using var rig = new TweenRig();
        var scaled = rig.T.TweenMoveX(10f, 1f);
        var fader = rig.Object.AddComponent<Fader>();
        fader.TweenFade(0f, 1f).SetUnscaledTime();
        // With the scale at 0 no scaled time passes, though the host still steps its frames.
        rig.Engine.Time.TimeScale = 0f;
        rig.Play(0.5);
        Assert.Equal(0f, rig.T.Position.X);
        Assert.Equal(0.5f, fader.Alpha, Eps);
        // A tween held up by the time scale is not paused; it goes on counting as playing.
        Assert.True(scaled.IsPlaying);
    }

    [Fact]
    public void Kill_all_of_a_target_leaves_other_targets()
    {
        using var rig = new TweenRig();
        var other = new SceneObject("Other").Transform;
        var swatch = rig.Object.AddComponent<Swatch>();
        rig.T.TweenMoveX(10f, 1f);
        rig.T.TweenRotateZ(90f, 1f);
        swatch.TweenFade(0f, 1f);
        other.TweenScale(3f, 1f);
        // SetTarget changes only whom the tween is filed under. It still moves the transform, but
        // killing by transform or object no longer finds it.
        var kept = rig.T.TweenLocalMoveY(5f, 1f).SetTarget("not the transform");

        // The x move and the rotation; the tween on the swatch belongs to the component and not to
        // the transform.
        Assert.Equal(2, rig.Engine.Tweens.KillAll(rig.T));
        Assert.False(rig.Engine.Tweens.IsTweening(rig.T));
        Assert.True(rig.Engine.Tweens.IsTweening(swatch));
        // A scene object stands for its components as well.
        Assert.Equal(1, rig.Engine.Tweens.KillAll(rig.Object));
        Assert.True(rig.Engine.Tweens.IsTweening(other));
        Assert.True(kept.IsActive);
        rig.Play(0.5);
        // The fade was killed before its first frame, so alpha is still the swatch's initial 1.
        Assert.Equal(1f, swatch.Color.A);
        Assert.Equal(2f, other.LocalScale.X, Eps);
        // The scale of the other object and the kept move are left.
        Assert.Equal(2, rig.Engine.Tweens.Count);
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_stop_quietly()
    {
        using var rig = new TweenRig();
        var swatch = rig.Object.AddComponent<Swatch>();
        var kills = 0;
        var move = rig.T.TweenMoveX(10f, 1f).OnKill(() => kills++);
        var paused = swatch.TweenColor(Color.Black, 1f).OnKill(() => kills++);
        // A paused tween does not write to its target, so it must be found and ended without a
        // write that fails.
        paused.Pause();
        rig.Play(0.2);
        StageObject.Destroy(rig.Object);
        rig.Play(0.2);
        Assert.False(move.IsActive);
        Assert.False(paused.IsActive);
        Assert.Equal(2, kills);
        Assert.Equal(0, rig.Engine.Tweens.Count);
        // Losing the target is a normal end for a tween, so no warning or error may be logged.
        Assert.DoesNotContain(rig.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_goes_on()
    {
        using var rig = new TweenRig();
        var completed = false;
        // The exception comes in each frame, and still the tween has to reach its end and call
        // OnComplete.
        rig.T.TweenMoveX(10f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => completed = true);
        rig.Play(0.5);
        Assert.True(completed);
        Assert.True(rig.Engine.Log.Contains("boom"));

        // A throwing setter kills its tween instead of failing every frame.
        var failing = rig.Engine.Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        rig.Play(0.2);
        Assert.False(failing.IsActive);
    }

    [Fact]
    public void A_routine_waits_for_completion_and_for_the_rewind()
    {
        using var rig = new TweenRig();
        var runner = rig.Object.AddComponent<Runner>();
        // It has to outlive its completion, or the routine could not play it backwards.
        var tween = rig.T.TweenMoveX(10f, 0.3f).SetAutoKill(false);
        var log = new List<string>();

        System.Collections.IEnumerator Body()
        {
            yield return tween.WaitForCompletion();
            log.Add($"done {rig.T.Position.X}");
            tween.PlayBackwards();
            yield return tween.WaitForRewind();
            log.Add($"back {rig.T.Position.X}");
        }

        runner.StartCoroutine(Body());
        rig.Play(0.2);
        Assert.Empty(log);
        rig.Play(0.3);
        // The way back starts after the completion at 0.3 s and takes 0.3 s more, so at 0.5 s the
        // second wait is still on.
        Assert.Equal(["done 10"], log);
        rig.Play(0.5);
        Assert.Equal(["done 10", "back 0"], log);
    }

    /// <summary>
    /// Adds nothing of its own; a coroutine needs a behaviour to run on.
    /// </summary>
    private sealed class Runner : Behaviour { }
}

/// <summary>
/// Takes two vectors as equal when they are less than 0.001 apart, for positions summed up over
/// many frames.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Equal vectors must share a hash code, and nearness cannot be hashed, so all get the same
    /// one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
