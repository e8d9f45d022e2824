using System.Numerics;
using Stage.Assets;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>
/// The quads an image drew last and everything they were made from: an image that has not
/// changed (same place on screen, size, colour, sprite and settings) copies them instead of
/// working them out again. The clip is not part of the quads, so a new mask needs no rebuild.
/// </summary>
internal sealed class ImageMesh
{
    private Vertex[] _vertices = [];
    private int _count;
    private Key _key;
    private bool _valid;

    /// <summary>What the quads depend on.</summary>
    internal readonly record struct Key(
        Matrix4x4 ToScreen, Rect Rect, Color Color, Texture? Texture, Rect Uv, Vector4 Border, int TextureWidth, int TextureHeight,
        ImageType Type, bool FillCenter, float Multiplier, FillMethod Method, int Origin, float Amount, bool Clockwise);

    /// <summary>Adds the quads of last time when they were made from <paramref name="key"/>.</summary>
    public bool TryReplay(in Key key, DrawList drawList)
    {
        if (!_valid || !_key.Equals(key)) return false;
        drawList.AddQuads(key.Texture, _vertices.AsSpan(0, _count));
        return true;
    }

    /// <summary>Keeps the quads added to <paramref name="drawList"/> since vertex <paramref name="start"/>.</summary>
    public void Record(in Key key, DrawList drawList, int start)
    {
        var made = drawList.Vertices[start..];
        if (made.Length > _vertices.Length) _vertices = new Vertex[made.Length];
        made.CopyTo(_vertices);
        _count = made.Length;
        _key = key;
        _valid = true;
    }
}
