using System.Text;

namespace Stage.Assets;

/// <summary>Something loaded from the asset folder, known by its relative '/'-separated path.</summary>
public abstract class Asset
{
    protected Asset(string path) => Path = path;

    /// <summary>Path relative to the asset folder, with extension ("Art/icon.svg").</summary>
    public string Path { get; }

    public override string ToString() => $"{GetType().Name} {Path}";
}

/// <summary>A file read as UTF-8 text (a byte order mark is dropped, invalid bytes become U+FFFD).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string path, string text) : base(path) => Text = text;

    public string Text { get; }

    internal static TextAsset FromBytes(string path, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return new TextAsset(path, Encoding.UTF8.GetString(span));
    }
}

/// <summary>A file's raw bytes.</summary>
public sealed class BytesAsset : Asset
{
    public BytesAsset(string path, byte[] bytes) : base(path) => Bytes = bytes;

    public byte[] Bytes { get; }
}
