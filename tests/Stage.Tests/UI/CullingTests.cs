using System.Numerics;
using Stage.Assets;
using Stage.UI;

namespace Stage.Tests.UI;

/// <summary>Drawing skips what cannot show and copies what has not changed; what is drawn must stay exactly what a fresh build draws.</summary>
public class CullingTests
{
    private static readonly Sprite _panel = new(new Texture("panel", 48, 48)) { Border = new Vector4(16, 16, 16, 16) };

    public static TheoryData<string> Changes => ["move", "resize", "recolour", "tint", "fade", "re-mask", "unmask", "fill", "border", "rotate parent", "screen"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_image_draws_what_a_fresh_one_draws(string change)
    {
        using var reused = new UiRig();
        var (image, panel) = Scene(reused);
        reused.Step(2); // the second frame copies the first frame's quads
        Change(change, reused, image, panel);
        reused.Step();

        using var fresh = new UiRig();
        var (freshImage, freshPanel) = Scene(fresh);
        Change(change, fresh, freshImage, freshPanel);
        fresh.Step();

        Assert.Equal(fresh.Draw.Vertices.ToArray(), reused.Draw.Vertices.ToArray());
        Assert.Equal(fresh.Draw.Batches.ToArray(), reused.Draw.Batches.ToArray());
    }

    [Fact]
    public void A_row_scrolled_into_view_appears_and_one_scrolled_out_goes()
    {
        using var ui = new UiRig();
        var (scroll, rows) = List(ui, 60);
        ui.Step(2);
        Assert.True(Drawn(ui, rows[0]));
        Assert.False(Drawn(ui, rows[59]));
        var shown = ui.Draw.QuadCount;

        scroll.VerticalNormalizedPosition = 0; // the end of the list
        ui.Step();
        Assert.False(Drawn(ui, rows[0]));
        Assert.True(Drawn(ui, rows[59]));
        // Cost follows what shows: the same few rows' quads, not sixty.
        Assert.Equal(shown, ui.Draw.QuadCount);
        // The last row sits on the view's bottom edge (view 300 high at the screen's centre, scale 1).
        var bottom = ui.Draw.Vertices.ToArray().Where(v => v.Color == rows[59].Color).Max(v => v.Position.Y);
        Assert.Equal(640 + 150, bottom, 3);
    }

    [Fact]
    public void A_row_hidden_by_the_mask_is_not_hit_and_a_visible_one_is()
    {
        using var ui = new UiRig();
        var (scroll, rows) = List(ui, 60);
        ui.Step(2);
        var events = ui.Engine.EventSystem;
        // Row 8 lies below the view's bottom edge, over nothing else.
        var below = rows[8].RectTransform.GetScreenRect().Center;
        Assert.True(below.Y < 640 - 150);
        Assert.Null(events.RaycastGraphic(below));
        Assert.Same(rows[2], events.RaycastGraphic(rows[2].RectTransform.GetScreenRect().Center));

        scroll.VerticalNormalizedPosition = 0;
        ui.Step();
        Assert.Same(rows[59], events.RaycastGraphic(rows[59].RectTransform.GetScreenRect().Center));
        Assert.Null(events.RaycastGraphic(rows[2].RectTransform.GetScreenRect().Center));
    }

    [Fact]
    public void Off_screen_images_are_skipped_and_graphics_that_may_reach_further_are_not()
    {
        using var ui = new UiRig();
        var off = ui.Box("Off", new Vector2(100, 100), position: new Vector2(-600, 0), color: new Color(1, 0, 0));
        var edge = ui.Box("Edge", new Vector2(100, 100), position: new Vector2(-400, 0), color: new Color(0, 1, 0));
        var far = ui.Box("Far", new Vector2(100, 100), position: new Vector2(0, 900), color: new Color(0, 0, 1));
        var reach = ui.Rect("Reach", new Vector2(10, 10), parent: far.Transform).SceneObject.AddComponent<Reaching>();
        ui.Step();

        Assert.False(Drawn(ui, off));
        Assert.True(Drawn(ui, edge)); // half on screen
        Assert.False(Drawn(ui, far));
        Assert.True(Drawn(ui, reach)); // its rect is off screen, what it draws is not

        off.RectTransform.AnchoredPosition = Vector2.Zero;
        ui.Step();
        Assert.True(Drawn(ui, off));
    }

    [Fact]
    public void A_selectable_moved_under_a_closed_group_is_disabled_and_opened_again_with_it()
    {
        using var ui = new UiRig();
        var image = ui.Box("Btn", new Vector2(100, 50));
        var button = image.SceneObject.AddComponent<Button>();
        button.FadeDuration = 0;
        var group = ui.Rect("Group", new Vector2(300, 300)).SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);

        image.Transform.SetParent(group.Transform, false);
        ui.Step();
        Assert.Equal(button.DisabledColor, image.Tint);

        group.SceneObject.SetActive(false);
        group.SceneObject.SetActive(true);
        group.Interactable = true;
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        group.Enabled = false;
        group.Enabled = true;
        group.IgnoreParentGroups = true;
        ui.Root.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        group.IgnoreParentGroups = false;
        ui.Step();
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    private static (Image Image, RectTransform Panel) Scene(UiRig ui)
    {
        var panel = ui.Rect("Panel", new Vector2(400, 400));
        var image = ui.Box("Img", new Vector2(200, 100), parent: panel, color: new Color(0.5f, 0.6f, 0.7f));
        image.Sprite = new Sprite(_panel.Texture) { Border = _panel.Border };
        image.ImageType = ImageType.Sliced;
        var bar = ui.Box("Bar", new Vector2(300, 20), position: new Vector2(0, -100), parent: panel);
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        ui.Box("After", new Vector2(50, 50), position: new Vector2(0, 150));
        return (image, panel);
    }

    private static void Change(string change, UiRig ui, Image image, RectTransform panel)
    {
        var bar = panel.Find("Bar")!.SceneObject.GetComponent<Image>()!;
        switch (change)
        {
            case "move": image.RectTransform.AnchoredPosition = new Vector2(30, -20); break;
            case "resize": image.RectTransform.SizeDelta = new Vector2(120, 30); break;
            case "recolour": image.Color = new Color(1, 0, 0, 0.5f); break;
            case "tint": image.Tint = new Color(0.5f, 0.5f, 0.5f); break;
            case "fade": panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.25f; break;
            case "re-mask":
                panel.SceneObject.AddComponent<RectMask>();
                panel.SizeDelta = new Vector2(150, 300);
                break;
            case "unmask":
                var mask = panel.SceneObject.AddComponent<RectMask>();
                ui.Step();
                mask.Enabled = false;
                break;
            case "fill": bar.FillAmount = 0.8f; break;
            case "border": image.Sprite!.Border = new Vector4(4, 8, 4, 8); break;
            case "rotate parent": panel.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "screen": ui.Engine.Screen.SetSize(540, 960); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>A masked list of rows under a scroll view 300 units high at the screen's centre, each row a colour of its own.</summary>
    private static (ScrollRect Scroll, Image[] Rows) List(UiRig ui, int count)
    {
        var view = ui.Rect("View", new Vector2(300, 300));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var content = ui.Rect("Content", Vector2.Zero, parent: view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var rows = new Image[count];
        for (var i = 0; i < count; i++)
        {
            rows[i] = ui.Box("Row" + i, Vector2.Zero, parent: content, color: new Color(i / (float)count, 0.5f, 1));
            rows[i].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        return (scroll, rows);
    }

    private static bool Drawn(UiRig ui, Graphic g)
    {
        foreach (var v in ui.Draw.Vertices)
            if (v.Color == g.Color) return true;
        return false;
    }

    /// <summary>Draws a quad 1,000 units above its rect, as a graphic of unknown extent may.</summary>
    private sealed class Reaching : Graphic
    {
        public Reaching() => Color = new Color(1, 1, 0);

        protected internal override void Populate(UiDrawContext context) =>
            context.AddRect(null, new Rect(0, -1000, 10, 10), Vector2.Zero, Vector2.One, context.Color);
    }
}
