/*
 * Works sliders, scrollbars, scroll views and a button with simulated pointer input and checks the
 * values, positions and tints that follow. Each test builds its controls on its own UiRig, whose
 * default 720 x 1280 screen gives a scale of 1, so one layout unit is one pixel and a box made
 * without a position is centred on (360, 640). Input goes in by direct EventSystem calls, by whole
 * drags through TestDriver, or as events queued on the engine's input and taken up by a stepped
 * frame.
 */
using System.Numerics;
using Stage.Input;
using Stage.Testing;
using Stage.UI;

namespace Stage.Tests.UI;

/// <summary>Controls worked with the pointer through the event system.</summary>
public class PointerWidgetTests
{
    [Fact]
    public void A_slider_jumps_to_a_press_on_the_track_and_follows_its_handle_without_jumping()
    {
        using var ui = new UiRig();
        var slider = ui.Box("Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        var area = ui.Rect("HandleArea", Vector2.Zero, parent: slider.Transform);
        // The area fills the slider, so the handle's centre can travel the full 200 units, from x
        // 260 to 460.
        area.Stretch();
        var handle = ui.Box("Handle", new Vector2(20, 20), parent: area).RectTransform;
        slider.HandleRect = handle;
        slider.MaxValue = 100;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var events = ui.Engine.EventSystem;
        ui.Step();

        events.MovePointer(new Vector2(310, 640)); // a quarter along the track (x 260 to 460)
        events.PressPointer();
        Assert.Equal(25, slider.Value, 3);
        // The pointer is still down, so this move drags: (410 - 260) / 200 of the range is 75. The
        // 5 units of upward drift do not count on a horizontal slider.
        events.MovePointer(new Vector2(410, 645));
        events.ReleasePointer();
        Assert.Equal(75, slider.Value, 3);
        Assert.Equal(410, handle.GetScreenRect().Center.X, 3);

        // Grabbed 5 px right of its centre, the handle keeps that offset: no jump on press.
        events.MovePointer(new Vector2(415, 640));
        events.PressPointer();
        Assert.Equal(75, slider.Value, 3);
        events.ReleasePointer();
        // From 410 the handle goes 100 of the 200 track units to the left, which takes half the
        // range off the value: 75 - 50 = 25.
        new TestDriver(ui.Host).Drag("Handle", -100, 0);
        Assert.Equal(25, slider.Value, 3);
        Assert.Equal(25, values[^1], 3);

        slider.WholeNumbers = true;
        slider.Direction = Direction.RightToLeft;
        // With the direction reversed, x 261 lies 199 of 200 units from the start. That is 99.5,
        // which whole numbers turn into 100.
        events.MovePointer(new Vector2(261, 640));
        events.PressPointer();
        events.ReleasePointer();
        Assert.Equal(100, slider.Value);
    }

    [Fact]
    public void A_scrollbar_handle_drags_and_a_press_on_the_track_pages()
    {
        using var ui = new UiRig();
        var bar = ui.Box("Bar", new Vector2(20, 400)).SceneObject.AddComponent<Scrollbar>();
        bar.Direction = Direction.BottomToTop;
        var area = ui.Rect("Area", Vector2.Zero, parent: bar.Transform);
        area.Stretch();
        var handle = ui.Box("Handle", Vector2.Zero, parent: area).RectTransform;
        // With zero offsets the handle's rect comes from its anchors alone, so the bar can place
        // and size it through them.
        handle.Stretch();
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        ui.Step();
        // Track y 440..840, handle 100 long at the bottom: 440..540.
        new TestDriver(ui.Host).Drag("Handle", 0, 150);
        // The handle fills 100 of the 400 units, which leaves 300 to travel, so a drag of 150 is
        // half way rather than 150 / 400.
        Assert.Equal(0.5f, bar.Value, 3);

        var events = ui.Engine.EventSystem;
        // The handle now spans y 590 to 690, so 820 hits bare track above it. The press moves the
        // value by one Size, 0.5 + 0.25, and does not jump to the pointer.
        events.MovePointer(new Vector2(360, 820));
        events.PressPointer();
        events.ReleasePointer();
        Assert.Equal(0.75f, bar.Value, 3);
    }

    [Fact]
    public void A_scroll_view_drags_clamps_scrolls_with_the_wheel_and_drives_its_scrollbar()
    {
        using var ui = new UiRig();
        var (scroll, content, bar) = ScrollView(ui, MovementType.Clamped);
        var events = ui.Engine.EventSystem;
        ui.Step();
        // Position 1 is the top of the content and 0 the bottom. The view shows 300 of 1000 units,
        // hence the bar size of 0.3 and the 700 units of scroll range used below.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0.3f, bar.Size, 3);

        new TestDriver(ui.Host).Drag("View", 0, 140);
        // The content follows the pointer from the press, threshold included.
        Assert.Equal(140, content.AnchoredPosition.Y, 3);
        Assert.Equal(1 - 140f / 700, scroll.VerticalNormalizedPosition, 3);

        new TestDriver(ui.Host).Drag("View", 0, -500); // past the top: clamped
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        events.MovePointer(new Vector2(360, 640));
        events.ScrollPointer(new Vector2(0, -2)); // wheel down shows what lies below
        // Two wheel units move the content by 80, at once. The bar is read only after the next
        // frame.
        Assert.Equal(80, content.AnchoredPosition.Y, 3);
        ui.Step();
        Assert.Equal(1 - 80f / 700, bar.Value, 3);

        bar.Value = 0; // the bar drives the view: bottom end shown
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_view_springs_back_and_a_flick_coasts_to_a_stop()
    {
        using var ui = new UiRig();
        var (scroll, content, _) = ScrollView(ui, MovementType.Elastic);
        var input = ui.Engine.Input;
        ui.Step();

        new TestDriver(ui.Host).Drag("View", 0, -200); // pulled down past the top
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -199, -1); // gives way less than the pointer moved
        // A second of frames gives the spring time to finish. Zero decimals in the assertion allow
        // a remainder of less than half a unit.
        ui.Host.StepSeconds(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);

        // A flick over several frames: the content goes on after release, slowing down.
        input.Enqueue(new PointerButtonInput(new Vector2(360, 700), PointerButton.Left, true));
        ui.Step();
        // Five moves of 20 pixels, one per frame, give the view a speed to keep after release. The
        // y of queued input grows downwards, the reverse of MovePointer, so a falling y pushes the
        // content up and its AnchoredPosition.Y rises.
        for (var y = 680; y >= 600; y -= 20)
        {
            input.Enqueue(new PointerMove(new Vector2(360, y)));
            ui.Step();
        }
        input.Enqueue(new PointerButtonInput(new Vector2(360, 600), PointerButton.Left, false));
        ui.Step();
        var released = content.AnchoredPosition.Y;
        ui.Step(10);
        var later = content.AnchoredPosition.Y;
        Assert.True(later > released + 10, $"coasted from {released} to {later}");
        ui.Host.StepSeconds(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0, 700);
    }

    [Fact]
    public void A_button_tints_its_graphic_for_hover_press_and_disabled()
    {
        using var ui = new UiRig();
        var image = ui.Box("Btn", new Vector2(200, 100));
        var button = image.SceneObject.AddComponent<Button>();
        // Without a fade the tint reaches its target as soon as the state changes, so the pointer
        // asserts need no frame in between.
        button.FadeDuration = 0;
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        var events = ui.Engine.EventSystem;

        events.MovePointer(new Vector2(360, 640));
        Assert.Equal(button.HighlightedColor, image.Tint);
        events.PressPointer();
        Assert.Equal(button.PressedColor, image.Tint);
        // Leaving the button while it is held brings back the normal colour, and the release then
        // happens outside it.
        events.MovePointer(new Vector2(10, 10));
        Assert.Equal(button.NormalColor, image.Tint);
        events.ReleasePointer();

        var group = ui.Root.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Step(); // groups are looked at each frame
        Assert.Equal(button.DisabledColor, image.Tint);
        ui.Step();
        Assert.Equal(0.5f, ui.Draw.Vertices[0].Color.A, 3); // the disabled tint's alpha reaches the quad
    }

    /// <summary>
    /// Builds a 300 x 300 view in the middle of the canvas over content 1000 units tall that
    /// scrolls only vertically. The bar stands at the canvas's right edge, x 700 to 720, clear of
    /// the view's 210 to 510, so drags on the view do not touch it.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content, Scrollbar Bar) ScrollView(UiRig ui, MovementType movement)
    {
        var view = ui.Box("View", new Vector2(300, 300), color: new Color(1, 1, 1, 0.1f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = ui.Rect("Content", Vector2.Zero, parent: view.Transform);
        // Anchors and pivot on the top edge make AnchoredPosition.Y the distance scrolled: 0 shows
        // the top, 700 the bottom. The width follows the view because SizeDelta.X is 0.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var bar = ui.Box("Bar", new Vector2(20, 300), anchor: new Vector2(1, 0.5f), position: new Vector2(-10, 0)).SceneObject.AddComponent<Scrollbar>();
        bar.Direction = Direction.BottomToTop;
        var handle = ui.Box("Handle", Vector2.Zero, parent: bar.Transform).RectTransform;
        handle.Stretch();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        return (scroll, content, bar);
    }
}
