using System.Numerics;

namespace Stage.UI;

/// <summary>
/// Finds the top-most graphic under a UI screen point: layer canvases from the last drawn, inside
/// each the reverse of drawing order (later siblings and children first). Graphics that are not
/// raycast targets, lie in a branch whose canvas group does not block raycasts, or lie outside a
/// mask are passed over.
/// </summary>
internal static class UiRaycaster
{
    public static Graphic? Raycast(UiSystem ui, Vector2 point)
    {
        var layers = ui.LayerCanvases;
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var canvas = layers[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = Walk(canvas.Transform, canvas, point, CanvasGroup.BlocksRaycastsAt(canvas.Transform.Parent));
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? Walk(Transform t, Canvas canvas, Vector2 point, bool blocks)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        if (canvas.Culls && t is RectTransform branch && Misses(branch, point)) return null;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c != canvas && c.IsLayer && c.IsActiveAndEnabled:
                    return null; // searched as its own layer
                case CanvasGroup g when g.IsActiveAndEnabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled && t is RectTransform mrt && !mrt.GetScreenRect().Contains(point):
                    return null; // the same bounds the drawing is clipped to
            }
        }
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Walk(children[i], canvas, point, blocks);
            if (hit is not null) return hit;
        }
        if (!blocks || t is not RectTransform) return null;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.Raycast(point)) return g;
        return null;
    }

    /// <summary>True when no part of the branch can be hit at <paramref name="point"/>, so it need not be searched.</summary>
    private static bool Misses(RectTransform branch, Vector2 point)
    {
        if (!branch.TryGetBranchBounds(out var bounds, out var empty)) return false;
        if (empty) return true;
        var (min, max) = CanvasDraw.ScreenBox(branch, bounds);
        return point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y;
    }
}
