using System.Numerics;
using Stage.Art;
using Stage.Rendering;

namespace Stage.World;

/// <summary>Turns a sprite renderer into one draw-list quad under a camera.</summary>
internal static class SpriteQuad
{
    /// <summary>Adds the renderer's quad; false when there is nothing to draw or it is off screen.</summary>
    public static bool Draw(SpriteRenderer renderer, in CameraView view, DrawList drawList)
    {
        var sprite = renderer.Sprite;
        if (sprite is null || !(sprite.PixelsPerUnit > 0) || renderer.Color.A <= 0) return false;
        var rect = sprite.Rect;
        var w = rect.Width / sprite.PixelsPerUnit;
        var h = rect.Height / sprite.PixelsPerUnit;
        var left = -sprite.Pivot.X * w;
        var bottom = -sprite.Pivot.Y * h;
        var (right, top) = (left + w, bottom + h);
        var (uvTl, uvBr) = sprite.Uv();
        var (uL, vT, uR, vB) = (uvTl.X, uvTl.Y, uvBr.X, uvBr.Y);
        // Mirroring about the pivot: the left edge moves to where the right was and shows its texels.
        if (renderer.FlipX) (left, right, uL, uR) = (-right, -left, uR, uL);
        if (renderer.FlipY) (bottom, top, vB, vT) = (-top, -bottom, vT, vB);

        var m = renderer.Transform.LocalToWorldMatrix;
        var tl = view.ToDraw(Vector3.Transform(new Vector3(left, top, 0), m));
        var tr = view.ToDraw(Vector3.Transform(new Vector3(right, top, 0), m));
        var br = view.ToDraw(Vector3.Transform(new Vector3(right, bottom, 0), m));
        var bl = view.ToDraw(Vector3.Transform(new Vector3(left, bottom, 0), m));
        if (OffScreen(tl, tr, br, bl, drawList.ScreenWidth, drawList.ScreenHeight)) return false;

        var texture = sprite.TextureFor(Vector2.Distance(tl, tr), Vector2.Distance(tl, bl));
        var color = renderer.Color;
        var a = new Vertex(tl, new Vector2(uL, vT), color);
        var b = new Vertex(tr, new Vector2(uR, vT), color);
        var c = new Vertex(br, new Vector2(uR, vB), color);
        var d = new Vertex(bl, new Vector2(uL, vB), color);
        // A negative scale turns the quad over; backends may cull the back, so keep the winding.
        if (Cross(tr - tl, bl - tl) < 0) drawList.AddQuad(texture, b, a, d, c);
        else drawList.AddQuad(texture, a, b, c, d);
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool OffScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int width, int height) =>
        Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) < 0 || Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) > width
        || Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) < 0 || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) > height;
}
