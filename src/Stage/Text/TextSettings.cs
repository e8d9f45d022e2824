using System.Numerics;

namespace Stage.Text;

/// <summary>What a text does with lines wider than its rect.</summary>
public enum HorizontalOverflow
{
    /// <summary>Lines break to fit the width (Latin at spaces and hyphens, CJK between characters); a rect of no width does not wrap.</summary>
    Wrap,
    /// <summary>Lines run past the rect; only line breaks in the text start new lines.</summary>
    Overflow,
}

/// <summary>What a text does with lines below its rect.</summary>
public enum VerticalOverflow
{
    /// <summary>Lines that do not fit whole are not drawn (the first line always is).</summary>
    Truncate,
    /// <summary>Every line is drawn, past the rect if need be.</summary>
    Overflow,
}

/// <summary>
/// How a text is laid out. <see cref="FontSize"/> is in units (reference pixels under a canvas);
/// <see cref="Align"/> is the normalised point of the rect the text block sits at: X 0 left, 0.5
/// centre, 1 right; Y 0 bottom, 0.5 middle, 1 top. <see cref="LineSpacing"/> multiplies the font's
/// line height. <see cref="RichText"/> reads &lt;color=#rrggbb&gt; tags; off shows them as typed.
/// </summary>
public readonly record struct TextSettings(
    float FontSize,
    Vector2 Align,
    float LineSpacing = 1f,
    HorizontalOverflow Horizontal = HorizontalOverflow.Wrap,
    VerticalOverflow Vertical = VerticalOverflow.Truncate,
    bool RichText = true)
{
    /// <summary>Upper left, size 14, wrapping, truncating, rich text on.</summary>
    public static TextSettings Default => new(14f, new Vector2(0f, 1f));
}
