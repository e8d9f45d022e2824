using System.Numerics;

namespace Stage.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed factor (<see cref="CanvasScaler.ConstantScaleFactor"/>): one unit is that many pixels on any screen.</summary>
    ConstantPixelSize,
    /// <summary>Scales so the reference resolution fits the screen, blending width and height by the match factor.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale factor of the root canvas on its object, so a layout made for
/// <see cref="ReferenceResolution"/> fits any screen. The canvas rect is the screen divided by the factor.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(720f, 1280f);
    private float _match;
    private float _constant = 1f;

    public ScaleMode Mode
    {
        get => _mode;
        set { _mode = value; Apply(); }
    }

    /// <summary>The screen size the layout was made for, in pixels; the house reference is a 720 x 1280 portrait.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = value; Apply(); }
    }

    /// <summary>0 scales by width, 1 by height, between blends the two (logarithmically); clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = value; Apply(); }
    }

    /// <summary>The factor for <see cref="ScaleMode.ConstantPixelSize"/>; positive.</summary>
    public float ConstantScaleFactor
    {
        get => _constant;
        set { _constant = value; Apply(); }
    }

    /// <summary>The scale factor for a screen of <paramref name="width"/> x <paramref name="height"/> pixels; always positive.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        float s;
        if (Mode == ScaleMode.ConstantPixelSize) s = ConstantScaleFactor;
        else
        {
            var rw = ReferenceResolution.X > 0 ? width / ReferenceResolution.X : 1f;
            var rh = ReferenceResolution.Y > 0 ? height / ReferenceResolution.Y : 1f;
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            // A log blend makes a screen twice as wide and half as tall come out at 1 for m = 0.5.
            s = MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), m));
        }
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable() => Apply();

    // Applied at once, so code that sizes things right after changing the scaler sees the new rect.
    private void Apply()
    {
        if (IsAttached && GetComponent<Canvas>() is { } c) c.Refresh();
    }
}
