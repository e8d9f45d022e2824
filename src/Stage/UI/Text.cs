using System.Drawing;
using System.Numerics;
using Stage.Rendering;
using Stage.Templates;
using Stage.Text;

namespace Stage.UI;

/// <summary>
/// A label: draws <see cref="Content"/> in its rect with a font size in units, colour, nine
/// alignments, wrapping, line spacing, overflow and the &lt;color=#rrggbb&gt; tag. Glyphs are made
/// at the size they cover on screen, so text stays sharp at any scale. Reports its preferred size
/// (unwrapped width; height at its width) to layouts. Templates set the text with <c>text:</c>.
/// </summary>
public sealed class Text : Graphic, ITextTarget, ILayoutElement
{
    [TemplateField("text")] private string _content = "";
    private float _fontSize = 14f;
    private Alignment _alignment = Alignment.UpperLeft;
    private HorizontalOverflow _horizontal = HorizontalOverflow.Wrap;
    private VerticalOverflow _vertical = VerticalOverflow.Truncate;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private FontLibrary? _font;
    private readonly TextLayout _layout = new();
    private readonly TextMesh _mesh = new();
    private float _scrollX;
    private int _fitVersion = -1;
    private bool _fits;

    /// <summary>The text shown; null reads as empty. With <see cref="RichText"/> colour tags are read, not shown.</summary>
    public string Content
    {
        get => _content;
        set => Set(ref _content, value ?? "");
    }

    /// <summary>Font size in units (reference pixels under a scaled canvas); 0 or less draws nothing.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>Where the text block sits in the rect.</summary>
    public Alignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    /// <summary>Multiplies the font's line height; 1 is single spacing.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Reads colour tags; false shows the text exactly as written (input fields).</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>The fonts to draw with; null (the default) uses the engine's <see cref="Engine.Fonts"/>.</summary>
    public FontLibrary? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            Changed();
        }
    }

    string ITextTarget.Text
    {
        get => Content;
        set => Content = value;
    }

    string Events.ITextView.Text => Content;

    /// <summary>The layout for the rect's current size, brought up to date: lines, glyph positions, caret positions.</summary>
    public TextLayout Layout
    {
        get
        {
            UpdateLayout(RectTransform.Rect.Size);
            return _layout;
        }
    }

    public float MinWidth => 0;

    /// <summary>The widest line with no wrapping, in units.</summary>
    public float PreferredWidth => Layout.UnwrappedWidth;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height of every line at the rect's current width, in units.</summary>
    public float PreferredHeight => Layout.Height;

    public float FlexibleHeight => -1;

    /// <summary>Units the text is shifted left, clipped to the rect: a single-line input scrolls its text this way.</summary>
    internal float ScrollX
    {
        get => _scrollX;
        set
        {
            if (_scrollX == value) return;
            // Scrolled text is clipped to the rect, unscrolled text may not be: culling must ask again.
            if (_scrollX == 0f || value == 0f) InvalidateBounds();
            _scrollX = value;
        }
    }

    /// <summary>
    /// True when every drawn glyph lies inside the rect (or the text is clipped to it), so a list
    /// of rows with labels can be culled. Worked out once per layout, from the glyph outlines; the
    /// rasteriser's rounding is left to <see cref="Overhang"/> and the canvas's allowance.
    /// </summary>
    protected internal override bool StaysInsideRect
    {
        get
        {
            if (_scrollX != 0f) return true;
            var layout = Layout;
            if (layout.Version != _fitVersion)
            {
                _fitVersion = layout.Version;
                _fits = Fits(layout);
            }
            return _fits;
        }
    }

    /// <summary>Layout and alignment vector: X 0 left to 1 right, Y 0 bottom to 1 top.</summary>
    public static Vector2 AlignVector(Alignment a) => new((int)a % 3 * 0.5f, 1f - (int)a / 3 * 0.5f);

    protected internal override void OnEnable() => SetLayoutDirty();

    protected internal override void OnDisable() => SetLayoutDirty();

    protected internal override void Populate(UiDrawContext context)
    {
        var baseColor = context.Color;
        if (baseColor.A <= 0f) return;
        var rect = context.Rect;
        UpdateLayout(rect.Size);
        var fonts = Fonts;
        _mesh.Update(_layout, fonts.Atlas, context.PixelScale);
        var origin = new Vector2(rect.XMin - ScrollX, rect.YMax);
        var clipped = ScrollX != 0f;
        if (clipped) context.DrawList.PushClip(CanvasDraw.ClipRect(RectTransform, context.DrawList.ScreenHeight));
        // Unrotated text is snapped to whole screen pixels, where its glyph bitmaps are sharp.
        var ox = context.ToScreen(origin);
        var axisAligned = MathF.Abs(context.ToScreen(origin + Vector2.UnitX).Y - ox.Y) < 1e-4f;
        var glyphs = _layout.Glyphs;
        var quads = _mesh.Quads;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            ref readonly var g = ref glyphs[q.Glyph];
            var color = g.HasTagColor ? context.Tinted(new Color(g.TagColor.R, g.TagColor.G, g.TagColor.B, g.TagColor.A * Color.A)) : baseColor;
            if (q.Colour) color = new Color(1f, 1f, 1f, color.A);
            var min = origin + q.Min;
            var max = origin + q.Max;
            if (!axisAligned)
            {
                context.AddRect(q.Texture, Rect.FromMinMax(min, max), q.UvTopLeft, q.UvBottomRight, color);
                continue;
            }
            var tl = context.ToScreen(new Vector2(min.X, max.Y));
            var br = context.ToScreen(new Vector2(max.X, min.Y));
            var snap = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
            context.DrawList.AddRect(q.Texture, RectangleF.FromLTRB(tl.X + snap.X, tl.Y + snap.Y, br.X + snap.X, br.Y + snap.Y),
                q.UvTopLeft, q.UvBottomRight, color);
        }
        if (clipped) context.DrawList.PopClip();
    }

    private FontLibrary Fonts => _font ?? Engine.Fonts;

    /// <summary>
    /// Glyphs drawn larger than the atlas makes them are scaled up, and so is their rounding: a few
    /// of those bitmap pixels, in units. Below that size the canvas's allowance in screen pixels covers it.
    /// </summary>
    internal override float Overhang => float.IsFinite(_fontSize) && _fontSize > 0 ? _fontSize / GlyphAtlas.MaxPixelSize * 4f : 0f;

    private static bool Fits(TextLayout layout)
    {
        var (min, max) = (layout.InkMin, layout.InkMax);
        if (min.X > max.X) return true; // nothing drawn
        var size = layout.Size;
        return min.X >= 0f && max.X <= size.X && min.Y >= -size.Y && max.Y <= 0f;
    }

    private void InvalidateBounds()
    {
        if (Transform is RectTransform rt) rt.InvalidateBounds();
    }

    private void UpdateLayout(Vector2 size)
    {
        var settings = new TextSettings(_fontSize, AlignVector(_alignment), _lineSpacing, _horizontal, _vertical, _richText);
        _layout.Update(_content, settings, size, Fonts);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        if (!IsAttached) return;
        SetLayoutDirty();
        InvalidateBounds();
    }
}
