/*
 * Builds scene objects in code and hands the drawn geometry back as plain arrays that a test can
 * compare. The helpers that add objects take no engine, so the tests create the Engine first, then
 * add a camera and sprites, run a frame and only then call Quads.
 */
using System.Numerics;
using Stage.Assets;
using Stage.Rendering;
using Stage.World;

namespace Stage.Tests.World;

/// <summary>Builds small worlds and reads back the quads they drew.</summary>
internal static class WorldRig
{
    /// <summary>
    /// World size is pixels divided by ppu, so 100 x 50 pixels at the default 100 make 1 x 0.5
    /// units. A null pivot becomes the centre.
    /// </summary>
    public static Sprite MakeSprite(string name, int width, int height, float ppu = 100, Vector2? pivot = null) =>
        new(new Texture(name, width, height)) { PixelsPerUnit = ppu, Pivot = pivot ?? new Vector2(0.5f) };

    public static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, int order = 0, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // Parenting comes before LocalPosition is set, so position counts from the parent, or from
        // the world origin without one.
        if (parent is not null) o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    public static Camera2D AddCamera(Vector3 position, float size = 5, Color? background = null)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera2D>();
        camera.Transform.LocalPosition = position;
        camera.OrthographicSize = size;
        camera.Background = background ?? Color.Clear;
        return camera;
    }

    /// <summary>The sprite quads of the last frame (background quads use the white texture).</summary>
    public static List<(Texture Texture, Vertex[] Corners)> Quads(Engine engine)
    {
        var list = engine.Render.DrawList;
        var result = new List<(Texture, Vertex[])>();
        // Four consecutive vertices form one quad, so a batch of 12 gives three entries sharing
        // its texture. Results keep draw order, which tests rely on when they index them.
        foreach (var batch in list.Batches)
            for (var v = batch.FirstVertex; v < batch.FirstVertex + batch.VertexCount; v += 4)
                result.Add((batch.Texture, list.Vertices.Slice(v, 4).ToArray()));
        return result;
    }

    public static Vector2[] Positions(Vertex[] corners) => corners.Select(c => c.Position).ToArray();

}
