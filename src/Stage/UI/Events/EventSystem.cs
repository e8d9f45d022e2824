using System.Numerics;
using Stage.Events;
using Stage.Input;

namespace Stage.UI;

/// <summary>
/// Turns the frame's pointer input into UI events: it ray-casts the pointer into the top-most
/// graphic and delivers enter and exit (to every object of the hovered branch), down, up, click,
/// begin drag, drag, end drag and scroll (each to the nearest handler upwards). A press that moves
/// more than <see cref="DragThreshold"/> pixels becomes a drag and no longer clicks. A left press
/// also moves the keyboard focus (<see cref="Selected"/>) to the selectable under it, or clears it.
/// One per engine; runs in the input phase right after the input system.
/// </summary>
public sealed partial class EventSystem : ILoopSystem
{
    private readonly Engine _engine;
    private readonly PointerEventData[] _pointers = [new(), new(), new()];
    private readonly bool[] _eligibleForClick = new bool[3];
    private readonly PointerEventData _hover = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _chain = new();
    private SceneObject? _selected;
    private PointerEventData _current;
    private Vector2 _pointer;
    private bool _pointerKnown;

    internal EventSystem(Engine engine)
    {
        _engine = engine;
        _current = _hover;
        for (var i = 0; i < _pointers.Length; i++) _pointers[i].Button = (PointerButton)i;
        CreateCalls();
    }

    /// <summary>Screen pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The object with the keyboard focus (an input being edited), or null; a destroyed or inactive one reads as null.</summary>
    public SceneObject? Selected => _selected is { } s && s.ActiveInHierarchy ? s : null;

    /// <summary>The graphic's object under the pointer after this frame's input, or null.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>The pointer in UI screen space (pixels, origin bottom left).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>The top-most graphic hit at a UI screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? RaycastGraphic(Vector2 point) => UiRaycaster.Raycast(_engine.Ui, point);

    /// <summary>The object of the top-most graphic hit at a UI screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 point) => RaycastGraphic(point)?.SceneObject;

    /// <summary>A host pointer position (pixels, origin top left) in UI screen space.</summary>
    public Vector2 FromHostPixels(Vector2 host) => new(host.X, _engine.Screen.Height - host.Y);

    /// <summary>Moves the keyboard focus; the old holder is told it lost it, the new one that it has it.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target == _selected) return;
        var old = _selected;
        _selected = target;
        if (old is not null && !old.IsDestroyed) EventDispatch.ExecuteUpwards(old, _deselectCall);
        if (target is not null) EventDispatch.ExecuteUpwards(target, _selectCall);
    }

    /// <summary>Moves the pointer to a UI screen point (pixels, origin bottom left), handled at once like host input.</summary>
    public void MovePointer(Vector2 point) => Move(point);

    /// <summary>Presses a button at the pointer, handled at once like host input.</summary>
    public void PressPointer(PointerButton button = PointerButton.Left) => Press(button);

    /// <summary>Releases a button at the pointer, handled at once like host input.</summary>
    public void ReleasePointer(PointerButton button = PointerButton.Left) => Release(button);

    /// <summary>Turns the wheel at the pointer (positive Y scrolls up), handled at once like host input.</summary>
    public void ScrollPointer(Vector2 delta) => Scroll(delta);

    void ILoopSystem.Run(Engine engine)
    {
        var events = engine.Input.FrameEvents;
        // The UI may move under a still pointer: hover follows it even without input.
        if (events.Count == 0 && _pointerKnown) UpdateHover(Raycast(_pointer));
        for (var i = 0; i < events.Count; i++)
        {
            switch (events[i])
            {
                case PointerMove m:
                    Move(FromHostPixels(m.Position));
                    break;
                case PointerButtonInput b:
                    Move(FromHostPixels(b.Position));
                    if (b.Down) Press(b.Button);
                    else Release(b.Button);
                    break;
                case ScrollInput s:
                    Scroll(s.Delta);
                    break;
            }
        }
    }

    private void Move(Vector2 point)
    {
        _pointer = point;
        _pointerKnown = true;
        UpdateHover(Raycast(point));
        for (var b = 0; b < _pointers.Length; b++)
        {
            var data = _pointers[b];
            if (data.PointerPress is null && data.PointerDrag is null) continue;
            data.Delta = point - data.Position;
            data.Position = point;
            if (data.Delta != Vector2.Zero) Drag(data, b);
        }
    }

    private void Press(PointerButton button)
    {
        var b = (int)button;
        var data = _pointers[b];
        var hit = Raycast(_pointer);
        data.Position = data.PressPosition = _pointer;
        data.Delta = Vector2.Zero;
        data.ScrollDelta = Vector2.Zero;
        data.Used = false;
        data.Dragging = false;
        if (button == PointerButton.Left) SetSelected(FocusTarget(hit));
        data.PointerPress = Deliver(hit, data, _downCall) ?? EventDispatch.FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = EventDispatch.FindHandler<IDragHandler>(hit);
        _eligibleForClick[b] = true;
    }

    private void Drag(PointerEventData data, int b)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            _eligibleForClick[b] = false;
            Deliver(data.PointerDrag, data, _beginDragCall);
            // The pressed object lets go once something else takes the gesture.
            if (data.PointerPress is { } press && press != data.PointerDrag)
            {
                Deliver(press, data, _upCall);
                data.PointerPress = null;
            }
        }
        Deliver(data.PointerDrag, data, _dragCall);
    }

    private void Release(PointerButton button)
    {
        var b = (int)button;
        var data = _pointers[b];
        var hit = Raycast(_pointer);
        data.Position = _pointer;
        if (data.PointerPress is { } press)
        {
            Deliver(press, data, _upCall);
            if (_eligibleForClick[b] && EventDispatch.FindHandler<IPointerClickHandler>(hit) == press) Deliver(press, data, _clickCall);
        }
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            data.Dragging = false;
            Deliver(drag, data, _endDragCall);
        }
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        _eligibleForClick[b] = false;
    }

    private void Scroll(Vector2 delta)
    {
        _hover.Position = _pointer;
        _hover.ScrollDelta = delta;
        _hover.Used = false;
        Deliver(Raycast(_pointer), _hover, _scrollCall);
        _hover.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Exit for objects of the old branch not in the new one, enter for the new ones, innermost first.</summary>
    private void UpdateHover(SceneObject? hit)
    {
        if (Hovered == hit) return;
        _chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        _hover.Position = _pointer;
        _current = _hover;
        foreach (var o in _hovered)
            if (!_chain.Contains(o) && !o.IsDestroyed) ExecuteOn(o, _exitCall);
        foreach (var o in _chain)
            if (!_hovered.Contains(o)) ExecuteOn(o, _enterCall);
        _hovered.Clear();
        _hovered.AddRange(_chain);
    }

    /// <summary>The nearest interactable selectable at or above <paramref name="hit"/>, which takes the focus.</summary>
    private static SceneObject? FocusTarget(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { } s && s.IsInteractable()) return t.SceneObject;
        return null;
    }

    private SceneObject? Deliver<T>(SceneObject? target, PointerEventData data, Action<T> call) where T : class, IEventHandler
    {
        if (target is null) return null;
        _current = data;
        return EventDispatch.ExecuteUpwards(target, call);
    }

    /// <summary>Every enabled handler on <paramref name="o"/> itself (enter and exit reach the whole branch, not the nearest handler).</summary>
    private static void ExecuteOn<T>(SceneObject o, Action<T> call) where T : class, IEventHandler
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T h && !components[i].IsDestroyed && components[i] is not Behaviour { IsActiveAndEnabled: false }) call(h);
    }
}
