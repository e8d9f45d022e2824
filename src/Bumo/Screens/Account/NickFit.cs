using Stage.UI;

namespace OrvFramework;

/// <summary>Fits a one-line nickname (up to <see cref="ProfileUpdate.NickLimit"/> characters) onto its label.</summary>
public static class NickFit
{
    /// <summary>
    /// Sets the label's font to <paramref name="largest"/>, or smaller (not below <paramref name="smallest"/>)
    /// when the line would run past the label's width; returns the line's width, at most the label's. 0 for a missing label.
    /// </summary>
    public static float Fit(Text? text, float largest, float smallest)
    {
        if (text is null || !text) return 0;
        var room = text.RectTransform.Size.X;
        text.FontSize = largest;
        var width = text.PreferredWidth;
        if (width <= room || width <= 0) return width;
        text.FontSize = Math.Max(smallest, MathF.Floor(largest * room / width));
        return Math.Min(text.PreferredWidth, room);
    }
}
