/*
 * Checks what the world renderer puts in the draw list: the order of sprites, cameras and other
 * layers, and the resolution of vector sprites. Each test makes an Engine first, fills the scene
 * through WorldRig, runs single frames and reads the quads back. Texture paths serve as names for
 * the quads, so an expected draw order can be written as a list of strings.
 */
using System.Numerics;
using Stage.Art;
using Stage.Assets;
using Stage.Rendering;
using Stage.Tests.Art;
using Stage.Tests.Assets;
using Stage.World;

namespace Stage.Tests.World;

public class WorldOrderTests
{
    /// <summary>
    /// A stand-alone layer that draws one quad with its own named texture, so its place relative to
    /// the world's sprites shows up in the list of names.
    /// </summary>
    private sealed class Overlay : IRenderLayer
    {
        public static readonly Texture Mark = new("overlay", 1, 1);

        public int RenderOrder => 0;

        public void Render(DrawList drawList) => drawList.AddRect(Mark, new System.Drawing.RectangleF(0, 0, 10, 10), Vector2.Zero, Vector2.One, Color.White);
    }

    /// <summary>
    /// Gives one name per quad in draw order. A camera's background shows up as "white", since it
    /// is drawn with the plain white texture.
    /// </summary>
    private static string[] DrawnNames(Engine engine) =>
        WorldRig.Quads(engine).Select(q => q.Texture.Path).ToArray();

    [Fact]
    public void Sprites_draw_by_sorting_order_then_hierarchy_beneath_canvases()
    {
        var engine = new Engine();
        engine.Render.AddLayer(new Overlay()); // added first, yet drawn after the world
        WorldRig.AddCamera(Vector3.Zero, background: Color.Black);
        var sprite = (string n) => WorldRig.MakeSprite(n, 10, 10);
        var front = WorldRig.AddSprite("Front", sprite("front"), Vector3.Zero, order: 5);
        var group = new SceneObject("Group").Transform;
        var second = WorldRig.AddSprite("Second", sprite("second"), Vector3.Zero, parent: group);
        var first = WorldRig.AddSprite("First", sprite("first"), Vector3.Zero, parent: group);
        // First was created after Second, so only its place among the siblings can make it draw
        // earlier.
        first.Transform.SetAsFirstSibling();
        WorldRig.AddSprite("Back", sprite("back"), Vector3.Zero, order: -1);
        var parentSprite = group.SceneObject.AddComponent<SpriteRenderer>(); // a parent draws before its children
        parentSprite.Sprite = sprite("group");

        engine.RunFrame(1 / 60.0);
        // Back has order -1 and Front 5. The three between share order 0 and are sorted by
        // hierarchy alone.
        Assert.Equal(["white", "back", "group", "first", "second", "front", "overlay"], DrawnNames(engine));

        second.Transform.SetAsFirstSibling();
        // The sorting order and the enabled state are changed between frames, so the next frame
        // must sort and filter again and not reuse the earlier list.
        front.SortingOrder = -2;
        first.Enabled = false;
        engine.RunFrame(1 / 60.0);
        Assert.Equal(["white", "front", "back", "group", "second", "overlay"], DrawnNames(engine));
    }

    [Fact]
    public void Each_camera_draws_in_depth_order_and_nothing_draws_without_one()
    {
        var engine = new Engine();
        WorldRig.AddSprite("Dot", WorldRig.MakeSprite("dot", 10, 10), Vector3.Zero);
        engine.RunFrame(1 / 60.0);
        Assert.Empty(DrawnNames(engine));

        var top = WorldRig.AddCamera(Vector3.Zero, background: Color.Clear);
        // The camera created first gets the greater depth, so creation order alone would give the
        // wrong result.
        top.Depth = 1;
        var bottom = WorldRig.AddCamera(new Vector3(100, 0, 0), background: Color.Black); // sees nothing
        engine.RunFrame(1 / 60.0);

        // The one "white" is the black background of the lower camera. The clear background of the
        // upper one adds no quad, so it does not cover what was drawn before.
        Assert.Equal(["white", "dot"], DrawnNames(engine));
        Assert.Equal([bottom, top], engine.World.Cameras);
        Assert.Equal(1, engine.World.SpritesDrawn); // off screen for the far camera
    }

    [Fact]
    public void Vector_sprites_rasterise_at_their_size_on_screen()
    {
        var engine = new Engine();
        using var folder = new AssetFolder().With("Art/bar.svg", ArtFiles.Svg("<rect width=\"40\" height=\"20\" fill=\"#00ff00\"/>"));
        var store = folder.Store(engine);
        StageArt.Install(store);
        WorldRig.AddCamera(Vector3.Zero, size: 6.4f); // 100 pixels per unit
        var renderer = WorldRig.AddSprite("Bar", store.Load<Sprite>("Art/bar.svg")!, Vector3.Zero);
        renderer.Transform.LocalScale = new Vector3(8, 8, 1); // 0.4 x 0.2 units at 100 per unit, times 8

        engine.RunFrame(1 / 60.0);

        var texture = WorldRig.Quads(engine).Single(q => q.Texture != Texture.White).Texture;
        // 0.4 x 0.2 units times 8 is 3.2 x 1.6 units, or 320 x 160 pixels. A texture made at the
        // drawing's own size would be 40 x 20.
        Assert.Equal((320, 160), (texture.Width, texture.Height));
    }
}
