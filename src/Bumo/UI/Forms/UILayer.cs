namespace OrvFramework;

/// <summary>Per-group drawing order: each group keeps a running top order that opening forms raise and closing forms lower, by 10 each.</summary>
public sealed class UILayer
{
    /// <summary>Current top order by group id.</summary>
    public readonly Dictionary<byte, ushort> mUILayerDict = new();

    /// <summary>Starts every group's top order at its base order; a later group with the same id replaces an earlier one.</summary>
    public void Init(UIGroup[] groups)
    {
        mUILayerDict.Clear();
        foreach (var group in groups)
            if (group is not null) mUILayerDict[group.Id] = group.BaseOrder;
    }

    /// <summary>
    /// Raises (<paramref name="isAdd"/>) or lowers the form's group top by 10 and gives the form the new top as its
    /// drawing order. A group the layer does not hold changes nothing.
    /// </summary>
    public void SetSortingOrder(UIFormBase form, bool isAdd)
    {
        if (!mUILayerDict.TryGetValue(form.GroupId, out var top)) return;
        // Orders stay inside 0..65535 rather than wrapping round to the other end.
        top = (ushort)Math.Clamp(top + (isAdd ? 10 : -10), 0, ushort.MaxValue);
        mUILayerDict[form.GroupId] = top;
        if (form.CurrCavas is { } canvas) canvas.SortingOrder = top;
    }
}
