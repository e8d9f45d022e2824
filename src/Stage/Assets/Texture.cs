using System.Numerics;

namespace Stage.Assets;

/// <summary>
/// An image file. Until the drawing layer installs its decoder this only carries the encoded bytes
/// and the pixel size read from the file header (0 when the format is not sniffed).
/// </summary>
public class Texture : Asset
{
    public Texture(string path, byte[] bytes, int width, int height) : base(path)
    {
        Bytes = bytes;
        Width = width;
        Height = height;
    }

    /// <summary>The encoded file contents.</summary>
    public byte[] Bytes { get; }

    /// <summary>Width in pixels; 0 when unknown.</summary>
    public int Width { get; }

    /// <summary>Height in pixels; 0 when unknown.</summary>
    public int Height { get; }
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
