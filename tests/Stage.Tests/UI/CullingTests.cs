/*
 * Compares interfaces drawn with skipping and reuse against ones drawn without, and checks hit
 * tests by the same means. Scene with Change, and LabelledList with ChangeLabel, build the same
 * content in two UiRigs, so that a change made after some frames can be held against a fresh or
 * unculled result. Other tests use List, a masked scroll view, and ask Drawn whether a graphic's
 * colour is among the vertices. Nothing reaches the draw list until a rig is stepped, so each
 * change is followed by a Step before it is checked.
 */
using System.Numerics;
using Stage.Assets;
using Stage.Text;
using Stage.UI;
using Label = Stage.UI.Text;

namespace Stage.Tests.UI;

/// <summary>Drawing skips what cannot show and copies what has not changed; what is drawn must stay exactly what a fresh build draws.</summary>
public class CullingTests
{
    private static readonly Sprite _panel = new(new Texture("panel", 48, 48)) { Border = new Vector4(16, 16, 16, 16) };

    /// <summary>
    /// Each name is a case in Change, which throws on a name it does not know.
    /// </summary>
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
        // The fresh rig gets the change before its first compared frame, so it has no earlier
        // quads of the unchanged scene to copy, except where the change itself steps a frame.
        Change(change, fresh, freshImage, freshPanel);
        fresh.Step();

        // Vertices and batches must match exactly and in order, so a stale quad, a lost one or a
        // different batch split fails.
        Assert.Equal(fresh.Draw.Vertices.ToArray(), reused.Draw.Vertices.ToArray());
        Assert.Equal(fresh.Draw.Batches.ToArray(), reused.Draw.Batches.ToArray());
    }

    [Fact]
    public void A_row_scrolled_into_view_appears_and_one_scrolled_out_goes()
    {
        using var ui = new UiRig();
        // Sixty rows of 50 make 3000 units of content behind a view of 300, so about six rows show
        // at a time.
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
        // Vertex y runs downwards, so the largest value is the lowest edge: the centre at 640 plus
        // half the view's height.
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
        // Screen rects measure y upwards. The view's top is at 790 and row 8's centre is 425 below
        // it, at 365, under the bottom edge at 490.
        Assert.True(below.Y < 640 - 150);
        Assert.Null(events.RaycastGraphic(below));
        Assert.Same(rows[2], events.RaycastGraphic(rows[2].RectTransform.GetScreenRect().Center));

        scroll.VerticalNormalizedPosition = 0;
        ui.Step();
        Assert.Same(rows[59], events.RaycastGraphic(rows[59].RectTransform.GetScreenRect().Center));
        // Scrolling to the end lifts the content by 2700, which carries row 2 far above the view.
        Assert.Null(events.RaycastGraphic(rows[2].RectTransform.GetScreenRect().Center));
    }

    [Fact]
    public void Off_screen_images_are_skipped_and_graphics_that_may_reach_further_are_not()
    {
        using var ui = new UiRig();
        // The screen is 720 wide with its centre at 360, so this box runs from x = −290 to −190
        // and misses it entirely.
        var off = ui.Box("Off", new Vector2(100, 100), position: new Vector2(-600, 0), color: new Color(1, 0, 0));
        // This box runs from x = −90 to 10, so a strip of it reaches the screen and it must be
        // drawn.
        var edge = ui.Box("Edge", new Vector2(100, 100), position: new Vector2(-400, 0), color: new Color(0, 1, 0));
        var far = ui.Box("Far", new Vector2(100, 100), position: new Vector2(0, 900), color: new Color(0, 0, 1));
        var reach = ui.Rect("Reach", new Vector2(10, 10), parent: far.Transform).SceneObject.AddComponent<Reaching>();
        ui.Step();

        Assert.False(Drawn(ui, off));
        Assert.True(Drawn(ui, edge)); // half on screen
        Assert.False(Drawn(ui, far));
        Assert.True(Drawn(ui, reach)); // its rect is off screen, what it draws is not

        // A graphic skipped in one frame must come back once it moves into view.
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
        // With no fade the tint reaches its new colour within one step, so it can be compared
        // exactly.
        button.FadeDuration = 0;
        var group = ui.Rect("Group", new Vector2(300, 300)).SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);

        // The group was closed before the button arrived, so the button has to notice its new
        // parent, not a change in the group.
        image.Transform.SetParent(group.Transform, false);
        ui.Step();
        Assert.Equal(button.DisabledColor, image.Tint);

        // Switching the group's object off and on before opening it checks that its link to the
        // button survives; the same is done below with Enabled.
        group.SceneObject.SetActive(false);
        group.SceneObject.SetActive(true);
        group.Interactable = true;
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        group.Enabled = false;
        group.Enabled = true;
        // The root is about to get a closed group of its own. Ignoring parent groups shields the
        // button from it, and dropping that setting disables the button again.
        group.IgnoreParentGroups = true;
        ui.Root.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        group.IgnoreParentGroups = false;
        ui.Step();
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    /// <summary>
    /// Each name is a case in ChangeLabel; "unscrolled input" also needs the preparation at the
    /// start of the test.
    /// </summary>
    public static TheoryData<string> TextChanges => ["scroll", "longer text", "font size", "alignment", "unscrolled input"];

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void Rows_with_labels_are_culled_and_draw_and_hit_what_an_unculled_list_does(string change)
    {
        // The two lists differ only in whether the canvas may skip graphics, so the unculled one
        // serves as the expected result.
        using var culled = new UiRig();
        var (scroll, labels) = LabelledList(culled, 40, cullable: true);
        using var whole = new UiRig();
        var (wholeScroll, wholeLabels) = LabelledList(whole, 40, cullable: false);
        if (change == "unscrolled input")
            foreach (var label in new[] { labels[7], wholeLabels[7] })
            {
                // Clipped to its rect while scrolled, as an input's text is, though it is far taller.
                label.Content = string.Join(' ', Enumerable.Repeat("a longer label that wraps", 12));
                label.ScrollX = 1;
            }
        // Two frames let anything kept from the first be used in the second, before the label
        // changes.
        culled.Step(2);
        whole.Step(2);
        // Fitting labels let their rows be skipped: a few rows are drawn, not forty.
        Assert.True(culled.Draw.QuadCount * 3 < whole.Draw.QuadCount, $"{culled.Draw.QuadCount} of {whole.Draw.QuadCount} quads drawn");
        AssertSame(whole, culled);

        // Row 7 lies below the view, a row's height from its bottom edge.
        ChangeLabel(change, labels[7], scroll);
        // Both lists must get the same change, or the comparison would show the change and not the
        // culling.
        ChangeLabel(change, wholeLabels[7], wholeScroll);
        culled.Step();
        whole.Step();
        AssertSame(whole, culled);
        // Row 7's centre is 75 below the view's bottom edge. Its label is centred and overflows
        // both ways, so once tall enough it shows in the view though its row does not.
        if (change is "longer text" or "font size" or "unscrolled input") Assert.True(Drawn(culled, labels[7]), "the overflowing label reaches into the view");

        // Scrolled so that the changed row shows: nothing kept from before the change may show.
        scroll.VerticalNormalizedPosition = wholeScroll.VerticalNormalizedPosition = 0.8f;
        culled.Step();
        whole.Step();
        AssertSame(whole, culled);
        Assert.True(Drawn(culled, labels[7]));
    }

    [Fact]
    public void A_label_stays_inside_its_rect_until_it_overflows_it()
    {
        using var ui = new UiRig();
        var label = ui.Rect("Label", new Vector2(200, 40)).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Content = "Player 12";
        Assert.True(label.StaysInsideRect);
        // The long text stays on one line and runs past the 200 unit width.
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        label.Content = "A name far too long for two hundred units";
        Assert.False(label.StaysInsideRect);
        label.HorizontalOverflow = HorizontalOverflow.Wrap; // the lines that do not fit are not drawn
        Assert.True(label.StaysInsideRect);
        // The wrapped lines that were dropped are now drawn below the rect.
        label.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.False(label.StaysInsideRect);
        // Empty text draws nothing, so it counts as inside whatever the overflow settings.
        label.Content = "";
        Assert.True(label.StaysInsideRect);
        label.Content = "Top";
        label.FontSize = 60; // one line taller than the rect
        Assert.False(label.StaysInsideRect);
    }

    [Fact]
    public void What_a_label_that_stays_inside_draws_lies_within_its_rect_and_the_canvas_allowance()
    {
        Text.TextFixtures.RequireCjkFont();
        Text.TextFixtures.RequireEmojiFont();
        // The sizes share one shape at different scales, so the allowance is tested on small and
        // large screens alike.
        foreach (var (width, height) in new[] { (360, 640), (720, 1280), (1440, 2560) })
            foreach (var content in new[] { "Player 12", "gjpqy ÉÅ", "中文排行", "🥁 12" })
                foreach (var size in new[] { 9f, 17f, 26f, 60f })
                {
                    using var ui = new UiRig(width, height);
                    var rt = ui.Rect("Label", new Vector2(200, 40));
                    var label = rt.SceneObject.AddComponent<Label>();
                    label.FontSize = size;
                    label.Alignment = Alignment.LowerRight; // glyphs against two edges
                    label.Content = content;
                    ui.Step();
                    var inside = label.StaysInsideRect;
                    // Emoji may reach below the main face's line; whatever says it stays inside must draw there.
                    if (size > 40 || !content.StartsWith("🥁", StringComparison.Ordinal)) Assert.True(size < 40 == inside, $"{content} at {size}, {width} wide: {inside}");
                    // A label that may overflow makes no promise about where it draws, so there is
                    // nothing more to check.
                    if (!inside) continue;
                    var r = rt.GetScreenRect();
                    foreach (var v in ui.Draw.Vertices)
                    {
                        // Glyph quads may pass the rect by up to 8 on each side, the same figure
                        // at all three screen sizes.
                        Assert.InRange(v.Position.X, r.XMin - 8, r.XMax + 8);
                        // Vertex y is flipped to match the screen rect, which measures upwards.
                        Assert.InRange(height - v.Position.Y, r.YMin - 8, r.YMax + 8);
                    }
                }
    }

    /// <summary>
    /// Applies one named change. "scroll" acts on the view and the others on the label; an unknown
    /// name throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    private static void ChangeLabel(string change, Label label, ScrollRect scroll)
    {
        switch (change)
        {
            case "scroll": scroll.VerticalNormalizedPosition = 0.5f; break;
            case "longer text": label.Content = string.Join(' ', Enumerable.Repeat("a longer label that wraps", 12)); break;
            // This is more than four times the row's height of 50, so even one line reaches well
            // beyond the row.
            case "font size": label.FontSize = 220; break;
            case "alignment": label.Alignment = Alignment.LowerRight; break;
            // Setting the scroll back to zero ends the clipping to the rect, and the tall text
            // spills out.
            case "unscrolled input": label.ScrollX = 0; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Rows of 50 units under the masked view of <see cref="List"/>, each with a label filling it
    /// (centred vertically, overflowing vertically); with <paramref name="cullable"/> false the
    /// canvas skips nothing.
    /// </summary>
    private static (ScrollRect Scroll, Label[] Labels) LabelledList(UiRig ui, int count, bool cullable)
    {
        ui.Canvas.Culls = cullable;
        var (scroll, rows) = List(ui, count);
        var labels = new Label[count];
        for (var i = 0; i < count; i++)
        {
            var rt = ui.Rect("Label", Vector2.Zero, parent: rows[i].Transform);
            // The anchors span the row and the size delta takes 20 off the width, so the label is
            // 280 wide and as high as its row.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = new Vector2(-20, 0);
            var label = labels[i] = rt.SceneObject.AddComponent<Label>();
            label.FontSize = 24;
            label.Alignment = Alignment.MiddleLeft;
            label.VerticalOverflow = VerticalOverflow.Overflow;
            // The red and green pair sets each label apart from the others, and zero blue sets it
            // apart from the rows, whose blue is 1. Drawn relies on this.
            label.Color = new Color(1, i / (float)count, 0);
            label.Content = $"No. {i + 1}  Player {i * 37 % 100}";
        }
        return (scroll, labels);
    }

    /// <summary>What shows is the same: each quad's visible part (inside its batch's clip and the screen), and what each point hits.</summary>
    private static void AssertSame(UiRig expected, UiRig actual)
    {
        Assert.Equal(VisibleQuads(expected), VisibleQuads(actual));
        // The grid of points reaches past the view, which spans 210 to 510 across and 490 to 790
        // down, so hits on hidden rows would show up too.
        for (var y = 300f; y <= 1000f; y += 10f)
            for (var x = 200f; x <= 520f; x += 40f)
            {
                var point = new Vector2(x, y);
                // The rigs hold separate objects, so hits are compared by path. A miss in both
                // gives null on both sides and passes.
                Assert.Equal(expected.Engine.EventSystem.RaycastGraphic(point)?.SceneObject.Path, actual.Engine.EventSystem.RaycastGraphic(point)?.SceneObject.Path);
            }
    }

    /// <summary>
    /// Describes the quads that show as strings, in drawing order. Quads out of sight are left out,
    /// since the unculled rig draws many of them.
    /// </summary>
    private static List<string> VisibleQuads(UiRig ui)
    {
        var vertices = ui.Draw.Vertices.ToArray();
        var shown = new List<string>();
        foreach (var b in ui.Draw.Batches)
        {
            // A batch without a clip is limited only by the screen.
            var clip = b.Clip ?? new System.Drawing.RectangleF(0, 0, ui.Draw.ScreenWidth, ui.Draw.ScreenHeight);
            for (var q = b.FirstVertex; q < b.FirstVertex + b.VertexCount; q += 4)
            {
                var corners = vertices[q..(q + 4)];
                var min = corners.Select(v => v.Position).Aggregate(Vector2.Min);
                var max = corners.Select(v => v.Position).Aggregate(Vector2.Max);
                // The test uses the quad's bounding box. One that only touches the clip's edge
                // covers no area and counts as hidden.
                if (max.X <= clip.Left || min.X >= clip.Right || max.Y <= clip.Top || min.Y >= clip.Bottom) continue;
                shown.Add($"{b.Texture.Path} {clip} {Texels(b.Texture, corners[0].Uv, corners[2].Uv)} {string.Join(' ', corners.Select(v => $"{v.Position} {v.Color}"))}");
            }
        }
        return shown;
    }

    /// <summary>The texels a quad samples: glyphs made in another order sit elsewhere in the atlas, yet look the same.</summary>
    private static string Texels(Texture texture, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        // Without pixels to read, the texture coordinates stand for the content.
        if (texture.Pixels is not { } px) return $"{uvTopLeft} {uvBottomRight}";
        // Texture coordinates run from 0 to 1, so they are scaled by the texture's size and
        // rounded to whole texels.
        int x0 = (int)MathF.Round(uvTopLeft.X * texture.Width), x1 = (int)MathF.Round(uvBottomRight.X * texture.Width);
        int y0 = (int)MathF.Round(uvTopLeft.Y * texture.Height), y1 = (int)MathF.Round(uvBottomRight.Y * texture.Height);
        var hash = new HashCode();
        // Rows are hashed one at a time because a glyph's texels are not contiguous in the atlas;
        // each texel takes four bytes.
        for (var y = y0; y < y1; y++)
            hash.AddBytes(px.AsSpan((y * texture.Width + x0) * 4, (x1 - x0) * 4));
        // HashCode is seeded per process, so this string can be compared within one run but not
        // stored as an expected value.
        return $"{x1 - x0}x{y1 - y0}:{hash.ToHashCode()}";
    }

    /// <summary>
    /// Builds a sliced image and a half filled bar under a panel, and a box outside it that changes
    /// to the panel do not touch.
    /// </summary>
    private static (Image Image, RectTransform Panel) Scene(UiRig ui)
    {
        var panel = ui.Rect("Panel", new Vector2(400, 400));
        var image = ui.Box("Img", new Vector2(200, 100), parent: panel, color: new Color(0.5f, 0.6f, 0.7f));
        // The image gets a sprite of its own because the "border" change edits it in place;
        // changing the shared one would leak into other rigs and cases.
        image.Sprite = new Sprite(_panel.Texture) { Border = _panel.Border };
        image.ImageType = ImageType.Sliced;
        var bar = ui.Box("Bar", new Vector2(300, 20), position: new Vector2(0, -100), parent: panel);
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        ui.Box("After", new Vector2(50, 50), position: new Vector2(0, 150));
        return (image, panel);
    }

    /// <summary>
    /// Applies one named change to the scene. Some act on the image or its bar, others on the panel
    /// above them or on the screen, so reuse must also notice changes made outside the graphic.
    /// </summary>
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
                // The panel shrinks to 150 wide, so the new mask cuts the 200 wide image.
                panel.SizeDelta = new Vector2(150, 300);
                break;
            case "unmask":
                var mask = panel.SceneObject.AddComponent<RectMask>();
                // A frame is drawn with the mask on, so that switching it off has a masked result
                // to undo.
                ui.Step();
                mask.Enabled = false;
                break;
            case "fill": bar.FillAmount = 0.8f; break;
            // The sprite is altered without being assigned again, so the image has to notice the
            // new border by itself.
            case "border": image.Sprite!.Border = new Vector4(4, 8, 4, 8); break;
            case "rotate parent": panel.LocalEulerAngles = new Vector3(0, 0, 30); break;
            // The shape stays 9 by 16 and only the scale changes, so positions move though no rect
            // was edited.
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
        // Without inertia a position set by a test stays where it was put on later frames.
        scroll.Inertia = false;
        var content = ui.Rect("Content", Vector2.Zero, parent: view);
        // Anchored to the view's top edge with its pivot there, the content grows downwards and
        // row 0 starts at the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        // The content's height follows its rows, 50 for each, which is what the normalized scroll
        // position is measured against.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var rows = new Image[count];
        for (var i = 0; i < count; i++)
        {
            // Red rises with the index, so no two rows share a colour and Drawn can find one row.
            // The layout group sets the size, so it starts at zero.
            rows[i] = ui.Box("Row" + i, Vector2.Zero, parent: content, color: new Color(i / (float)count, 0.5f, 1));
            rows[i].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        return (scroll, rows);
    }

    /// <summary>
    /// Looks for a vertex of exactly the graphic's colour. This works only while that colour is
    /// unique in the scene and no tint or fade alters it.
    /// </summary>
    private static bool Drawn(UiRig ui, Graphic g)
    {
        foreach (var v in ui.Draw.Vertices)
            if (v.Color == g.Color) return true;
        return false;
    }

    /// <summary>Draws a quad 1,000 units above its rect, as a graphic of unknown extent may.</summary>
    private sealed class Reaching : Graphic
    {
        /// <summary>
        /// Yellow differs from the boxes in the same test, so Drawn cannot mistake one of them for
        /// this graphic.
        /// </summary>
        public Reaching() => Color = new Color(1, 1, 0);

        /// <summary>
        /// The offset is in local units with y upwards. The rect sits at a height of about 1540, so
        /// the quad lands near 540, inside the 1280 high screen.
        /// </summary>
        protected internal override void Populate(UiDrawContext context) =>
            context.AddRect(null, new Rect(0, -1000, 10, 10), Vector2.Zero, Vector2.One, context.Color);
    }
}
