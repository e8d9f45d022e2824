namespace Stage.UI;

/// <summary>Where rect transforms report changes that layout cares about.</summary>
internal static class UiEvents
{
    public static void RectChanged(RectTransform rect)
    {
        if (rect.IsAttached) LayoutRebuilder.OnRectChanged(rect);
    }

    public static void HierarchyChanged(RectTransform rect)
    {
        if (rect.IsAttached) LayoutRebuilder.OnHierarchyChanged(rect);
    }
}
