/*
 * Shares one layout routine between rows and columns by treating each axis as either along the
 * stack or across it. CalculateLayout adds the children's sizes along the stack and takes the
 * largest across it, then reports the result and keeps the totals per axis. SetLayout compares
 * those totals with the rect's actual size to shrink, grow or align the children, so
 * CalculateLayout must run first for the same axis. Both read child sizes through ChildSizes,
 * which applies the control and expand settings.
 */
namespace Stage.UI;

/// <summary>
/// Lays children out in a row or a column with <see cref="Spacing"/> between them. With
/// "control child size" the group sets the children's sizes from their min/preferred/flexible
/// sizes; "force expand" makes every child flexible so they share the spare room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    private bool _expandWidth = true;
    private bool _expandHeight = true;
    /// <summary>
    /// Totals per axis (0 width, 1 height), padding included, written by CalculateLayout for
    /// SetLayout to share out.
    /// </summary>
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    /// <summary>Units between neighbouring children.</summary>
    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetDirty(); } }

    /// <summary>True for a column (children stacked top to bottom), false for a row.</summary>
    protected abstract bool IsVertical { get; }

    protected internal override void CalculateLayout(int axis)
    {
        var padding = PaddingAlong(axis);
        float min = padding, preferred = padding, flexible = 0;
        // True when the axis runs across the stack: width for a column, height for a row.
        var across = IsVertical ^ (axis == 1);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var cMin, out var cPreferred, out var cFlexible);
            if (across)
            {
                min = Math.Max(cMin + padding, min);
                preferred = Math.Max(cPreferred + padding, preferred);
                flexible = Math.Max(cFlexible, flexible);
            }
            else
            {
                min += cMin + _spacing;
                preferred += cPreferred + _spacing;
                flexible += cFlexible;
            }
        }
        if (!across && Children.Count > 0)
        {
            // The loop adds a spacing after each child, so the last one is taken off: three
            // children of 50 with spacing 10 come to 170, not 180.
            min -= _spacing;
            preferred -= _spacing;
        }
        // SetLayout divides by preferred minus minimum, which must not be negative.
        preferred = Math.Max(min, preferred);
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
        SetLayoutInput(axis, min, preferred, flexible);
    }

    protected internal override void SetLayout(int axis)
    {
        var size = RectTransform.Along(RectTransform.Size, axis);
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var alignment = AlignmentAlong(axis);
        var across = IsVertical ^ (axis == 1);
        if (across)
        {
            var inner = size - PaddingAlong(axis);
            foreach (var child in Children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var space = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                // Alignment applies to the slot here; a child whose size is not controlled is then
                // aligned again inside its slot.
                var start = StartOffset(axis, space);
                if (control) child.SetInsetAlongAxis(axis, start, space);
                else child.SetInsetAlongAxis(axis, start + (space - RectTransform.Along(child.Size, axis)) * alignment);
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var perFlexible = 0f;
        // Both numbers include padding, so this is purely the room left over for children.
        var surplus = size - _totalPreferred[axis];
        if (surplus > 0)
        {
            // Nobody takes the spare room, so the whole block is moved by the alignment.
            // StartOffset adds padding itself, hence the subtraction. Otherwise the room is split
            // by weight: 100 spare units over weights 1 and 3 give 25 and 75.
            if (_totalFlexible[axis] == 0) pos = StartOffset(axis, _totalPreferred[axis] - PaddingAlong(axis));
            else perFlexible = surplus / _totalFlexible[axis];
        }
        var lerp = 0f;
        // Below the preferred total, all children move from preferred towards minimum by the same
        // fraction: a size of 250 between 200 and 300 gives 0.5. Under the minimum it stays 0 and
        // the children run past the rect. Equal totals skip the division, and either end then
        // gives the same sizes.
        if (_totalMin[axis] != _totalPreferred[axis])
            lerp = Math.Clamp((size - _totalMin[axis]) / (_totalPreferred[axis] - _totalMin[axis]), 0f, 1f);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, lerp) + flexible * perFlexible;
            if (control) child.SetInsetAlongAxis(axis, pos, childSize);
            else child.SetInsetAlongAxis(axis, pos + (childSize - RectTransform.Along(child.Size, axis)) * alignment);
            // Advances by the slot, not the child's own size, so an uncontrolled child in an
            // expanded slot still leaves its full share free.
            pos += childSize + _spacing;
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child counts at its current size, with no range to shrink or grow
            // in.
            min = preferred = RectTransform.Along(child.Size, axis);
            flexible = 0;
        }
        // Expansion raises small weights only: 0 becomes 1, while 3 stays 3. It also applies to
        // uncontrolled children, whose slot grows although their size does not.
        if (expand) flexible = Math.Max(flexible, 1);
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Widths are summed and the tallest child decides the height.
    /// </summary>
    protected override bool IsVertical => false;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Heights are summed and the widest child decides the width.
    /// </summary>
    protected override bool IsVertical => true;
}
