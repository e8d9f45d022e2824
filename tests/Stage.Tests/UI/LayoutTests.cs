using System.Numerics;
using Stage.Templates;
using Stage.Tests.Assets;
using Stage.UI;

namespace Stage.Tests.UI;

public class LayoutTests
{
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // width, height, match, expected scale factor
        { 720, 1280, 0f, 1f },
        { 1440, 2560, 0f, 2f },
        { 360, 1280, 0f, 0.5f },
        { 360, 1280, 1f, 1f },
        { 1440, 640, 0.5f, 1f }, // twice as wide, half as tall: the log blend cancels out
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_and_stretch_follow_the_scaled_screen(int width, int height, float match, float scale)
    {
        using var ui = new UiRig(width, height, match);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width / scale, height / scale), ui.Root.Size);

        // A header stretched across the top, 100 units tall, 10 units in from each side.
        var header = ui.Rect("Header", Vector2.Zero);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.OffsetMin = new Vector2(10, -100);
        header.OffsetMax = new Vector2(-10, 0);
        // A 50 x 50 button 20 units from the bottom-right corner.
        var corner = ui.Rect("Corner", new Vector2(50, 50), anchor: new Vector2(1, 0), position: new Vector2(-45, 45));
        // A panel filling the screen less 20 units, and a child filling that panel.
        var panel = ui.Rect("Panel", Vector2.Zero);
        panel.Stretch(20, 20, 20, 20);
        var inner = ui.Rect("Inner", Vector2.Zero, parent: panel);
        inner.Stretch();

        AssertRect(new(10 * scale, height - 100 * scale, width - 20 * scale, 100 * scale), header.GetScreenRect());
        AssertRect(new(width - 70 * scale, 20 * scale, 50 * scale, 50 * scale), corner.GetScreenRect());
        AssertRect(new(20 * scale, 20 * scale, width - 40 * scale, height - 40 * scale), inner.GetScreenRect());

        // A resize reflows everything in the next layout phase.
        ui.Engine.Screen.SetSize(width * 2, height);
        ui.Step();
        var s2 = ui.Canvas.ScaleFactor;
        AssertRect(new(20 * s2, 20 * s2, width * 2 - 40 * s2, height - 40 * s2), inner.GetScreenRect());
        AssertRect(new(width * 2 - 70 * s2, 20 * s2, 50 * s2, 50 * s2), corner.GetScreenRect());
    }

    [Fact]
    public void Pivot_offsets_and_direct_moves_agree()
    {
        using var ui = new UiRig();
        var r = ui.Rect("R", new Vector2(100, 40), anchor: Vector2.Zero, position: new Vector2(100, 100));
        r.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(0, 0, 100, 40), r.Rect);
        Assert.Equal(new Vector2(100, 100), r.OffsetMin);
        Assert.Equal(new Vector2(200, 140), r.OffsetMax);

        // Moving the transform directly (as a tween does) moves the anchored position with it.
        r.Position += new Vector3(5, -5, 0);
        Assert.Equal(new Vector2(105, 95), r.AnchoredPosition);

        // Re-parenting with the world position kept re-anchors in the new parent.
        var other = ui.Rect("Other", new Vector2(300, 300), anchor: new Vector2(1, 1), position: new Vector2(-150, -150));
        var before = r.GetScreenRect();
        r.SetParent(other, worldPositionStays: true);
        Assert.Equal(before, r.GetScreenRect());
        Assert.Equal(new Vector2(-315, -885), r.AnchoredPosition); // from the other rect's bottom-left corner
        // Without keeping the world position the anchored values stay and the rect moves.
        r.SetParent(ui.Root, worldPositionStays: false);
        Assert.Equal(new Vector2(-315, -885), r.AnchoredPosition);
        Assert.Equal(new Rect(-315, -885, 100, 40), r.GetScreenRect());
    }

    [Fact]
    public void Rotated_and_scaled_rects_report_their_world_corners()
    {
        using var ui = new UiRig();
        var r = ui.Rect("R", new Vector2(100, 50), anchor: Vector2.Zero, position: new Vector2(200, 200));
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        r.LocalScale = new Vector3(2, 1, 1);
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // Bottom-left local (-50, -25) scaled to (-100, -25), turned a quarter left: (25, -100).
        Assert.Equal(225, c[0].X, 3);
        Assert.Equal(100, c[0].Y, 3);
        Assert.True(r.ContainsScreenPoint(new Vector2(200, 290)));
        Assert.False(r.ContainsScreenPoint(new Vector2(290, 200)));
    }

    [Fact]
    public void Templates_describe_rects_with_the_rect_key()
    {
        using var folder = new AssetFolder().With("Panel.yaml", """
            components: [{ type: Canvas }]
            children:
              - name: Bar
                rect: { anchorMin: [0, 0], anchorMax: [1, 0], pivot: [0.5, 0], sizeDelta: [-40, 80], anchoredPosition: [0, 10] }
                components: [{ type: Image, color: "#ff000080" }]
            """);
        using var host = new Stage.Hosts.HeadlessHost();
        // The default registry knows "rect:" without any call; other registries get it from StageUi.Register.
        var store = TestAssets.WithImporters(new Stage.Assets.AssetStore(folder.Root, host.Engine));
        var root = store.Instantiate("Panel.yaml")!;
        var bar = (RectTransform)root.Transform.Find("Bar")!;
        Assert.Equal(new Rect(20, 10, 680, 80), bar.GetScreenRect());
        Assert.Equal(0.5f, bar.GetComponent<Image>()!.Color.A, 2);
        var own = new Stage.Templates.TemplateRegistry();
        Assert.Null(own.NodeKey("rect"));
        StageUi.Register(own);
        Assert.Equal(typeof(RectTransform), own.NodeKey("rect"));
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

public class AppAreaTests
{
    [Fact]
    public void Root_canvases_fill_the_app_area_and_full_screen_ones_the_whole_screen()
    {
        using var ui = new UiRig(1000, 1280, match: 1f);
        var panel = new SceneObject("Panel").AddComponent<Canvas>();
        panel.FullScreen = true;
        ui.Engine.Screen.ReservedRight = 280;
        ui.Step();
        Assert.Equal(new Vector2(720, 1280), ui.Root.Size);
        Assert.Equal(360, ui.Root.Position.X, 3);
        Assert.Equal(new Vector2(1000, 1280), panel.RectTransform.Size);

        ui.Engine.Screen.ReservedRight = 0;
        ui.Step();
        Assert.Equal(new Vector2(1000, 1280), ui.Root.Size);
    }
}
