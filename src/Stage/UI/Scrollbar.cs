using System.Numerics;
using Stage.Events;
using Stage.Input;

namespace Stage.UI;

/// <summary>
/// A handle that covers <see cref="Size"/> of its track at position <see cref="Value"/> (0 start,
/// 1 end). Dragging the handle moves the value; pressing on the track pages by one handle length.
/// With value 0 the handle is a bar of length <see cref="Size"/>: a progress bar.
/// </summary>
public class Scrollbar : Selectable, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _steps;
    private Direction _direction = Direction.LeftToRight;
    private RectTransform? _handleRect;
    private Vector2 _grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Position of the handle, 0 to 1 (clamped; snapped with <see cref="NumberOfSteps"/>).</summary>
    public float Value
    {
        get => Snap(_value);
        set => Set(value, notify: true);
    }

    /// <summary>Length of the handle as a part of the track, 0 to 1 (clamped).</summary>
    public float Size
    {
        get => _size;
        set { _size = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); UpdateVisuals(); }
    }

    /// <summary>More than 1 limits the value to that many evenly spaced positions; 0 or 1 is continuous.</summary>
    public int NumberOfSteps
    {
        get => _steps;
        set { _steps = Math.Max(0, value); Set(_value, notify: true); }
    }

    public Direction Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The handle; its parent is the track.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable() || _handleRect is not { } h) return;
        if (h.ContainsScreenPoint(e.Position) && h.ScreenPointToLocal(e.Position, out var local))
        {
            _grabOffset = local - h.Rect.Center;
            return;
        }
        _grabOffset = Vector2.Zero;
        if (!h.ScreenPointToLocal(e.Position, out var inHandle)) return;
        // Page towards the press, one handle length per press; "before" is the start unless reversed.
        var beforeHandle = Axis == 0 ? inHandle.X < h.Rect.XMin : inHandle.Y < h.Rect.YMin;
        var towardsEnd = beforeHandle == Reversed;
        Value += (towardsEnd ? 1 : -1) * (_size > 0 ? _size : 0.1f);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable() || Track is not { } track || !track.ScreenPointToLocal(e.Position, out var local)) return;
        var rect = track.Rect;
        var axis = Axis;
        var length = axis == 0 ? rect.Width : rect.Height;
        var free = length * (1f - _size);
        if (free <= 0) return;
        var handleLength = length * _size;
        var start = (axis == 0 ? local.X - _grabOffset.X - rect.XMin : local.Y - _grabOffset.Y - rect.YMin) - handleLength / 2f;
        var p = start / free;
        Value = Reversed ? 1f - p : p;
    }

    private RectTransform? Track => _handleRect?.Parent as RectTransform;

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Snap(float v)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
        return _steps > 1 ? MathF.Round(v * (_steps - 1)) / (_steps - 1) : v;
    }

    private void Set(float value, bool notify)
    {
        var before = Snap(_value);
        _value = Snap(value);
        UpdateVisuals();
        if (notify && _value != before) OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        if (_handleRect is not { } h) return;
        var axis = Axis;
        var start = _value * (1f - _size);
        var (lo, hi) = Reversed ? (1f - start - _size, 1f - start) : (start, start + _size);
        var min = h.AnchorMin;
        var max = h.AnchorMax;
        Slider.Assign(ref min, axis, lo);
        Slider.Assign(ref max, axis, hi);
        Slider.Assign(ref min, 1 - axis, 0f);
        Slider.Assign(ref max, 1 - axis, 1f);
        h.AnchorMin = min;
        h.AnchorMax = max;
    }
}
