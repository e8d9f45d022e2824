using System.Drawing;
using System.Numerics;
using Stage.Assets;

namespace Stage.Rendering;

/// <summary>One corner of a quad: screen pixels (origin top left, y down), normalised texture coordinates (origin top left), colour.</summary>
public struct Vertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>Consecutive quads that share a texture and a clip rectangle: one draw call.</summary>
public readonly record struct DrawBatch(Texture Texture, int FirstVertex, int VertexCount, RectangleF? Clip);

/// <summary>
/// What one frame draws, in order: textured, tinted quads (four vertices each: top left, top
/// right, bottom right, bottom left) with optional clip rectangles. Renderers fill it in the draw
/// phase; the host's backend draws it. Reused every frame, so a steady frame allocates nothing.
/// </summary>
public sealed partial class DrawList
{
    private Vertex[] _vertices = new Vertex[4096];
    private DrawBatch[] _batches = new DrawBatch[256];
    private readonly Stack<RectangleF> _clips = new();
    private int _vertexCount;
    private int _batchCount;

    /// <summary>Size of the screen being drawn, in pixels.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    /// <summary>Number of quads added this frame.</summary>
    public int QuadCount => _vertexCount / 4;

    /// <summary>Starts a new frame for a screen of the given size.</summary>
    public void Clear(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _vertexCount = 0;
        _batchCount = 0;
        _clips.Clear();
        ClearClipPolygons();
    }

    /// <summary>The clip rectangle in force, or null when drawing is unclipped.</summary>
    public RectangleF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>Clips what follows to <paramref name="rect"/> (screen pixels), intersected with the clip in force.</summary>
    public void PushClip(RectangleF rect)
    {
        if (_clips.Count > 0) rect = RectangleF.Intersect(rect, _clips.Peek());
        _clips.Push(rect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    /// <summary>Adds a quad; <paramref name="texture"/> null draws solid colour.</summary>
    public void AddQuad(Texture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        if (_polygonDepth > 0)
        {
            AddClipped(texture, new Vertex(topLeft, uvTopLeft, color), new Vertex(topRight, new Vector2(uvBottomRight.X, uvTopLeft.Y), color),
                new Vertex(bottomRight, uvBottomRight, color), new Vertex(bottomLeft, new Vector2(uvTopLeft.X, uvBottomRight.Y), color));
            return;
        }
        var t = texture ?? Texture.White;
        var at = Reserve(t);
        _vertices[at] = new Vertex(topLeft, uvTopLeft, color);
        _vertices[at + 1] = new Vertex(topRight, new Vector2(uvBottomRight.X, uvTopLeft.Y), color);
        _vertices[at + 2] = new Vertex(bottomRight, uvBottomRight, color);
        _vertices[at + 3] = new Vertex(bottomLeft, new Vector2(uvTopLeft.X, uvBottomRight.Y), color);
    }

    /// <summary>Adds an axis-aligned quad covering <paramref name="rect"/> (screen pixels).</summary>
    public void AddRect(Texture? texture, RectangleF rect, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color) =>
        AddQuad(texture, new Vector2(rect.Left, rect.Top), new Vector2(rect.Right, rect.Top), new Vector2(rect.Right, rect.Bottom),
            new Vector2(rect.Left, rect.Bottom), uvTopLeft, uvBottomRight, color);

    /// <summary>Adds a quad from four ready vertices (top left, top right, bottom right, bottom left).</summary>
    public void AddQuad(Texture? texture, in Vertex topLeft, in Vertex topRight, in Vertex bottomRight, in Vertex bottomLeft)
    {
        if (_polygonDepth > 0)
        {
            AddClipped(texture, topLeft, topRight, bottomRight, bottomLeft);
            return;
        }
        AddUnclipped(texture, topLeft, topRight, bottomRight, bottomLeft);
    }

    private void AddUnclipped(Texture? texture, in Vertex topLeft, in Vertex topRight, in Vertex bottomRight, in Vertex bottomLeft)
    {
        var at = Reserve(texture ?? Texture.White);
        _vertices[at] = topLeft;
        _vertices[at + 1] = topRight;
        _vertices[at + 2] = bottomRight;
        _vertices[at + 3] = bottomLeft;
    }

    /// <summary>Adds ready quads (four vertices each, in the order of <see cref="AddQuad(Texture?, in Vertex, in Vertex, in Vertex, in Vertex)"/>) in one texture.</summary>
    public void AddQuads(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        var t = texture ?? Texture.White;
        for (var i = 0; i + 3 < vertices.Length; i += 4)
        {
            var at = Reserve(t);
            vertices.Slice(i, 4).CopyTo(_vertices.AsSpan(at, 4));
        }
    }

    private int Reserve(Texture texture)
    {
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var clip = CurrentClip;
        if (_batchCount > 0)
        {
            ref var last = ref _batches[_batchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && last.Clip == clip)
            {
                last = last with { VertexCount = last.VertexCount + 4 };
                return Advance();
            }
        }
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new DrawBatch(texture, _vertexCount, 4, clip);
        return Advance();
    }

    private int Advance()
    {
        var at = _vertexCount;
        _vertexCount += 4;
        return at;
    }
}
