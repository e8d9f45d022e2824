using System.Numerics;

namespace Stage.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors (normalised
/// points of the parent rect, (0, 0) bottom left), a pivot (normalised point of its own rect that
/// the object's position, rotation and scale refer to), an anchored position (pivot offset from
/// the anchor reference point, in units) and a size delta (size beyond the anchors' span). Units are
/// the parent's local units; under a canvas one unit is one reference pixel. Values are applied at
/// once, so <see cref="Rect"/> and the world matrix are always current.
/// </summary>
public partial class RectTransform : Transform
{
    private static readonly Vector2 _half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = _half;
    private Vector2 _anchorMax = _half;
    private Vector2 _pivot = _half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    // The local position this transform last wrote: a different value means someone moved it directly.
    private Vector2 _appliedLocal;
    private bool _ignoreParentRect;
    private Transform? _layoutParent;

    /// <summary>Lower-left anchor, normalised in the parent rect.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Recompute(); }
    }

    /// <summary>Upper-right anchor, normalised in the parent rect; equal to <see cref="AnchorMin"/> for a fixed-size rect.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Recompute(); }
    }

    /// <summary>Point of this rect the position refers to, normalised: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Recompute(); }
    }

    /// <summary>Pivot position relative to the anchor reference point, in parent units. Moving the transform directly changes it too.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { _anchoredPosition = value; Recompute(); }
    }

    /// <summary>Size minus the span between the anchors, in units; the size itself for a fixed-size rect.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Recompute(); }
    }

    /// <summary>The rect's size in units; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => _rect.Size;
        set { Sync(); _sizeDelta = value - AnchorSpan(ParentRect()); Recompute(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor, in units.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Recompute();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor, in units.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Recompute();
        }
    }

    /// <summary>The rect in this transform's local units, relative to the pivot (which is the local origin).</summary>
    public Rect Rect => _rect;

    /// <summary>Fills the parent: anchors at its corners, the given insets (left, bottom, right, top) in units.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The pivot sits between the insets, weighted by the pivot.
        _anchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        Recompute();
    }

    /// <summary>Writes the four corners of <see cref="Rect"/> in local units: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        corners[0] = new Vector3(_rect.XMin, _rect.YMin, 0);
        corners[1] = new Vector3(_rect.XMin, _rect.YMax, 0);
        corners[2] = new Vector3(_rect.XMax, _rect.YMax, 0);
        corners[3] = new Vector3(_rect.XMax, _rect.YMin, 0);
    }

    /// <summary>Writes the four corners of <see cref="Rect"/> in world space (same order as <see cref="GetLocalCorners"/>).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The canvas this rect is drawn by (the nearest enabled canvas at or above it), or null.</summary>
    public Canvas? Canvas => Canvas.Of(this);

    /// <summary>Bounding box of the rect in UI screen space (pixels, origin bottom left); empty when under no canvas.</summary>
    public Rect GetScreenRect()
    {
        if (Canvas is not { } canvas) return default;
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = canvas.WorldToScreenPoint(c[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Converts a UI screen point (pixels, origin bottom left) to this transform's local units; false when under no canvas.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (Canvas is not { } canvas) return false;
        var world = canvas.ScreenToWorldPoint(screenPoint);
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(world, inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the UI screen point (pixels, origin bottom left) lies inside this rect (rotation and scale respected).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && _rect.Contains(local);

    /// <summary>Queued for a layout run (so it is queued once).</summary>
    internal bool LayoutQueued { get; set; }

    /// <summary>Set by a root canvas: its rect is placed by the screen, not by a parent rect.</summary>
    internal bool IgnoreParentRect
    {
        get => _ignoreParentRect;
        set { _ignoreParentRect = value; Recompute(); }
    }

    /// <summary>Sets anchors, pivot, anchored position and size in one step (used by canvases and layout groups).</summary>
    internal void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recompute();
    }

    protected override void OnHierarchyChanged()
    {
        // A re-parent that kept the world position wrote a new local position: keep it, re-anchored.
        if (!LocalXY().Equals(_appliedLocal)) _anchoredPosition = LocalXY() - ReferencePoint(ParentRect());
        Recompute();
        // Both the group left and the group joined must lay out again.
        if (_layoutParent is RectTransform old && old != Parent) LayoutRebuilder.MarkDirty(old);
        if (_layoutParent is RectTransform left) left.InvalidateBounds();
        (Parent as RectTransform)?.InvalidateBounds();
        _layoutParent = Parent;
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void OnLocalChanged() => (Parent as RectTransform)?.InvalidateBounds();

    internal override void CopyFrom(Transform old)
    {
        base.CopyFrom(old);
        if (old is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
        }
        else
        {
            _anchoredPosition = LocalXY() - ReferencePoint(ParentRect());
        }
        _layoutParent = Parent;
        (Parent as RectTransform)?.InvalidateBounds();
        Recompute(force: true);
    }

    private Vector2 LocalXY() => new(LocalPosition.X, LocalPosition.Y);

    private Rect ParentRect() => !_ignoreParentRect && Parent is RectTransform p ? p._rect : default;

    private Vector2 AnchorSpan(Rect parent) => (_anchorMax - _anchorMin) * parent.Size;

    private Vector2 ReferencePoint(Rect parent)
    {
        var min = parent.PointAt(_anchorMin);
        var max = parent.PointAt(_anchorMax);
        return min + (max - min) * _pivot;
    }

    /// <summary>Folds a direct move of the transform into the anchored position.</summary>
    private void Sync()
    {
        var local = LocalXY();
        if (local.Equals(_appliedLocal)) return;
        _anchoredPosition = local - ReferencePoint(ParentRect());
        _appliedLocal = local;
    }

    private void Recompute(bool force = false)
    {
        if (!IsAttached) return;
        var parent = ParentRect();
        var size = AnchorSpan(parent) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var pos = ReferencePoint(parent) + _anchoredPosition;
        _appliedLocal = pos;
        var local = LocalPosition;
        if (local.X != pos.X || local.Y != pos.Y) LocalPosition = new Vector3(pos, local.Z);
        if (!force && rect == _rect) return;
        _rect = rect;
        InvalidateBounds();
        // Children are placed in this rect, so they follow its new size.
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && !child._ignoreParentRect) child.Recompute();
        LayoutRebuilder.OnRectChanged(this);
    }
}
