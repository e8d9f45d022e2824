/*
 * Checks the value rules of toggles, sliders and scrollbars: what is clamped, rounded or refused,
 * and when listeners are told. Values are set in code or clicks are sent straight to the handlers,
 * so no pointer position or hit test is involved. Results are read from the recorded notifications
 * and from the anchors or screen rects of the fill and handle.
 */
using System.Numerics;
using Stage.Events;
using Stage.Input;
using Stage.UI;

namespace Stage.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var ui = new UiRig();
        var group = ui.Rect("Tabs", new Vector2(300, 100)).SceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = ui.Box("Tab" + i, new Vector2(100, 100), parent: group.Transform).SceneObject.AddComponent<Toggle>();
            t.Graphic = ui.Box("Check", new Vector2(20, 20), parent: t.Transform);
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The lambda needs its own copy, because a for loop has a single i that the lambdas
            // would share, and each would report 3 after the loop.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }
        // Listeners are attached before this frame so that the group's own choice is recorded too,
        // as "0:True".
        ui.Step(); // the group's start turns the first one on

        Assert.True(toggles[0].IsOn);
        Assert.True(toggles[0].Graphic!.Enabled);
        Assert.False(toggles[1].Graphic!.Enabled);

        Click(toggles[2]);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Click(toggles[2]); // without switch-off, the one that is on stays on
        Assert.True(toggles[2].IsOn);
        // The toggle that gives way reports before the new one does, and the second click on the
        // same toggle adds nothing.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);

        group.AllowSwitchOff = true;
        Click(toggles[2]);
        Assert.False(group.AnyTogglesOn());
        toggles[1].Interactable = false;
        Click(toggles[1]);
        Assert.False(toggles[1].IsOn);

        toggles[1].SetIsOnWithoutNotify(true);
        // Neither the click on the disabled toggle nor the silent set was recorded, so the last
        // entry is still the switch-off of toggle 2.
        Assert.Equal("2:False", changes[^1]);
    }

    [Fact]
    public void Slider_values_are_clamped_rounded_and_notified_only_on_change()
    {
        using var ui = new UiRig();
        var slider = ui.Rect("Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        var area = ui.Rect("FillArea", Vector2.Zero, parent: slider.Transform);
        area.Stretch();
        var fill = ui.Box("Fill", Vector2.Zero, parent: area).RectTransform;
        fill.Stretch();
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var seen = new List<float>();
        // Listening starts after the range is set, so a change caused by the new limits cannot get
        // into the list.
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 15;
        slider.Value = 15;
        slider.Value = 99;
        slider.WholeNumbers = true;
        slider.Value = 12.6f;
        slider.SetValueWithoutNotify(11);
        // The second 15 is no change, 99 is clamped to 20, 12.6 is rounded to 13, and the silent
        // 11 is left out.
        Assert.Equal([15f, 20f, 13f], seen);
        Assert.Equal(11, slider.Value);
        // (11 - 10) / (20 - 10) = 0.1. The fill's anchors follow at once, without a frame.
        Assert.Equal(0.1f, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.1f, 1), fill.AnchorMax);

        slider.Direction = Direction.TopToBottom;
        // The fill now hangs from the top edge, so its lower anchor is 1 - 0.1.
        Assert.Equal(new Vector2(0, 0.9f), fill.AnchorMin);
    }

    [Fact]
    public void A_scrollbar_as_progress_bar_covers_its_size_from_the_start()
    {
        using var ui = new UiRig();
        var bar = ui.Rect("Progress", new Vector2(200, 20), anchor: Vector2.Zero, position: new Vector2(100, 10)).SceneObject.AddComponent<Scrollbar>();
        var handle = ui.Box("Handle", Vector2.Zero, parent: bar.Transform).RectTransform;
        handle.Stretch();
        bar.HandleRect = handle;
        bar.Value = 0;
        bar.Size = 0.3f;
        // The bar covers x 0 to 200, and 0.3 of that is 60. With value 1 and size 0.5 the handle
        // takes the far half, from 100.
        LayoutTests.AssertRect(new(0, 0, 60, 20), handle.GetScreenRect());

        bar.Size = 0.5f;
        bar.Value = 1;
        LayoutTests.AssertRect(new(100, 0, 100, 20), handle.GetScreenRect());
        bar.NumberOfSteps = 3;
        bar.Value = 0.3f;
        // Three steps allow 0, 0.5 and 1, and 0.3 is nearest to 0.5.
        Assert.Equal(0.5f, bar.Value);
    }

    /// <summary>
    /// Sends a left click to the object's click handler with no press, release or position. The
    /// refusal of a non-interactable toggle therefore does not depend on where a pointer is.
    /// </summary>
    private static void Click(Selectable s)
    {
        var e = new PointerEventData { Button = PointerButton.Left };
        EventDispatch.ExecuteUpwards<IPointerClickHandler>(s.SceneObject, h => h.OnPointerClick(e));
    }
}
