namespace Stage.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to what its content wants (a layout group's or a text's size), per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; Dirty(); } }

    public FitMode VerticalFit { get => _vertical; set { _vertical = value; Dirty(); } }

    protected internal override void OnEnable() => Dirty();

    internal void SetLayout(RectTransform rect, int axis)
    {
        var mode = axis == 0 ? _horizontal : _vertical;
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeAlongAxis(axis, size);
    }

    private void Dirty()
    {
        if (IsAttached && Transform is RectTransform rt) LayoutRebuilder.MarkDirty(rt);
    }
}
