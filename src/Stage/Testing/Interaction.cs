using System.Numerics;
using Stage.Events;
using Stage.Input;

namespace Stage.Testing;

/// <summary>
/// What a user does to one object, done at once within the current frame: click, drag, type, and
/// reading what the object shows. Used by the test driver and by scenario scripts.
/// </summary>
public static class Interaction
{
    // NOTE: events go straight to the target's handlers; they do not pass the ray-cast, so an
    // overlay covering the target does not block a scripted click.

    /// <summary>Pointer enter, down, up, click and exit on <paramref name="target"/>; false when nothing handled the click.</summary>
    public static bool Click(SceneObject target)
    {
        var e = new PointerEventData { Button = PointerButton.Left };
        EventDispatch.ExecuteUpwards<IPointerEnterHandler>(target, h => h.OnPointerEnter(e));
        e.PointerPress = EventDispatch.ExecuteUpwards<IPointerDownHandler>(target, h => h.OnPointerDown(e));
        EventDispatch.ExecuteUpwards<IPointerUpHandler>(target, h => h.OnPointerUp(e));
        var clicked = EventDispatch.ExecuteUpwards<IPointerClickHandler>(target, h => h.OnPointerClick(e));
        EventDispatch.ExecuteUpwards<IPointerExitHandler>(target, h => h.OnPointerExit(e));
        return clicked is not null;
    }

    /// <summary>Press on <paramref name="target"/>, drag by <paramref name="delta"/> pixels in <paramref name="steps"/> moves, release.</summary>
    public static bool Drag(SceneObject target, Vector2 delta, int steps = 4)
    {
        var e = new PointerEventData { Button = PointerButton.Left };
        e.PointerPress = EventDispatch.ExecuteUpwards<IPointerDownHandler>(target, h => h.OnPointerDown(e));
        e.Dragging = true;
        e.PointerDrag = EventDispatch.ExecuteUpwards<IBeginDragHandler>(target, h => h.OnBeginDrag(e)) ?? EventDispatch.FindHandler<IDragHandler>(target);
        var step = delta / Math.Max(1, steps);
        for (var i = 0; i < Math.Max(1, steps); i++)
        {
            e.Delta = step;
            e.Position += step;
            EventDispatch.ExecuteUpwards<IDragHandler>(e.PointerDrag ?? target, h => h.OnDrag(e));
        }
        e.Dragging = false;
        EventDispatch.ExecuteUpwards<IEndDragHandler>(e.PointerDrag ?? target, h => h.OnEndDrag(e));
        EventDispatch.ExecuteUpwards<IPointerUpHandler>(target, h => h.OnPointerUp(e));
        return e.PointerDrag is not null;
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
}
