using System.Numerics;
using Stage.Text;

namespace Stage.UI;

public partial class RectTransform
{
    private Rect _bounds;
    private bool _boundsKnown;
    // Texts measured their glyphs with the fonts of then: a new main face anywhere forgets every branch.
    private int _boundsFonts;
    private bool _boundsEmpty;
    private bool _boundsLimited;

    /// <summary>
    /// Where this branch can draw or be hit, in local units: true with <paramref name="bounds"/>
    /// when everything below stays inside it, false when some part may reach anywhere (a text past
    /// its rect, a graphic of unknown extent, a plain transform). Inactive parts count too, so activating one
    /// never needs telling; an empty branch gives true and an empty rect (<paramref name="empty"/>).
    /// </summary>
    internal bool TryGetBranchBounds(out Rect bounds, out bool empty)
    {
        if (!BoundsKnown) MeasureBranch();
        bounds = _bounds;
        empty = _boundsEmpty;
        return _boundsLimited;
    }

    /// <summary>This branch's bounds changed: forget them here and in every branch above.</summary>
    internal void InvalidateBounds()
    {
        // A branch is only measured after the branches below it, so above a forgotten one all are forgotten.
        for (var t = this; t is not null && t.BoundsKnown; t = t.Parent as RectTransform) t._boundsKnown = false;
    }

    private bool BoundsKnown => _boundsKnown && _boundsFonts == FontLibrary.MainFaceChanges;

    private void MeasureBranch()
    {
        _boundsFonts = FontLibrary.MainFaceChanges;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var limited = true;
        var components = SceneObject.ComponentList;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectMask { IsActiveAndEnabled: true }) masked = true;
        for (var i = 0; i < components.Count && limited && !masked; i++)
        {
            if (components[i] is not Graphic g) continue;
            if (!g.StaysInsideRect) limited = false;
            else
            {
                var reach = g.Reach(_rect);
                Include(ref min, ref max, reach.Min, reach.Max);
            }
        }
        var children = ChildList;
        for (var i = 0; i < children.Count && limited && !masked; i++)
        {
            if (children[i] is not RectTransform child || !child.TryGetBranchBounds(out var b, out var empty)) { limited = false; break; }
            if (empty) continue;
            var m = LocalMatrix(child);
            Include(ref min, ref max, Vector2.Transform(b.Min, m), Vector2.Transform(b.Max, m));
            Include(ref min, ref max, Vector2.Transform(new Vector2(b.XMin, b.YMax), m), Vector2.Transform(new Vector2(b.XMax, b.YMin), m));
        }
        // A mask cuts drawing and hits at its rect, whatever lies below.
        if (masked) { limited = true; min = _rect.Min; max = _rect.Max; }
        _boundsLimited = limited;
        _boundsEmpty = limited && min.X > max.X;
        _bounds = _boundsEmpty || !limited ? default : Rect.FromMinMax(min, max);
        _boundsKnown = true;
    }

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    private static void Include(ref Vector2 min, ref Vector2 max, Vector2 a, Vector2 b)
    {
        min = Vector2.Min(min, Vector2.Min(a, b));
        max = Vector2.Max(max, Vector2.Max(a, b));
    }
}
