using System.Drawing;
using System.Numerics;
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
        if (canvas.Culls && t is RectTransform branch && !MayShow(branch, context.DrawList)) return;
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
                if (canvas.Culls && g.StaysInsideRect && !Overlaps(rt, g.Reach(rt.Rect), context.DrawList)) continue;
                context.Prepare(g, rt, alpha);
                g.PopulateGuarded(context);
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, alpha, context);
        if (clipped) context.DrawList.PopClip();
        if (polygon) context.DrawList.PopClipPolygon();
    }

    /// <summary>False when nothing of the branch can reach the visible part of the screen (the clip in force, or the screen).</summary>
    internal static bool MayShow(RectTransform branch, DrawList drawList)
    {
        if (!branch.TryGetBranchBounds(out var bounds, out var empty)) return true;
        return !empty && Overlaps(branch, bounds, drawList);
    }

    /// <summary>
    /// Screen pixels a graphic may draw past what it declares: a text's glyph bitmaps are padded,
    /// rounded out to whole pixels and snapped to the pixel grid (a few pixels at most).
    /// </summary>
    private const float Bleed = 8f;

    private static bool Overlaps(RectTransform rt, Rect local, DrawList drawList)
    {
        var (min, max) = ScreenBox(rt, local);
        var h = drawList.ScreenHeight;
        var visible = drawList.CurrentClip ?? new RectangleF(0, 0, drawList.ScreenWidth, h);
        // Touching edges count as overlapping: only what is wholly apart is skipped.
        return max.X + Bleed >= visible.Left && min.X - Bleed <= visible.Right
            && h - min.Y + Bleed >= visible.Top && h - max.Y - Bleed <= visible.Bottom;
    }

    /// <summary>The UI screen box (pixels, origin bottom left) around a local rect of <paramref name="rt"/>.</summary>
    internal static (Vector2 Min, Vector2 Max) ScreenBox(RectTransform rt, Rect local)
    {
        var m = rt.LocalToWorldMatrix;
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The mask's screen bounds in draw-list pixels (origin top left).</summary>
    internal static RectangleF ClipRect(RectTransform rect, int screenHeight)
    {
        var r = rect.GetScreenRect();
        return new RectangleF(r.X, screenHeight - r.YMax, r.Width, r.Height);
    }
}
