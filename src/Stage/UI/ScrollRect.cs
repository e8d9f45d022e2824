/*
 * Moves a content rect inside a viewport by writing its AnchoredPosition, in response to dragging,
 * the wheel, scroll bars and a settable normalized position. Pointer handlers place the content
 * directly and record drag state, while LateUpdate springs or coasts it when no drag is active,
 * samples the drag speed, refreshes the bars and raises the change event. Bounds measures content
 * and view in viewport space, and the edge correction, normalized position and bar sizes are all
 * derived from it. Drag and wheel motion goes through SetContentPosition, which holds locked axes
 * still; SetNormalized writes the position itself.
 */
using System.Numerics;
using Stage.Events;
using Stage.Input;

namespace Stage.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past an edge and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves when dragged or
/// scrolled with the wheel, keeps moving with inertia after a drag, and is kept inside the
/// viewport by <see cref="MovementType"/>. The viewport clips what lies outside it (a
/// <see cref="RectMask"/> is added when it has none). Scroll bars follow and drive the position.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;
    /// <summary>
    /// Press point in viewport space. Together with _contentStart it is valid only while _dragging
    /// is true.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate; the drag speed is the difference from
    /// it.
    /// </summary>
    private Vector2 _previous;
    /// <summary>
    /// NaN differs from every value, so the first LateUpdate stores the position as a baseline
    /// without raising OnValueChanged.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN);
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rect when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? Transform as RectTransform;
        set => _viewport = value;
    }

    /// <summary>
    /// Horizontal and Vertical lock drag, wheel, spring and coasting per axis. Setting a normalized
    /// position ignores them and still moves a locked axis.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, releasing a drag stops the content, but an elastic overshoot still springs back.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Part of the speed left after one second of coasting, 0 to 1.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Current coasting speed, units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> when the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set => SetBar(ref _horizontalBar, value, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => SetBar(ref _verticalBar, value, 1);
    }

    /// <summary>Scroll position per axis: 0 shows the left/bottom end of the content, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal override void Awake()
    {
        // Looks only at the viewport known at Awake; one assigned later gets no mask from here.
        if (Viewport is { } v && v.SceneObject.GetComponent<RectMask>() is null) v.SceneObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        // Drops the drag and the speed, so the content neither follows an old press nor coasts on
        // when enabled again.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || Content is null || Viewport is not { } view) return;
        // From the press, not from where the drag threshold was passed, so the content stays under the finger.
        if (!view.ScreenPointToLocal(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is not { } content || Viewport is not { } view || !view.ScreenPointToLocal(e.Position, out var local)) return;
        // Measured from the press instead of added per event, so edge corrections do not
        // accumulate over a long drag.
        var position = _contentStart + (local - _pointerStart);
        // Bounds sees the content where it is now, so Offset must be given the planned move, not
        // the planned position.
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var size = view.Rect.Size;
            // The position was just pulled fully inside; this lets it out again by a damped part
            // of the overshoot. Rubber keeps the sign of the offset, hence the subtraction.
            if (offset.X != 0) position.X -= Rubber(offset.X, size.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        // Velocity is left alone: the speed sampled during the drag is what LateUpdate coasts
        // with.
        if (e.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content is not { } content) return;
        var delta = e.ScrollDelta;
        // A one-way view takes the wheel along its own axis, whichever way the wheel turned.
        if (Vertical && !Horizontal && Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
        // The sign flips so that a wheel turn that shows the top in a vertical view shows the left
        // end here: delta.Y 1 becomes delta.X -1, and the content moves 40 units right at the
        // default sensitivity.
        if (Horizontal && !Vertical && Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = -delta.Y;
        var position = content.AnchoredPosition + new Vector2(-delta.X, -delta.Y) * ScrollSensitivity;
        // Only Clamped is corrected at once; an elastic view may pass the edge here and is pulled
        // back by LateUpdate.
        if (MovementType == MovementType.Clamped) position += Offset(position - content.AnchoredPosition);
        SetContentPosition(position);
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is not { } content) return;
        var dt = Time.UnscaledDeltaTime;
        // With a zero move this is how far the content is outside the view right now.
        var offset = Offset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = RectTransform.Along(offset, axis);
                var v = RectTransform.Along(velocity, axis);
                var p = RectTransform.Along(position, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // p + o is the nearest position inside the view. The lower limit on the time
                    // keeps the spring's division finite when Elasticity is 0.
                    p = SmoothDamp(p, p + o, ref v, Math.Max(0.001f, Elasticity), dt);
                    if (Math.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135 a
                    // speed of 1000 is 135 after one second, whether taken in one step or in
                    // sixty.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    // The decay alone never reaches zero, so speeds below one unit per second are
                    // cut off to let the movement end.
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Slider.Assign(ref position, axis, p);
                Slider.Assign(ref velocity, axis, v);
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += Offset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var current = (content.AnchoredPosition - _previous) / dt;
            // Blends towards the latest speed, 20% for a 0.02 s frame, which smooths jitter.
            // Holding the pointer still before release lets the speed fade, so the content is not
            // flung.
            Velocity = Vector2.Lerp(Velocity, current, Math.Min(1f, dt * 10f));
        }
        // Must follow the speed sample, and runs without a drag too, so that the next drag starts
        // from a recent position.
        _previous = content.AnchoredPosition;
        UpdateBars();
        var normalized = NormalizedPosition;
        // Comparing once per frame catches movement from any source, including a resized content
        // or view, and raises at most one event per LateUpdate.
        if (normalized != _lastReported)
        {
            var first = float.IsNaN(_lastReported.X);
            _lastReported = normalized;
            if (!first) OnValueChanged.Invoke(normalized);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is not { } content) return;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    /// <summary>Content bounds in viewport units; content smaller than the view counts as view-sized around its pivot.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = view = default;
        if (Content is not { } c || Viewport is not { } v) return false;
        view = v.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var toView = v.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Corners go through world space into the view's space, so a rotated or scaled content
            // is measured by its enclosing box.
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var centre = (min + max) / 2;
        var excess = view.Size - size;
        var pivot = c.Pivot;
        // Padding goes to the side away from the pivot. With a view from 0 to 200 and content from
        // 0 to 100 with pivot 0, the centre moves from 50 to 100 and the bounds become 0 to 200,
        // so content resting at the left needs no correction.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = view.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.Height; }
        content = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit inside the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || !Bounds(out var content, out var view)) return offset;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            // Bounds makes the content at least as large as the view, so only one edge per axis
            // can show a gap. A left edge at 30 in a view starting at 0 gives -30.
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var content, out var view)) return 0;
        var contentSize = RectTransform.Along(content.Size, axis);
        var viewSize = RectTransform.Along(view.Size, axis);
        var contentMin = RectTransform.Along(content.Min, axis);
        var viewMin = RectTransform.Along(view.Min, axis);
        // Nothing to scroll, and the division below would be by zero; the result only tells which
        // side the content has been pushed to.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        // Content 500 long starting at -150 in a view of 200 starting at 0 gives 150 / 300 = 0.5.
        // During an overshoot the result leaves the range 0 to 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } c || !Bounds(out var content, out var view)) return;
        var free = RectTransform.Along(content.Size, axis) - RectTransform.Along(view.Size, axis);
        // Inverse of GetNormalized: 0.5 with 300 units free wants the content to start 150 before
        // the view. The value is not clamped.
        var wantMin = RectTransform.Along(view.Min, axis) - value * free;
        var delta = wantMin - RectTransform.Along(content.Min, axis);
        // A negligible change returns before Velocity is cleared, so it does not interrupt
        // coasting.
        if (Math.Abs(delta) < 0.001f) return;
        var p = c.AnchoredPosition;
        Slider.Assign(ref p, axis, RectTransform.Along(p, axis) + delta);
        c.AnchoredPosition = p;
        Velocity = Vector2.Zero;
        UpdateBars();
    }

    private void UpdateBars()
    {
        if (!Bounds(out var content, out var view)) return;
        UpdateBar(_horizontalBar, 0, content, view);
        UpdateBar(_verticalBar, 1, content, view);
    }

    private void UpdateBar(Scrollbar? bar, int axis, Rect content, Rect view)
    {
        if (bar is null) return;
        var contentSize = RectTransform.Along(content.Size, axis);
        // The handle covers the visible share: a view of 200 over content of 500 gives 0.4.
        bar.Size = contentSize > 0 ? Math.Clamp(RectTransform.Along(view.Size, axis) / contentSize, 0f, 1f) : 1f;
        // Notifying would call back into SetNormalized, and a bar with steps would then drag the
        // content to its snapped value.
        bar.SetValueWithoutNotify(GetNormalized(axis));
    }

    private void SetBar(ref Scrollbar? field, Scrollbar? value, int axis)
    {
        if (field == value) return;
        // The old bar must be released or it would go on moving this content. The early return
        // above keeps a bar assigned twice from being subscribed twice.
        field?.OnValueChanged.RemoveListener(axis == 0 ? OnHorizontalBar : OnVerticalBar);
        field = value;
        field?.OnValueChanged.AddListener(axis == 0 ? OnHorizontalBar : OnVerticalBar);
    }

    private void OnHorizontalBar(float v) => SetNormalized(0, v);

    private void OnVerticalBar(float v) => SetNormalized(1, v);

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view size: 100 units past the edge
    /// of a 200 unit view shows about 43.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (Math.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretch);

    /// <summary>Critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x without an exponential call; for x = 0.4 both give about 0.670.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side. Landing exactly on it
        // with zero speed prevents oscillation; dt must be above 0, which LateUpdate checks.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
