using System.Numerics;

namespace Stage.Tests.World;

public class WorldRenderTests
{
    [Fact]
    public void A_side_strip_kept_by_the_host_moves_the_view_centre_into_the_app_area()
    {
        var engine = new Engine();
        engine.Screen.SetSize(1000, 1280);
        engine.Screen.ReservedRight = 280;
        var camera = WorldRig.AddCamera(new Vector3(0, 0, -10), size: 6.4f);
        WorldRig.AddSprite("Box", WorldRig.MakeSprite("box", 100, 100), Vector3.Zero);

        engine.RunFrame(1 / 60.0);

        var (_, corners) = Assert.Single(WorldRig.Quads(engine));
        Assert.Equal(new Vector2(360, 640), (WorldRig.Positions(corners)[0] + WorldRig.Positions(corners)[2]) / 2);
        Assert.Equal(new Vector2(360, 640), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(720, 1280, 128f)]  // 10 world units tall: 128 pixels per unit
    [InlineData(1080, 1920, 192f)]
    [InlineData(1280, 720, 72f)]   // landscape shows more width, same height in units
    public void Sprite_quads_map_world_units_to_screen_pixels(int width, int height, float ppu)
    {
        var engine = new Engine();
        engine.Screen.SetSize(width, height);
        var camera = WorldRig.AddCamera(new Vector3(-1, 0, -10));
        WorldRig.AddSprite("Box", WorldRig.MakeSprite("box", 100, 50), new Vector3(0, 2, 0)); // 1 x 0.5 units, centred

        engine.RunFrame(1 / 60.0);

        var (cx, cy) = (width / 2f + 1 * ppu, height / 2f - 2 * ppu); // world y up, screen y down
        var (hw, hh) = (0.5f * ppu, 0.25f * ppu);
        var (_, corners) = Assert.Single(WorldRig.Quads(engine));
        Assert.Equal(new[] { new Vector2(cx - hw, cy - hh), new Vector2(cx + hw, cy - hh), new Vector2(cx + hw, cy + hh), new Vector2(cx - hw, cy + hh) },
            WorldRig.Positions(corners));
        Assert.Equal((Vector2.Zero, Vector2.One), (corners[0].Uv, corners[2].Uv));
        Assert.Equal(ppu, camera.PixelsPerUnit);
        // The camera's own conversions use UI screen space: origin bottom-left.
        Assert.Equal(new Vector2(cx, height - cy), camera.WorldToScreenPoint(new Vector3(0, 2, 0)));
        var back = camera.ScreenToWorldPoint(new Vector2(cx, height - cy));
        Assert.Equal(0, back.X, 4);
        Assert.Equal(2, back.Y, 4);
    }

    [Fact]
    public void Rotation_scale_pivot_and_flips_shape_the_quad()
    {
        var engine = new Engine();
        WorldRig.AddCamera(Vector3.Zero, size: 6.4f); // 100 pixels per unit on 720 x 1280
        var sprite = WorldRig.MakeSprite("bar", 200, 100, pivot: Vector2.Zero); // 2 x 1 units from its bottom-left
        var parent = new SceneObject("Arm").Transform;
        parent.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise: +x points up
        var rotated = WorldRig.AddSprite("Rotated", sprite, Vector3.Zero, parent: parent);
        rotated.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        var flipped = WorldRig.AddSprite("Flipped", sprite, new Vector3(-3, 0, 0), order: 1);
        flipped.FlipX = true;
        var mirrored = WorldRig.AddSprite("Mirrored", sprite, new Vector3(3, 0, 0), order: 2);
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);

        engine.RunFrame(1 / 60.0);
        var quads = WorldRig.Quads(engine);

        // Scaled to 1 x 2 units, then turned: the bar's length runs up the screen from the centre.
        var r = WorldRig.Positions(quads[0].Corners);
        AssertNear(new Vector2(160, 640), r[0]); // top-left corner (0, 2) local -> (-2, 0) world
        AssertNear(new Vector2(160, 540), r[1]);
        AssertNear(new Vector2(360, 540), r[2]);
        AssertNear(new Vector2(360, 640), r[3]);
        // Flip mirrors about the pivot and swaps the texels; the quad keeps its winding.
        var f = quads[1].Corners;
        Assert.Equal(new[] { new Vector2(-140, 540), new Vector2(60, 540), new Vector2(60, 640), new Vector2(-140, 640) }, WorldRig.Positions(f));
        Assert.Equal((new Vector2(1, 0), new Vector2(0, 1)), (f[0].Uv, f[2].Uv));
        // A negative scale draws the same picture as the flip, also with the winding kept.
        var m = quads[2].Corners;
        Assert.Equal(new[] { new Vector2(460, 540), new Vector2(660, 540), new Vector2(660, 640), new Vector2(460, 640) }, WorldRig.Positions(m));
        Assert.Equal((new Vector2(1, 0), new Vector2(0, 1)), (m[0].Uv, m[2].Uv));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
