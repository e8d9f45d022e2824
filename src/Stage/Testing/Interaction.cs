using System.Numerics;
using Stage.Events;
using Stage.Input;
using Stage.UI;

namespace Stage.Testing;

/// <summary>
/// What a user does to one object, done at once within the current frame: click, drag, type, and
/// reading what the object shows. Used by the test driver and by scenario scripts. Objects under a
/// canvas are clicked and dragged through the event system at their screen centre, so an overlay
/// that covers them gets the pointer instead, as it would for a person; objects without a rect
/// transform get the events delivered straight to their handlers.
/// </summary>
public static class Interaction
{
    /// <summary>Clicks <paramref name="target"/>; false when nothing handled the click.</summary>
    public static bool Click(SceneObject target) => Click(target, out _);

    /// <summary>Clicks <paramref name="target"/>; false with <paramref name="problem"/> saying why, phrased to follow the target's name ("is covered by 'Popup'").</summary>
    public static bool Click(SceneObject target, out string? problem)
    {
        if (!TryAim(target, out var events, out var centre, out problem))
        {
            if (problem is not null) return false;
            return Direct.Click(target, out problem);
        }
        var hit = events!.Raycast(centre);
        if (EventDispatch.FindHandler<IPointerClickHandler>(hit) is null)
        {
            problem = "has nothing that handles a click";
            return false;
        }
        events.MovePointer(centre);
        events.PressPointer();
        events.ReleasePointer();
        return true;
    }

    /// <summary>Press on <paramref name="target"/>, drag by <paramref name="delta"/> pixels (y up) in <paramref name="steps"/> moves, release.</summary>
    public static bool Drag(SceneObject target, Vector2 delta, int steps = 4) => Drag(target, delta, out _, steps);

    /// <summary>As <see cref="Drag(SceneObject, Vector2, int)"/>; false with <paramref name="problem"/> saying why.</summary>
    public static bool Drag(SceneObject target, Vector2 delta, out string? problem, int steps = 4)
    {
        steps = Math.Max(1, steps);
        if (!TryAim(target, out var events, out var centre, out problem))
        {
            if (problem is not null) return false;
            return Direct.Drag(target, delta, steps, out problem);
        }
        if (EventDispatch.FindHandler<IDragHandler>(events!.Raycast(centre)) is null)
        {
            problem = "has nothing that can be dragged";
            return false;
        }
        events.MovePointer(centre);
        events.PressPointer();
        for (var i = 1; i <= steps; i++) events.MovePointer(centre + delta * i / steps);
        events.ReleasePointer();
        return true;
    }

    /// <summary>Replaces the text of the input on <paramref name="target"/> as if typed; false when it takes no text.</summary>
    public static bool Type(SceneObject target, string text)
    {
        var entry = target.GetComponent<ITextEntry>() ?? target.GetComponentInChildren<ITextEntry>();
        if (entry is null) return false;
        entry.TypeReplacing(text);
        return true;
    }

    /// <summary>The text the object shows (its own, else the first text below it); null when it shows none.</summary>
    public static string? TextOf(SceneObject target) =>
        (target.GetComponent<ITextView>() ?? target.GetComponentInChildren<ITextView>())?.Text;

    /// <summary>Queues a key press now and its release for the next frame's input.</summary>
    public static void PressKey(Engine engine, Key key) => engine.Input.Enqueue(new KeyInput(key, true));

    public static void ReleaseKey(Engine engine, Key key) => engine.Input.Enqueue(new KeyInput(key, false));

    /// <summary>Parses a key name as scripts write it ("space", "F", "escape", "5"); false when unknown.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Enum.TryParse("Digit" + name, out key);
        key = Key.None;
        if (name.Length == 0 || name.All(char.IsAsciiDigit)) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    /// <summary>
    /// For a target drawn by a canvas: its screen centre and the event system, true when the
    /// top-most hit there is the target or inside it. False with a problem when something else
    /// covers it; false without one when the target is not UI (deliver directly).
    /// </summary>
    internal static bool TryAim(SceneObject target, out EventSystem? events, out Vector2 centre, out string? problem)
    {
        events = null;
        centre = default;
        problem = null;
        if (target.Transform is not RectTransform rt || rt.Canvas is null) return false;
        events = target.Engine.EventSystem;
        centre = rt.GetScreenRect().Center;
        var hit = events.Raycast(centre);
        if (hit is not null && hit.Transform.IsChildOf(target.Transform)) return true;
        problem = hit is null ? "cannot be hit at its centre: no graphic there takes the pointer" : $"is covered by '{hit.Name}'";
        return false;
    }

    /// <summary>Straight delivery to handlers, for objects that are not drawn by a canvas.</summary>
    private static class Direct
    {
        public static bool Click(SceneObject target, out string? problem)
        {
            var e = new PointerEventData { Button = PointerButton.Left };
            EventDispatch.ExecuteUpwards<IPointerEnterHandler>(target, h => h.OnPointerEnter(e));
            e.PointerPress = EventDispatch.ExecuteUpwards<IPointerDownHandler>(target, h => h.OnPointerDown(e));
            EventDispatch.ExecuteUpwards<IPointerUpHandler>(target, h => h.OnPointerUp(e));
            var clicked = EventDispatch.ExecuteUpwards<IPointerClickHandler>(target, h => h.OnPointerClick(e));
            EventDispatch.ExecuteUpwards<IPointerExitHandler>(target, h => h.OnPointerExit(e));
            problem = clicked is null ? "has nothing that handles a click" : null;
            return clicked is not null;
        }

        public static bool Drag(SceneObject target, Vector2 delta, int steps, out string? problem)
        {
            var e = new PointerEventData { Button = PointerButton.Left };
            e.PointerPress = EventDispatch.ExecuteUpwards<IPointerDownHandler>(target, h => h.OnPointerDown(e));
            e.Dragging = true;
            e.PointerDrag = EventDispatch.ExecuteUpwards<IBeginDragHandler>(target, h => h.OnBeginDrag(e)) ?? EventDispatch.FindHandler<IDragHandler>(target);
            var step = delta / steps;
            for (var i = 0; i < steps; i++)
            {
                e.Delta = step;
                e.Position += step;
                EventDispatch.ExecuteUpwards<IDragHandler>(e.PointerDrag ?? target, h => h.OnDrag(e));
            }
            e.Dragging = false;
            EventDispatch.ExecuteUpwards<IEndDragHandler>(e.PointerDrag ?? target, h => h.OnEndDrag(e));
            EventDispatch.ExecuteUpwards<IPointerUpHandler>(target, h => h.OnPointerUp(e));
            problem = e.PointerDrag is null ? "has nothing that can be dragged" : null;
            return e.PointerDrag is not null;
        }
    }
}
