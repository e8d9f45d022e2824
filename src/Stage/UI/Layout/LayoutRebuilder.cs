namespace Stage.UI;

/// <summary>Marks layouts that must run again in the next layout phase.</summary>
public static class LayoutRebuilder
{
    /// <summary>Asks the layouts that size or place <paramref name="rect"/> to run again before the next draw.</summary>
    public static void MarkDirty(RectTransform rect)
    {
        if (rect.IsAttached && !rect.IsDestroyed) rect.Engine.Ui.Layout.MarkDirty(rect);
    }

    internal static void OnRectChanged(RectTransform rect)
    {
        // Only rects a layout reads or drives matter; the rest would only cost a lookup.
        if (LayoutRunner.HasController(rect) || rect.Parent is RectTransform p && LayoutRunner.HasGroup(p)) MarkDirty(rect);
    }
}
