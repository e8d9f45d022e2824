using System.Numerics;
using Stage.UI;

namespace OrvFramework;

/// <summary>Where a tip's pill goes: the first of its heights at which it covers no control of the open forms.</summary>
internal static class TipPlacement
{
    /// <summary>
    /// Moves <paramref name="pill"/> (a child of <paramref name="tip"/>'s root) to the first of
    /// <paramref name="heights"/> (anchored y, in units) where it overlaps no active control of
    /// another open form; where every height covers one, the height that covers the fewest.
    /// </summary>
    public static void Place(UIFormBase tip, RectTransform pill, IReadOnlyList<float> heights)
    {
        if (heights.Count == 0 || GameEntry.UI?.UIManager is not { } manager) return;
        var controls = new List<Rect>();
        foreach (var form in manager.mOpenUIFormLst)
        {
            if (form == tip || !form) continue;
            foreach (var control in form.SceneObject.GetComponentsInChildren<Selectable>())
                if (control.Enabled && control.Transform is RectTransform rect) controls.Add(rect.GetScreenRect());
        }
        // The pill is measured at full size: a tip opens from scale 0.
        var scale = tip.Transform.LocalScale;
        tip.Transform.LocalScale = Vector3.One;
        var best = heights[0];
        var fewest = int.MaxValue;
        foreach (var y in heights)
        {
            pill.AnchoredPosition = new Vector2(pill.AnchoredPosition.X, y);
            var covered = Covered(pill.GetScreenRect(), controls);
            if (covered >= fewest) continue;
            (best, fewest) = (y, covered);
            if (covered == 0) break;
        }
        pill.AnchoredPosition = new Vector2(pill.AnchoredPosition.X, best);
        tip.Transform.LocalScale = scale;
    }

    private static int Covered(Rect pill, List<Rect> controls)
    {
        var n = 0;
        foreach (var c in controls)
            if (c.Width > 0 && c.Height > 0 && pill.X < c.XMax && c.X < pill.XMax && pill.Y < c.YMax && c.Y < pill.YMax) n++;
        return n;
    }
}
