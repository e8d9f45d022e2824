namespace Stage.UI;

/// <summary>Which selectable has the keyboard focus; the event system keeps it.</summary>
internal static class UiFocus
{
    public static bool IsSelected(Selectable s) => s.Engine.EventSystem.Selected == s.SceneObject;
}
