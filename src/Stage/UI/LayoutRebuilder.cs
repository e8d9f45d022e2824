namespace Stage.UI;

/// <summary>Marks layouts that must run again before the next draw.</summary>
public static class LayoutRebuilder
{
    /// <summary>Asks the layouts that place <paramref name="rect"/> (and that it places) to run again this frame.</summary>
    public static void MarkDirty(RectTransform rect) { }

    internal static void OnRectChanged(RectTransform rect) { }

    internal static void OnHierarchyChanged(RectTransform rect) { }
}
