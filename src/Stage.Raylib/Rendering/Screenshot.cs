using Raylib_cs;
using SkiaSharp;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib.Rendering;

/// <summary>Saves what the window has drawn so far this frame as a PNG.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Reads the drawable area and writes <paramref name="file"/>, creating its folder; null when saved, else why not.</summary>
    public static string? Save(string file)
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        if (width <= 0 || height <= 0) return "the window has no drawable area (minimised?)";
        Rlgl.DrawRenderBatchActive();
        // Rows come back from the top, alpha forced opaque: the picture is what the screen shows.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels is null) return "the frame could not be read back";
        byte[] png;
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            Buffer.MemoryCopy(pixels, (void*)bitmap.GetPixels(), bitmap.ByteCount, (long)width * height * 4);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            if (data is null) return "PNG encoding failed";
            png = data.ToArray();
        }
        finally
        {
            RL.MemFree(pixels);
        }
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
