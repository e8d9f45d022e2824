using System.Numerics;
using Stage.Assets;

namespace Stage.Art;

/// <summary>What renderers need to draw a sprite: its UVs and the texture to sample at a drawn size.</summary>
public static class SpriteDrawing
{
    /// <summary>
    /// Normalised UVs of the sprite's rect, origin top-left as the draw list wants them (the rect's
    /// origin is bottom-left). A texture of unknown size gives the whole texture.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 BottomRight) Uv(this Sprite sprite)
    {
        var t = sprite.Texture;
        if (t.Width <= 0 || t.Height <= 0) return (Vector2.Zero, Vector2.One);
        var r = sprite.Rect;
        return (new Vector2(r.X / t.Width, 1f - (r.Y + r.Height) / t.Height),
                new Vector2((r.X + r.Width) / t.Width, 1f - r.Y / t.Height));
    }

    /// <summary>
    /// The texture to sample when the sprite's rect covers <paramref name="drawnWidth"/> x
    /// <paramref name="drawnHeight"/> screen pixels: bitmaps as they are, vector art rasterised for
    /// the size the whole texture then covers. Same UVs either way.
    /// </summary>
    public static Texture TextureFor(this Sprite sprite, float drawnWidth, float drawnHeight)
    {
        var t = sprite.Texture;
        var r = sprite.Rect;
        if (r.Width <= 0 || r.Height <= 0) return t.ResolveFor(drawnWidth, drawnHeight);
        return t.ResolveFor(drawnWidth * t.Width / r.Width, drawnHeight * t.Height / r.Height);
    }
}
