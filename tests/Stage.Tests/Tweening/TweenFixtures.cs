using Stage.Hosts;
using Stage.Rendering;
using Stage.Tweening;

namespace Stage.Tests.Tweening;

/// <summary>A tinted label: a colour and a text target.</summary>
public sealed class Swatch : Component, IColorTarget, ITextTarget
{
    public Color Color { get; set; } = Color.White;

    public string Text { get; set; } = "";
}

/// <summary>A group opacity target.</summary>
public sealed class Fader : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A component with a curve field, set from templates.</summary>
public sealed class Curved : Behaviour
{
    public AnimationCurve? curve;
}

/// <summary>A headless host stepping in exact 0.1 s frames, with one object to tween.</summary>
internal sealed class TweenRig : IDisposable
{
    public TweenRig()
    {
        Host = new HeadlessHost();
        Engine.Tweens.DefaultEase = Ease.Linear;
        Object = new SceneObject("Target");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Object { get; }

    public Transform T => Object.Transform;

    /// <summary>Runs frames of 0.1 s each, <paramref name="seconds"/> in all.</summary>
    public void Play(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds * 10); i++) Host.Step(0.1);
    }

    public void Dispose() => Host.Dispose();
}
