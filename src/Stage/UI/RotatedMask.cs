using System.Numerics;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>
/// Clips its object and everything below to its rect as it lies on screen, rotation and skew
/// included (<see cref="RectMask"/> clips to the screen-aligned bounds). Drawing only: the pointer
/// is not masked.
/// </summary>
public sealed class RotatedMask : Behaviour
{
    private readonly Vector3[] _world = new Vector3[4];
    private readonly Vector2[] _screen = new Vector2[4];

    /// <summary>The rect transform clipped to.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    internal void Push(DrawList drawList)
    {
        RectTransform.GetWorldCorners(_world);
        for (var i = 0; i < 4; i++) _screen[i] = new Vector2(_world[i].X, drawList.ScreenHeight - _world[i].Y);
        drawList.PushClipPolygon(_screen);
    }
}
