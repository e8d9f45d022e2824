/*
 * Turns a file's path and bytes into a texture that keeps the encoded bytes, accepting PNG and
 * JPEG by signature, SVG by extension and content, and the rest by extension alone.
 */
namespace Stage.Assets;

/// <summary>The importers a new store starts with; each returns null for a file of another kind.</summary>
internal static class DefaultImporters
{
    private static readonly string[] _otherImageExtensions = [".bmp", ".gif", ".webp", ".tga", ".qoi"];

    public static Texture? Texture(string path, byte[] bytes)
    {
        var isImage = ImageSize.IsPng(bytes) || ImageSize.IsJpeg(bytes)
            || (HasExtension(path, ".svg") && LooksLikeSvg(bytes))
            || _otherImageExtensions.Any(e => HasExtension(path, e));
        if (!isImage) return null;
        // Formats known only by their extension get size (0, 0) here, but still become textures.
        var (w, h) = ImageSize.Read(path, bytes);
        return new Texture(path, bytes, w, h);
    }

    /// <summary>
    /// A character cut at the 8192-byte limit decodes to a replacement character instead of
    /// throwing.
    /// </summary>
    private static bool LooksLikeSvg(byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 8192)).Contains("<svg", StringComparison.Ordinal);

    private static bool HasExtension(string path, string ext) => path.EndsWith(ext, StringComparison.OrdinalIgnoreCase);
}
