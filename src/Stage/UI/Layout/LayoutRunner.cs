namespace Stage.UI;

/// <summary>
/// Runs the layouts marked dirty since the last layout phase. A layout root is the top of an
/// unbroken chain of rects with layout groups or fitters; it is rebuilt in four passes: sizes
/// wanted along x (children first), x set (parents first), then the same along y. Groups are also
/// watched for children appearing, vanishing or moving, which no setter reports.
/// </summary>
internal sealed class LayoutRunner
{
    // Guards against layouts that keep resizing each other: a few rounds settle real cases.
    private const int MaxRounds = 8;

    private readonly List<LayoutGroup> _groups = new();
    private readonly List<RectTransform> _dirty = new();
    private readonly List<RectTransform> _running = new();
    private RectTransform? _current;

    public void Register(LayoutGroup group)
    {
        if (!_groups.Contains(group)) _groups.Add(group);
    }

    public void Unregister(LayoutGroup group) => _groups.Remove(group);

    public void MarkDirty(RectTransform rect)
    {
        var root = RootOf(rect);
        if (root is null || root == _current || root.LayoutQueued) return;
        root.LayoutQueued = true;
        _dirty.Add(root);
    }

    public void Run()
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (g.ChildrenChanged() && g.Transform is RectTransform rt) MarkDirty(rt);
        }
        for (var round = 0; round < MaxRounds && _dirty.Count > 0; round++)
        {
            _running.Clear();
            _running.AddRange(_dirty);
            _dirty.Clear();
            foreach (var root in _running)
            {
                root.LayoutQueued = false;
                if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) continue;
                _current = root;
                try { Rebuild(root); }
                finally { _current = null; }
            }
        }
        foreach (var r in _dirty) r.LayoutQueued = false;
        _dirty.Clear();
    }

    internal static bool HasGroup(RectTransform rt) => rt.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true };

    internal static bool HasController(RectTransform rt) =>
        HasGroup(rt) || rt.SceneObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true };

    private static RectTransform? RootOf(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        // A child of a group is placed by it even without a controller of its own.
        var p = rect.Parent as RectTransform;
        if (root is null && (p is null || !HasGroup(p))) return null;
        for (; p is not null && HasController(p); p = p.Parent as RectTransform) root = p;
        return root;
    }

    private static void Rebuild(RectTransform root)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Apply(root, axis);
        }
    }

    private static void Calculate(RectTransform rt, int axis)
    {
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.SceneObject.ActiveInHierarchy && HasController(c)) Calculate(c, axis);
        if (group is { IsActiveAndEnabled: true })
        {
            if (axis == 0) group.CollectChildren();
            group.CalculateLayout(axis);
        }
    }

    private static void Apply(RectTransform rt, int axis)
    {
        if (rt.SceneObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.SetLayout(rt, axis);
        if (rt.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.SetLayout(axis);
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.SceneObject.ActiveInHierarchy && HasController(c)) Apply(c, axis);
    }
}
