/*
 * Checks how pointer input finds its target in a UI scene and what that target then receives. The
 * tests build boxes through UiRig on a 720 x 1280 screen and drive the pointer by direct Raycast
 * calls, by host input queued for ui.Step, by MovePointer with PressPointer and ReleasePointer, or
 * by scripted clicks through TestDriver and Interaction. Recorder and FocusProbe log the callbacks
 * they get, so order and values can be compared. MovePointer counts y from the bottom of the
 * screen, queued host input from the top.
 */
using System.Numerics;
using Stage.Events;
using Stage.Input;
using Stage.Testing;
using Stage.UI;

namespace Stage.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Raycast is asked again after each change with no ui.Step between, so the answer has to
    /// follow the current hierarchy and flags without waiting for a frame.
    /// </summary>
    [Fact]
    public void The_top_most_graphic_takes_the_pointer()
    {
        using var ui = new UiRig();
        var back = ui.Box("Back", new Vector2(300, 300));
        var front = ui.Box("Front", new Vector2(100, 100));
        // Created after Front but placed under Back, so it tells hierarchy order apart from
        // creation order. The three boxes all cover the centre.
        var child = ui.Box("Child", new Vector2(50, 50), parent: back.Transform);
        var events = ui.Engine.EventSystem;
        var centre = new Vector2(360, 640);

        // Later siblings are drawn later, so on top; children of an earlier sibling lie below them.
        Assert.Equal(front.SceneObject, events.Raycast(centre));
        front.RaycastTarget = false;
        Assert.Equal(child.SceneObject, events.Raycast(centre));
        child.SceneObject.SetActive(false);
        Assert.Equal(back.SceneObject, events.Raycast(centre));

        // A canvas with a higher order wins over anything in a lower one, whatever the hierarchy.
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = 10;
        var blocker = new SceneObject("Blocker").AddComponent<Image>();
        blocker.RectTransform.SetParent(overlay.Transform, false);
        // Stretched over its canvas, so it covers the centre point without a size of its own.
        blocker.RectTransform.Stretch();
        Assert.Equal(blocker.SceneObject, events.Raycast(centre));

        // A group that does not block raycasts lets the pointer through, unless a nested group starts afresh.
        var group = blocker.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal(back.SceneObject, events.Raycast(centre));
        var inner = ui.Box("Inner", new Vector2(20, 20), parent: blocker.Transform);
        // Inner lets the pointer through along with Blocker until its own group ignores the parent
        // groups.
        var fresh = inner.SceneObject.AddComponent<CanvasGroup>();
        fresh.IgnoreParentGroups = true;
        Assert.Equal(inner.SceneObject, events.Raycast(centre));
    }

    [Fact]
    public void Masks_hide_what_lies_outside_from_the_pointer()
    {
        using var ui = new UiRig();
        var view = ui.Box("View", new Vector2(100, 100), color: new Color(1, 1, 1, 0));
        view.SceneObject.AddComponent<RectMask>();
        // Wide spans x 160 to 560 and View only 310 to 410, so x 360 lies in both and x 500 in
        // Wide alone.
        var wide = ui.Box("Wide", new Vector2(400, 50), parent: view.Transform);
        var events = ui.Engine.EventSystem;
        Assert.Equal(wide.SceneObject, events.Raycast(new Vector2(360, 640)));
        Assert.Null(events.Raycast(new Vector2(500, 640))); // drawn there without the mask, clipped with it
    }

    /// <summary>
    /// Plays two gestures over Btn, whose parent List carries the Recorder. A gesture's press,
    /// moves and release are queued together and handled in order within one ui.Step.
    /// </summary>
    [Fact]
    public void Host_pointer_input_clicks_and_a_move_beyond_the_threshold_drags_instead()
    {
        using var ui = new UiRig();
        var list = ui.Box("List", new Vector2(400, 400));
        var scroll = list.SceneObject.AddComponent<Recorder>();
        var button = ui.Box("Btn", new Vector2(200, 100), parent: list.Transform).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = ui.Engine.Input;
        // Host pixels are top-left based: (360, 640) is the centre either way; (360, 600) is 40 above it.
        input.Enqueue(new PointerMove(new Vector2(360, 640)));
        input.Enqueue(new PointerButtonInput(new Vector2(360, 640), PointerButton.Left, true));
        input.Enqueue(new PointerMove(new Vector2(362, 641)));  // within the threshold
        input.Enqueue(new PointerButtonInput(new Vector2(362, 641), PointerButton.Left, false));
        ui.Step();
        Assert.Equal(1, clicks);
        // Entering Btn also enters its parent, so the list logs it although its child is on top.
        Assert.Equal("enter", scroll.Log[0]);
        Assert.True(button.IsPointerInside);

        input.Enqueue(new PointerButtonInput(new Vector2(360, 640), PointerButton.Left, true));
        input.Enqueue(new PointerMove(new Vector2(360, 630)));
        // y 600 from the top is 680 from the bottom, still inside Btn's 590 to 690, so the missing
        // click is due to the drag and not to a release outside the button.
        input.Enqueue(new PointerMove(new Vector2(360, 600)));
        input.Enqueue(new PointerButtonInput(new Vector2(360, 600), PointerButton.Left, false));
        ui.Step();
        Assert.Equal(1, clicks); // the drag went to the list and cancelled the click
        Assert.False(button.IsPointerDown);
        // The 10 pixel move passes the threshold that the earlier one of about 2.2 did not. It
        // logs both the begin, at 1280 - 630 = 650, and the first drag. Deltas are per move, 10
        // then 30, not a running total of 40.
        Assert.Equal(["enter", "begin 360,650", "drag 0,10", "drag 0,30", "end"], scroll.Log);

        // Queued before the move, so the scroll is delivered where the drag ended, over the list.
        // The point (10, 10) then lies outside List, which starts at x 160, and causes the exit.
        input.Enqueue(new ScrollInput(new Vector2(0, 2)));
        input.Enqueue(new PointerMove(new Vector2(10, 10)));
        ui.Step();
        Assert.Equal(["scroll 0,2", "exit"], scroll.Log[5..]);
        Assert.False(button.IsPointerInside);
    }

    /// <summary>
    /// Backdrop fills the screen but is no Selectable, so the second press hits a graphic and still
    /// clears the selection. The pointer methods act at once, without a ui.Step.
    /// </summary>
    [Fact]
    public void Pressing_focuses_the_selectable_under_it_and_pressing_elsewhere_blurs()
    {
        using var ui = new UiRig();
        ui.Box("Backdrop", new Vector2(720, 1280));
        var field = ui.Box("Field", new Vector2(200, 60), position: new Vector2(0, 200)).SceneObject.AddComponent<FocusProbe>();
        var events = ui.Engine.EventSystem;

        // Field sits 200 above the centre, so 640 + 200 = 840 is its middle.
        events.MovePointer(new Vector2(360, 840));
        events.PressPointer();
        events.ReleasePointer();
        Assert.Equal(field.SceneObject, events.Selected);
        Assert.True(field.IsSelected);
        Assert.Equal(SelectionState.Selected, field.CurrentState);

        events.MovePointer(new Vector2(100, 100));
        events.PressPointer();
        events.ReleasePointer();
        Assert.Null(events.Selected);
        Assert.Equal(["select", "deselect"], field.Log);
    }

    /// <summary>
    /// On failure TestDriver.Click throws where Interaction.Click returns false with a reason. The
    /// driver's message is the target's quoted name followed by that reason.
    /// </summary>
    [Fact]
    public void Scripted_clicks_go_through_the_pointer_and_report_what_covers_the_target()
    {
        using var ui = new UiRig();
        var button = ui.Box("BtnStart", new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Box("Label", new Vector2(50, 20), parent: button.Transform); // inside the target: still a hit on it
        var driver = new TestDriver(ui.Host);
        driver.Click("BtnStart");
        Assert.Equal(1, clicks);

        // Added after BtnStart and as large as the screen, so it is what the pointer hits at the
        // button's place.
        var popup = ui.Box("Popup", new Vector2(720, 1280));
        var e = Assert.Throws<DriverException>(() => driver.Click("BtnStart"));
        Assert.Equal("'BtnStart' is covered by 'Popup'", e.Message);
        Assert.False(Interaction.Click(button.SceneObject, out var problem));
        Assert.Equal("is covered by 'Popup'", problem);

        popup.RaycastTarget = false;
        button.Interactable = false;
        driver.Click("BtnStart"); // reaches it; a disabled button ignores the click
        Assert.Equal(1, clicks);
        Assert.Equal("'Popup' has nothing that handles a click", Assert.Throws<DriverException>(() =>
        {
            // Made a target again so that the click lands on Popup itself, an image with no click
            // handler.
            popup.RaycastTarget = true;
            driver.Click("Popup");
        }).Message);
    }

    /// <summary>
    /// Handles drag, scroll, enter and exit but no press or click, so it can sit on Btn's parent
    /// without taking the clicks.
    /// </summary>
    private sealed class Recorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; } = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X},{e.Delta.Y}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add($"scroll {e.ScrollDelta.X},{e.ScrollDelta.Y}");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    /// <summary>
    /// Derives from Selectable so that a press can focus it. The log would show a repeated or
    /// missing callback, which the final state alone would not.
    /// </summary>
    private sealed class FocusProbe : Selectable, ISelectHandler, IDeselectHandler
    {
        public List<string> Log { get; } = new();
        public void OnSelect() => Log.Add("select");
        public void OnDeselect() => Log.Add("deselect");
    }
}
