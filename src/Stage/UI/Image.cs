using System.Numerics;
using Stage.Assets;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>How an <see cref="Image"/> covers its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch (by <see cref="Sprite.Border"/>).</summary>
    Sliced,
    /// <summary>Only a part is drawn, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A quarter turn about a corner (origin 0 bottom left, 1 top left, 2 top right, 3 bottom right).</summary>
    Radial90,
    /// <summary>A half turn about the middle of a side (origin 0 bottom, 1 left, 2 top, 3 right).</summary>
    Radial180,
    /// <summary>A full turn about the centre, starting at a side (origin 0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or plain colour without one) in its rect: simple, 9-sliced or filled. Vector art
/// is rasterised for the size it covers on screen. One sprite pixel is one unit (see
/// <see cref="PixelsPerUnitMultiplier"/>).
/// </summary>
public sealed class Image : Graphic, ISpriteTarget, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private readonly ImageMesh _mesh = new();

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            if (IsAttached) SetLayoutDirty();
        }
    }

    /// <summary>Simple, sliced or filled; named so because "type:" in a template names the component.</summary>
    public ImageType ImageType { get; set; } = ImageType.Simple;

    /// <summary>Simple and filled images keep the sprite's aspect ratio, fitted inside the rect at its pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images draw the centre part; false leaves a frame.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sprite pixels per unit for sliced borders and native size; positive, 1 by default.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where filling starts; its meaning depends on <see cref="FillMethod"/> (horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Part drawn, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Radial fills grow clockwise as seen on screen; false grows anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The sprite's size in units (its pixels over <see cref="PixelsPerUnitMultiplier"/>); zero without a sprite.</summary>
    public Vector2 NativeSize => _sprite is null ? Vector2.Zero : new Vector2(_sprite.Rect.Width, _sprite.Rect.Height) / Multiplier;

    /// <summary>Makes the rect the sprite's native size, collapsing stretched anchors to the lower-left one.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    /// <summary>Sliced images need at least their borders; others need nothing.</summary>
    public float MinWidth => ImageType == ImageType.Sliced && _sprite is { } s ? (s.Border.X + s.Border.Z) / Multiplier : 0;
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => ImageType == ImageType.Sliced && _sprite is { } s ? (s.Border.Y + s.Border.W) / Multiplier : 0;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1;

    private float Multiplier => PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f;

    protected internal override bool StaysInsideRect => true;

    protected internal override void Populate(UiDrawContext context)
    {
        if (context.Color.A <= 0f) return;
        var uv = SpriteUv(out var tex);
        var sliced = ImageType == ImageType.Sliced && _sprite is { } b && b.Border != Vector4.Zero;
        var rect = sliced ? context.Rect : Fit(context.Rect);
        var texture = Resolve(tex, sliced ? context.PixelScale / Multiplier : ScaleOf(rect, context));
        var key = new ImageMesh.Key(context.ToScreenMatrix, rect, context.Color, texture, uv, _sprite?.Border ?? default,
            tex?.Width ?? 0, tex?.Height ?? 0, ImageType, FillCenter, Multiplier, FillMethod, FillOrigin, _fillAmount, FillClockwise);
        if (_mesh.TryReplay(key, context.DrawList)) return;
        var start = context.DrawList.Vertices.Length;
        if (sliced) ImageGeometry.Sliced(context, texture, rect, uv, _sprite!, Multiplier, FillCenter);
        else if (ImageType == ImageType.Filled)
            ImageGeometry.Filled(context, texture, rect, uv, FillMethod, FillOrigin, _fillAmount, FillClockwise);
        else
            context.AddRect(texture, rect, ImageGeometry.ToDrawUv(new Vector2(uv.XMin, uv.YMax)), ImageGeometry.ToDrawUv(new Vector2(uv.XMax, uv.YMin)), context.Color);
        _mesh.Record(key, context.DrawList, start);
    }

    /// <summary>The sprite's region in normalised texture coordinates, origin bottom left.</summary>
    private Rect SpriteUv(out Texture? texture)
    {
        texture = _sprite?.Texture;
        if (_sprite is not { } s || s.Texture.Width <= 0 || s.Texture.Height <= 0) return new Rect(0, 0, 1, 1);
        float w = s.Texture.Width, h = s.Texture.Height;
        return new Rect(s.Rect.X / w, s.Rect.Y / h, s.Rect.Width / w, s.Rect.Height / h);
    }

    /// <summary>Screen pixels per sprite pixel when the sprite covers <paramref name="rect"/>.</summary>
    private float ScaleOf(Rect rect, UiDrawContext context) =>
        _sprite is { } s && s.Rect.Width > 0 ? rect.Width / s.Rect.Width * context.PixelScale : context.PixelScale;

    private static Texture? Resolve(Texture? texture, float screenPixelsPerTexel) =>
        texture?.ResolveFor(texture.Width * screenPixelsPerTexel, texture.Height * screenPixelsPerTexel);

    private Rect Fit(Rect rect)
    {
        if (!PreserveAspect || _sprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = s.Rect.Width / s.Rect.Height;
        var size = rect.Width / rect.Height > aspect ? new Vector2(rect.Height * aspect, rect.Height) : new Vector2(rect.Width, rect.Width / aspect);
        var pivot = RectTransform.Pivot;
        var min = rect.Min + (rect.Size - size) * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
