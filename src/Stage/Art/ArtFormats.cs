using System.Text;
using Stage.Assets;

namespace Stage.Art;

/// <summary>Tells image kinds apart by their first bytes (and, for SVG, the extension).</summary>
internal static class ArtFormats
{
    private static readonly string[] _bitmapExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".gif", ".webp", ".ico"];

    public static bool IsSvg(string path, byte[] bytes) =>
        path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
        && Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 8192)).Contains("<svg", StringComparison.Ordinal);

    /// <summary>PNG or JPEG by signature, or another bitmap kind by extension; the decoder has the last word.</summary>
    public static bool IsBitmap(string path, byte[] bytes) =>
        ImageSize.IsPng(bytes) || ImageSize.IsJpeg(bytes)
        || _bitmapExtensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));
}
