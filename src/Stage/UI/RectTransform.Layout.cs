using System.Numerics;

namespace Stage.UI;

public partial class RectTransform
{
    /// <summary>Gives the rect <paramref name="size"/> units along <paramref name="axis"/> (0 width, 1 height), keeping its anchors.</summary>
    public void SetSizeAlongAxis(int axis, float size)
    {
        Sync();
        var span = AnchorSpan(ParentRect());
        if (axis == 0) _sizeDelta.X = size - span.X;
        else _sizeDelta.Y = size - span.Y;
        Recompute();
    }

    /// <summary>
    /// Places the rect along one axis of its parent as a layout does: anchored to the parent's left
    /// (axis 0) or top (axis 1) edge, <paramref name="inset"/> units in, <paramref name="size"/>
    /// units long (null keeps the current size).
    /// </summary>
    public void SetInsetAlongAxis(int axis, float inset, float? size = null)
    {
        Sync();
        var s = size ?? (axis == 0 ? _rect.Width : _rect.Height);
        if (axis == 0)
        {
            _anchorMin.X = _anchorMax.X = 0f;
            _sizeDelta.X = s;
            _anchoredPosition.X = inset + s * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = 1f;
            _sizeDelta.Y = s;
            _anchoredPosition.Y = -inset - s * (1f - _pivot.Y);
        }
        Recompute();
    }

    internal static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
