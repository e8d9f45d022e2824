namespace Stage.UI;

/// <summary>
/// Places the active children of its object (those not ignoring layout) and reports the size they
/// need. Runs in the layout phase only after something changed: a property, a child's size, the
/// set or order of active children.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private readonly float[] _min = new float[2];
    private readonly float[] _preferred = new float[2];
    private readonly float[] _flexible = new float[2];
    private Padding _padding;
    private Alignment _alignment;
    private long _signature = long.MinValue;

    /// <summary>Children placed this pass, in sibling order; refilled each layout run (no allocation once sized).</summary>
    protected List<RectTransform> Children { get; } = new();

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }

    /// <summary>Where the children sit when they need less room than the group has.</summary>
    public Alignment ChildAlignment { get => _alignment; set { _alignment = value; SetDirty(); } }

    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];

    /// <summary>Asks for a layout run before the next draw.</summary>
    protected void SetDirty()
    {
        if (IsAttached && Transform is RectTransform rt) LayoutRebuilder.MarkDirty(rt);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        Engine.Ui.Layout.Register(this);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        Engine.Ui.Layout.Unregister(this);
        SetDirty();
    }

    /// <summary>Works out min, preferred and flexible sizes along <paramref name="axis"/> from the children.</summary>
    protected internal abstract void CalculateLayout(int axis);

    /// <summary>Places the children along <paramref name="axis"/> in this group's rect.</summary>
    protected internal abstract void SetLayout(int axis);

    protected void SetLayoutInput(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        _preferred[axis] = Math.Max(min, preferred);
        _flexible[axis] = flexible;
    }

    protected float PaddingAlong(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0 (left/top) to 1 (right/bottom): where along <paramref name="axis"/> the alignment puts content.</summary>
    protected float AlignmentAlong(int axis) => axis == 0 ? (int)_alignment % 3 * 0.5f : (int)_alignment / 3 * 0.5f;

    /// <summary>Inset from the left/top edge for content of <paramref name="required"/> units (padding excluded) along <paramref name="axis"/>.</summary>
    protected float StartOffset(int axis, float required)
    {
        var available = RectTransform.Along(RectTransform.Size, axis);
        var surplus = available - (required + PaddingAlong(axis));
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentAlong(axis);
    }

    /// <summary>Refills <see cref="Children"/> with the active children that take part.</summary>
    internal void CollectChildren()
    {
        Children.Clear();
        var list = Transform.ChildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is RectTransform rt && rt.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rt)) Children.Add(rt);
    }

    /// <summary>True when the set or order of taking-part children changed since the last look.</summary>
    internal bool ChildrenChanged()
    {
        long sig = 17;
        var list = Transform.ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.SceneObject.ActiveSelf || t is not RectTransform rt || LayoutUtility.IgnoresLayout(rt)) continue;
            sig = sig * 31 + t.InstanceId;
        }
        if (sig == _signature) return false;
        _signature = sig;
        return true;
    }
}
