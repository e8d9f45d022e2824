using System.Numerics;
using Stage.Events;
using Stage.Input;

namespace Stage.UI;

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum Direction
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by dragging the handle
/// or pressing on the track. The fill rect is stretched from the start to the value and the handle
/// rect anchored at it, both inside their parents. Setting <see cref="Value"/> raises
/// <see cref="OnValueChanged"/> when the (clamped, rounded) value differs.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Direction _direction = Direction.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Vector2 _grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>True rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 (min) to 1 (max); 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    public Direction Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Anchored at the value along its parent; dragging it moves the value.</summary>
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
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // Pressing on the handle grabs it where it was pressed; pressing on the track jumps there.
        if (_handleRect is { } h && h.ContainsScreenPoint(e.Position) && h.ScreenPointToLocal(e.Position, out var local))
            _grabOffset = local - h.Rect.Center;
        else
            MoveTo(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        MoveTo(e.Position);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void MoveTo(Vector2 screen)
    {
        var track = (_handleRect?.Parent ?? _fillRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (track is null || !track.ScreenPointToLocal(screen, out var local)) return;
        var rect = track.Rect;
        var axis = Axis;
        var length = axis == 0 ? rect.Width : rect.Height;
        if (length <= 0) return;
        var p = (axis == 0 ? local.X - _grabOffset.X - rect.XMin : local.Y - _grabOffset.Y - rect.YMin) / length;
        NormalizedValue = Reversed ? 1f - p : p;
    }

    private float Clamp(float v)
    {
        var (lo, hi) = _min <= _max ? (_min, _max) : (_max, _min);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var before = Clamp(_value);
        _value = Clamp(value);
        UpdateVisuals();
        if (notify && _value != before) OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is { } f)
        {
            var min = f.AnchorMin;
            var max = f.AnchorMax;
            if (Reversed) { Assign(ref min, axis, 1f - n); Assign(ref max, axis, 1f); }
            else { Assign(ref min, axis, 0f); Assign(ref max, axis, n); }
            f.AnchorMin = min;
            f.AnchorMax = max;
        }
        if (_handleRect is { } h)
        {
            var min = h.AnchorMin;
            var max = h.AnchorMax;
            var at = Reversed ? 1f - n : n;
            Assign(ref min, axis, at);
            Assign(ref max, axis, at);
            h.AnchorMin = min;
            h.AnchorMax = max;
        }
    }

    internal static void Assign(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
