using System.Drawing;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>Draws a canvas's tree: pre-order, so a parent is below its children and later siblings are on top.</summary>
internal static class CanvasDraw
{
    public static void Render(Canvas canvas, DrawList drawList, UiDrawContext context)
    {
        context.Begin(drawList);
        // A canvas drawn as its own layer still fades with the groups above it.
        var alpha = CanvasGroup.AlphaAt(canvas.Transform.Parent);
        Walk(canvas.Transform, canvas, alpha, context);
    }

    private static void Walk(Transform t, Canvas canvas, float alpha, UiDrawContext context)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.ComponentList;
        var clipped = false;
        var polygon = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c != canvas && c.IsLayer && c.IsActiveAndEnabled:
                    if (clipped) context.DrawList.PopClip();
                    if (polygon) context.DrawList.PopClipPolygon();
                    return; // drawn as its own layer
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask m when m.IsActiveAndEnabled && !clipped && t is RectTransform mrt:
                    context.DrawList.PushClip(ClipRect(mrt, context.DrawList.ScreenHeight));
                    clipped = true;
                    break;
                case RotatedMask r when r.IsActiveAndEnabled && !polygon:
                    r.Push(context.DrawList);
                    polygon = true;
                    break;
            }
        }
        if (t is RectTransform rt && alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                context.Prepare(g, rt, alpha);
                g.PopulateGuarded(context);
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, alpha, context);
        if (clipped) context.DrawList.PopClip();
        if (polygon) context.DrawList.PopClipPolygon();
    }

    /// <summary>The mask's screen bounds in draw-list pixels (origin top left).</summary>
    internal static RectangleF ClipRect(RectTransform rect, int screenHeight)
    {
        var r = rect.GetScreenRect();
        return new RectangleF(r.X, screenHeight - r.YMax, r.Width, r.Height);
    }
}
