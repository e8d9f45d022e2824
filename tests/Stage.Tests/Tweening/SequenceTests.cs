/*
 * Checks how a sequence places tweens, gaps and callbacks on one timeline and plays it forwards,
 * backwards and in loops. TweenRig makes eases linear and steps 0.1 s frames, so each expected
 * value is a plain share of the time played. Callbacks write to a log or a counter, which shows
 * both their order and how often they ran.
 */
using Stage.Tweening;

namespace Stage.Tests.Tweening;

public class SequenceTests
{
    private const float Eps = 1e-3f;

    [Fact]
    public void Append_join_insert_interval_and_callbacks_share_one_timeline()
    {
        using var rig = new TweenRig();
        var log = new List<string>();
        var t = rig.T;
        var seq = rig.Engine.Tweens.Sequence()
            .Append(t.TweenMoveX(10f, 1f))          // 0.0 - 1.0
            .Join(t.TweenMoveY(5f, 0.5f))           // 0.0 - 0.5
            .AppendInterval(0.5f)                   // 1.0 - 1.5
            .AppendCallback(() => log.Add($"gap over {t.Position.X}"))
            .Append(t.TweenMoveX(0f, 1f))           // 1.5 - 2.5
            .Insert(0.2f, t.TweenMoveZ(3f, 0.2f).SetDelay(0.1f)) // 0.3 - 0.5
            .OnComplete(() => log.Add("done"));
        // Only the appended parts add up, 1 + 0.5 + 1; the joined and inserted tweens end earlier
        // and add nothing.
        Assert.Equal(2.5f, seq.Duration);
        // The engine counts the sequence alone, since the tweens inside it are no longer run on
        // their own.
        Assert.Equal(1, rig.Engine.Tweens.Count);

        rig.Play(0.4);
        // At 0.4 s x is 0.4 of 10, y is 0.8 of 5, and z, which began at 0.3 s, is halfway to 3.
        Assert.Equal(4f, t.Position.X, Eps);
        Assert.Equal(4f, t.Position.Y, Eps);
        Assert.Equal(1.5f, t.Position.Z, Eps);
        rig.Play(1.1);
        Assert.Equal(new System.Numerics.Vector3(10, 5, 3), t.Position, new Vector3Comparer());
        Assert.Equal(["gap over 10"], log);
        rig.Play(0.5);
        // At 2.0 s the second move, from 1.5 to 2.5 s, is halfway back from 10 to 0.
        Assert.Equal(5f, t.Position.X, Eps);
        rig.Play(0.5);
        Assert.Equal(0f, t.Position.X, Eps);
        Assert.Equal(["gap over 10", "done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_kept_sequence_plays_backwards_and_replays_its_callbacks()
    {
        using var rig = new TweenRig();
        var log = new List<string>();
        var t = rig.T;
        var seq = rig.Engine.Tweens.Sequence()
            .Append(t.TweenScale(2f, 0.5f))
            .AppendCallback(() => log.Add("shown"))
            .Append(t.TweenRotateZ(90f, 0.5f))
            .SetAutoKill(false)
            .OnRewind(() => log.Add("rewound"));

        rig.Play(1.0);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 0.01f);
        seq.PlayBackwards();
        rig.Play(0.7);
        // Going back 0.7 s from 1.0 leaves 0.3 s on the timeline: the scale is 1 + 0.3 / 0.5 =
        // 1.6, and the rotation is wholly undone.
        Assert.Equal(1.6f, t.LocalScale.X, Eps);
        Assert.Equal(0f, t.LocalEulerAngles.Z, 0.01f);
        rig.Play(0.3);
        Assert.Equal(1f, t.LocalScale.X, Eps);
        // Passing the callback at 0.5 s on the way back does not call it; only the next forward
        // run does.
        Assert.Equal(["shown", "rewound"], log);
        seq.PlayForward();
        rig.Play(1.0);
        Assert.Equal(["shown", "rewound", "shown"], log);
    }

    [Fact]
    public void A_looping_sequence_does_not_skip_its_last_callback_when_a_frame_crosses_the_loop()
    {
        using var rig = new TweenRig();
        var ends = 0;
        rig.Engine.Tweens.Sequence()
            .Append(rig.T.TweenMoveX(10f, 0.35f))
            .AppendCallback(() => ends++)
            .SetLoops(3);
        rig.Play(0.4); // crosses into loop 2 mid-frame
        Assert.Equal(1, ends);
        // The frame ends at 0.4 s, 0.05 s into the second loop of 0.35 s, so the time left over
        // from the first is kept.
        Assert.Equal(10f * 0.05f / 0.35f, rig.T.Position.X, Eps);
        rig.Play(1.0);
        // Three loops take 1.05 s, so at 1.4 s all have ended, each with one call.
        Assert.Equal(3, ends);
        Assert.Equal(10f, rig.T.Position.X, Eps);
    }

    [Fact]
    public void Started_or_nested_tweens_are_refused_and_a_killed_sequence_takes_its_tweens_along()
    {
        using var rig = new TweenRig();
        var started = rig.T.TweenMoveX(1f, 1f);
        rig.Play(0.1);
        var seq = rig.Engine.Tweens.Sequence().Append(started);
        // Refusing a tween is logged and does not throw, and it leaves the sequence empty.
        Assert.Equal(0f, seq.Duration);
        Assert.True(rig.Engine.Log.Contains("cannot go into it"));
        var inner = rig.Engine.Tweens.Sequence();
        seq.Append(inner);
        // seq already holds inner, so this would put the two inside each other; the next frame
        // still has to come to an end.
        inner.Append(seq);
        rig.Play(0.1);
        Assert.Throws<ArgumentNullException>(() => seq.Append(null!));
        seq.Kill();
        Assert.False(inner.IsActive);
    }
}
