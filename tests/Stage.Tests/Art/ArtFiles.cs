using System.Text;
using SkiaSharp;

namespace Stage.Tests.Art;

/// <summary>Small image files made in the test, so fixtures show exactly what they hold.</summary>
internal static class ArtFiles
{
    /// <summary>Encodes <paramref name="pixels"/> (rows from the top, straight alpha) as PNG or JPEG.</summary>
    public static byte[] Encode(SKEncodedImageFormat format, int width, int height, Func<int, int, SKColor> pixels)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, pixels(x, y));
        using var data = bitmap.Encode(format, 95);
        return data.ToArray();
    }

    public static byte[] Svg(string body, string size = "width=\"40\" height=\"20\"") =>
        Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" {size}>{body}</svg>");

    /// <summary>RGBA of pixel (x, y) counted from the top-left.</summary>
    public static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
