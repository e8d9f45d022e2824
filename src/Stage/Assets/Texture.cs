using System.Numerics;

namespace Stage.Assets;

/// <summary>
/// An image: the encoded file it came from (if any) and, once decoded or drawn into, its pixels.
/// Backends upload <see cref="Pixels"/> and upload again when <see cref="Version"/> changes.
/// A texture without pixels draws as plain white.
/// </summary>
public class Texture : Asset
{
    private static Texture? _white;

    public Texture(string path, byte[] bytes, int width, int height) : base(path)
    {
        Bytes = bytes;
        Width = width;
        Height = height;
    }

    /// <summary>A texture made in memory (glyph atlases, rasterised art) of the given size, all pixels clear.</summary>
    public Texture(string name, int width, int height) : base(name)
    {
        Bytes = [];
        SetPixels(width, height, new byte[checked(width * height * 4)]);
    }

    /// <summary>One white pixel: what solid colour quads are drawn with.</summary>
    public static Texture White => _white ??= CreateWhite();

    /// <summary>The encoded file contents; empty for textures made in memory.</summary>
    public byte[] Bytes { get; }

    /// <summary>Width in pixels; 0 when unknown.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels; 0 when unknown.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA, 8 bits a channel, straight alpha, rows from the top; null until decoded.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Changes whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false samples the nearest pixel (pixel art).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Replaces the pixels (RGBA, straight alpha, rows from the top) and the size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width < 0 || height < 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    /// <summary>Marks the pixels changed after writing into <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// The texture to draw when this one covers <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>
    /// screen pixels. Bitmaps return themselves; vector art returns a raster made for that size.
    /// </summary>
    public virtual Texture ResolveFor(float pixelWidth, float pixelHeight) => this;

    private static Texture CreateWhite()
    {
        var t = new Texture("white", 1, 1);
        t.Pixels.AsSpan().Fill(255);
        t.MarkChanged();
        return t;
    }
}

/// <summary>A rectangle in texture pixels, origin at the texture's bottom-left corner.</summary>
public readonly record struct TextureRect(float X, float Y, float Width, float Height);

/// <summary>
/// A drawable region of a texture. Loaded from an image file it covers the whole texture with the
/// pivot at the centre, no 9-slice border and 100 pixels per unit; the drawing layer may refine it.
/// </summary>
public class Sprite : Asset
{
    public Sprite(Texture texture) : base(texture.Path)
    {
        Texture = texture;
        Rect = new TextureRect(0, 0, texture.Width, texture.Height);
    }

    public Texture Texture { get; }

    /// <summary>The region of <see cref="Texture"/> in pixels.</summary>
    public TextureRect Rect { get; set; }

    /// <summary>Pivot relative to <see cref="Rect"/>: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>9-slice border in pixels: X left, Y bottom, Z right, W top; zero for none.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Texture pixels per world unit; positive.</summary>
    public float PixelsPerUnit { get; set; } = 100f;
}
