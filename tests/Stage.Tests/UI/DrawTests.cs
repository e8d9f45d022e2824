using System.Drawing;
using System.Numerics;
using Stage.Assets;
using Stage.UI;

namespace Stage.Tests.UI;

public class DrawTests
{
    private static readonly Vector2 _size = new(200, 100);

    [Fact]
    public void A_canvas_draws_in_hierarchy_order_and_canvases_by_sorting_order()
    {
        using var ui = new UiRig();
        var back = ui.Box("Back", _size, color: new Color(1, 0, 0));
        ui.Box("Front", _size, color: new Color(0, 1, 0));
        ui.Box("Child", _size, parent: back.Transform, color: new Color(0, 0, 1));
        // A second canvas with a lower order draws first, whatever its creation order.
        var under = new SceneObject("Under").AddComponent<Canvas>();
        under.SortingOrder = -1;
        new SceneObject("U").AddComponent<Image>().RectTransform.SetParent(under.Transform, false);
        // A nested canvas with its own order leaves its parent's pass and draws on top.
        var top = ui.Rect("Top", _size).SceneObject.AddComponent<Canvas>();
        top.OverrideSorting = true;
        top.SortingOrder = 5;
        ui.Box("OnTop", _size, parent: top.Transform, color: new Color(1, 1, 0));
        ui.Step();

        var colors = Enumerable.Range(0, ui.Draw.QuadCount).Select(i => ui.Draw.Vertices[i * 4].Color).ToArray();
        Assert.Equal([Color.White, new Color(1, 0, 0), new Color(0, 0, 1), new Color(0, 1, 0), new Color(1, 1, 0)], colors);
        // Same texture, no clip: one batch per canvas layer run.
        Assert.Equal(new Vector2(260, 590), ui.Quad(1)[0]); // top left in draw pixels, origin top left
    }

    [Fact]
    public void Screen_quads_are_flipped_to_the_top_left_origin_and_scaled()
    {
        using var ui = new UiRig(1440, 2560);
        ui.Box("B", new Vector2(100, 50), anchor: new Vector2(0, 1), position: new Vector2(60, -35));
        ui.Step();
        // 100 x 50 units at scale 2, its top left 10 units in and 10 down from the screen's top left.
        Assert.Equal([new(20, 20), new(220, 20), new(220, 120), new(20, 120)], ui.Quad(0));
    }

    [Fact]
    public void Masks_clip_their_branch_and_nest_by_intersection()
    {
        using var ui = new UiRig();
        var view = ui.Rect("View", new Vector2(200, 200), anchor: Vector2.Zero, position: new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        ui.Box("Inside", new Vector2(400, 50), parent: view);
        var inner = ui.Rect("Inner", new Vector2(100, 400), parent: view);
        inner.SceneObject.AddComponent<RectMask>();
        ui.Box("Deep", new Vector2(50, 50), parent: inner);
        ui.Box("After", _size);
        ui.Step();

        var batches = ui.Draw.Batches.ToArray();
        Assert.Equal(3, batches.Length);
        Assert.Equal(new RectangleF(0, 1080, 200, 200), batches[0].Clip);
        Assert.Equal(new RectangleF(50, 1080, 100, 200), batches[1].Clip);
        Assert.Null(batches[2].Clip);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_hide_at_zero()
    {
        using var ui = new UiRig();
        var outer = ui.Rect("Outer", _size).SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = ui.Rect("Inner", _size, parent: outer.Transform).SceneObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        ui.Box("A", _size, parent: inner.Transform, color: new Color(1, 1, 1, 0.8f));
        var fresh = ui.Rect("Fresh", _size, parent: inner.Transform).SceneObject.AddComponent<CanvasGroup>();
        fresh.IgnoreParentGroups = true;
        ui.Box("B", _size, parent: fresh.Transform);
        ui.Step();
        Assert.Equal(0.2f, ui.Draw.Vertices[0].Color.A, 4);
        Assert.Equal(1f, ui.Draw.Vertices[4].Color.A, 4);

        outer.Alpha = 0;
        fresh.IgnoreParentGroups = false;
        ui.Step();
        Assert.Equal(0, ui.Draw.QuadCount);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        using var ui = new UiRig();
        var sprite = new Sprite(new Texture("panel", 30, 30)) { Border = new Vector4(10, 10, 10, 10) };
        var img = ui.Box("Panel", new Vector2(200, 100), anchor: Vector2.Zero, position: new Vector2(100, 50));
        img.Sprite = sprite;
        img.ImageType = ImageType.Sliced;
        ui.Step();

        Assert.Equal(9, ui.Draw.QuadCount);
        // Bottom-left corner: 10 x 10 units at the rect's corner, the texture's bottom-left third.
        var q = ui.Quad(0);
        Assert.Equal(new Vector2(0, 1270), q[0]);
        Assert.Equal(new Vector2(10, 1280), q[2]);
        Assert.Equal(0f, ui.Draw.Vertices[0].Uv.X, 4);
        Assert.Equal(2f / 3f, ui.Draw.Vertices[0].Uv.Y, 4);
        // Centre spans what the borders leave: 180 x 80.
        var c = ui.Quad(4);
        Assert.Equal(new Vector2(180, 80), c[2] - c[0]);

        img.FillCenter = false;
        img.RectTransform.SizeDelta = new Vector2(10, 10); // smaller than the borders: they shrink to half
        ui.Step();
        Assert.Equal(4, ui.Draw.QuadCount);
        Assert.Equal(new Vector2(5, 5), ui.Quad(0)[2] - ui.Quad(0)[0]);
    }

    public static TheoryData<FillMethod, int, float, bool, float[]> Fills => new()
    {
        // method, origin, amount, clockwise, expected bounds of all vertices (local x min, y min, x max, y max; rect is 0..100)
        { FillMethod.Horizontal, 0, 0.25f, true, [0, 0, 25, 100] },
        { FillMethod.Horizontal, 1, 0.25f, true, [75, 0, 100, 100] },
        { FillMethod.Vertical, 1, 0.5f, true, [0, 50, 100, 100] },
        { FillMethod.Radial90, 0, 1f, true, [0, 0, 100, 100] },
        { FillMethod.Radial180, 0, 0.5f, true, [0, 0, 50, 100] },  // from the left edge up to the top middle
        { FillMethod.Radial180, 0, 0.5f, false, [50, 0, 100, 100] },
        { FillMethod.Radial360, 0, 0.25f, true, [0, 0, 50, 50] },  // bottom towards left: the bottom-left quarter
        { FillMethod.Radial360, 2, 0.5f, true, [50, 0, 100, 100] }, // from the top clockwise: the right half
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_images_cover_the_expected_part(FillMethod method, int origin, float amount, bool clockwise, float[] bounds)
    {
        using var ui = new UiRig();
        var img = ui.Box("Fill", new Vector2(100, 100), anchor: Vector2.Zero, position: new Vector2(50, 50));
        img.ImageType = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.FillClockwise = clockwise;
        ui.Step();

        // Back from draw pixels to the image's own 0..100 square.
        var points = ui.Draw.Vertices.ToArray().Select(v => new Vector2(v.Position.X, 1280 - v.Position.Y)).ToArray();
        Assert.Equal(bounds[0], points.Min(p => p.X), 3);
        Assert.Equal(bounds[1], points.Min(p => p.Y), 3);
        Assert.Equal(bounds[2], points.Max(p => p.X), 3);
        Assert.Equal(bounds[3], points.Max(p => p.Y), 3);
        foreach (var v in ui.Draw.Vertices)
        {
            // Texture coordinates follow the position (top-left origin).
            Assert.Equal(v.Position.X / 100f, v.Uv.X, 3);
            Assert.Equal(1f - (1280 - v.Position.Y) / 100f, v.Uv.Y, 3);
        }
    }

    [Fact]
    public void A_radial_fill_at_an_eighth_is_a_triangle_to_the_diagonal()
    {
        using var ui = new UiRig();
        var img = ui.Box("Fill", new Vector2(100, 100), anchor: Vector2.Zero, position: new Vector2(50, 50));
        img.ImageType = ImageType.Filled;
        img.FillMethod = FillMethod.Radial90;
        img.FillAmount = 0.5f;
        ui.Step();
        var pts = ui.Quad(0).Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(1280 - p.Y, 3))).Distinct().ToArray();
        // Clockwise from the left edge about the bottom-left corner: corner, top-left, top-right.
        Assert.Equal(3, pts.Length);
        Assert.Contains(new Vector2(0, 0), pts);
        Assert.Contains(new Vector2(0, 100), pts);
        Assert.Contains(new Vector2(100, 100), pts);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        using var ui = new UiRig();
        var sprite = new Sprite(new Texture("icon", 64, 32));
        var img = ui.Box("Icon", new Vector2(200, 200), anchor: Vector2.Zero, position: new Vector2(100, 100));
        img.Sprite = sprite;
        img.PreserveAspect = true;
        ui.Step();
        var q = ui.Quad(0);
        Assert.Equal(new Vector2(200, 100), q[2] - q[0]); // fitted inside 200 x 200, centred
        Assert.Equal(new Vector2(0, 1130), q[0]);

        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform.Size);
    }
}
