/*
 * Measures a host frame while endless tweens run on a parent object and its child. Setup starts
 * them once and Frame only steps the shared host, so creating tweens stays outside the measured
 * time. Each loop count is -1 to keep the load from running out between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stage;
using Stage.Hosts;
using Stage.Rendering;
using Stage.Tweening;

namespace Stage.Bench;

/// <summary>One advance of seven looping tweens of every kind (move, move X, rotate, scale with a curve, colour, fade, a sequence). Goal: 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var o = new SceneObject("Target");
        var swatch = o.AddComponent<Swatch>();
        var fader = o.AddComponent<Fader>();
        var child = new SceneObject("Child").Transform;
        child.SetParent(o.Transform);
        o.Transform.TweenMove(new Vector3(1, 2, 3), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic);
        child.TweenLocalMoveX(4f, 0.7f).SetLoops(-1, LoopType.Incremental);
        o.Transform.TweenRotateZ(270f, 1.3f, RotateMode.FastBeyond360).SetLoops(-1);
        child.TweenScale(2f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1));
        swatch.TweenColor(Color.Black, 1.1f).SetLoops(-1, LoopType.Yoyo);
        fader.TweenFade(0f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.2f);
        // One cycle takes 0.5 s, a 0.3 s move and a 0.2 s pause; the endless loop is set on the
        // sequence, not the move.
        _host.Engine.Tweens.Sequence().Append(child.TweenMoveY(1f, 0.3f)).AppendInterval(0.2f).SetLoops(-1);
        // Gets the first frames' work done before measuring starts.
        _host.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A 60 Hz frame with the tweens running.</summary>
    [Benchmark]
    public void Frame() => _host.Step(1.0 / 60.0);

    /// <summary>
    /// Only stores the colour, so the tween has a target without any drawing.
    /// </summary>
    private sealed class Swatch : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }
}
