using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>The window's icon, drawn in code: a practice pad seen from above (dark pad, light rim, a struck centre).</summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, straight alpha, rows from the top.</summary>
    public static byte[] Pixels()
    {
        var rgba = new byte[Size * Size * 4];
        const float c = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Coverage of each ring, anti-aliased over one pixel.
                var disc = Coverage(30f - d);
                var pad = Coverage(25f - d);
                var dot = Coverage(8f - d);
                var (r, g, b) = Mix((0xE8, 0xEA, 0xF0), (0x2B, 0x2D, 0x42), pad);
                (r, g, b) = Mix((r, g, b), (0xEF, 0x6F, 0x6C), dot);
                var i = (y * Size + x) * 4;
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                rgba[i + 3] = (byte)MathF.Round(disc * 255f);
            }
        return rgba;
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        var pixels = Pixels();
        fixed (byte* p = pixels)
        {
            // The window system copies the pixels; they need to live only for this call.
            RL.SetWindowIcon(new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static float Coverage(float insideBy) => Math.Clamp(insideBy + 0.5f, 0f, 1f);

    private static (float, float, float) Mix((float R, float G, float B) under, (float R, float G, float B) over, float amount) =>
        (under.R + (over.R - under.R) * amount, under.G + (over.G - under.G) * amount, under.B + (over.B - under.B) * amount);
}
