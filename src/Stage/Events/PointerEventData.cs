using System.Numerics;
using Stage.Input;

namespace Stage.Events;

/// <summary>What a pointer handler is told: where the pointer is, how it moved, which button.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, origin bottom left, y up (the space UI objects live in).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this gesture, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>Wheel movement for scroll events; positive Y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool Dragging { get; set; }

    /// <summary>The object that received the pointer down of this gesture.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object the drag is delivered to.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool Used { get; set; }
}
