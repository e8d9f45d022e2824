using System.Runtime.InteropServices;
using SkiaSharp;

namespace Stage.Art;

/// <summary>Decodes bitmap files into RGBA, straight alpha, rows from the top.</summary>
internal static class BitmapDecoder
{
    /// <summary>Largest side accepted, in pixels; a header claiming more is refused before any allocation.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest pixel count accepted (256 MiB of RGBA).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    public readonly record struct Decoded(int Width, int Height, byte[] Rgba);

    /// <summary>The decoded image; throws <see cref="InvalidDataException"/> saying why a file cannot be read.</summary>
    public static Decoded Decode(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not an image the decoder understands");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w <= 0 || h <= 0) throw new InvalidDataException("image has no pixels");
        if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
            throw new InvalidDataException($"image too large ({w}x{h}; at most {MaxSide} a side and {MaxPixels} pixels)");

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // A truncated file decodes partly; showing half an image would hide the damage.
            if (result != SKCodecResult.Success) throw new InvalidDataException($"image data is damaged ({result})");
        }
        finally { handle.Free(); }
        return new Decoded(w, h, rgba);
    }
}
