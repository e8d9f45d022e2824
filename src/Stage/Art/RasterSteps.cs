using System.Numerics;

namespace Stage.Art;

/// <summary>Rounds requested raster sizes so a slowly resizing window reuses rasters instead of making one per frame.</summary>
internal static class RasterSteps
{
    /// <summary>Largest raster side in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>Largest raster in pixels (128 MiB of RGBA).</summary>
    public const long MaxPixels = 32L * 1024 * 1024;

    /// <summary>Both sides stepped, then scaled down together when the raster would be too large.</summary>
    public static (int Width, int Height) Size(float width, float height)
    {
        var w = Step(width);
        var h = Step(height);
        var shrink = Math.Min(1.0, Math.Min((double)MaxSide / Math.Max(w, h), Math.Sqrt((double)MaxPixels / ((long)w * h))));
        if (shrink < 1.0)
        {
            w = Math.Max(1, (int)(w * shrink));
            h = Math.Max(1, (int)(h * shrink));
        }
        return (w, h);
    }

    /// <summary>
    /// <paramref name="size"/> rounded up to a multiple of a sixteenth of the power of two at or
    /// below it: never more than a sixteenth larger than asked.
    /// </summary>
    public static int Step(float size)
    {
        var n = (int)Math.Min(Math.Ceiling(size), 1 << 20);
        if (n < 1) n = 1;
        var step = Math.Max(1, (1 << BitOperations.Log2((uint)n)) / 16);
        return (n + step - 1) / step * step;
    }
}
