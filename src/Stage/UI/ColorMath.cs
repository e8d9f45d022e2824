namespace Stage.UI;

/// <summary>Colour arithmetic the UI needs: channel products, alpha scaling, blends.</summary>
public static class ColorMath
{
    /// <summary>Channel-wise product (a tint applied to a colour).</summary>
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static Color ScaleAlpha(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);

    /// <summary>The colour with alpha replaced.</summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, alpha);

    /// <summary>Blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
