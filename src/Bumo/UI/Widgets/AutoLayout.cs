using System.Numerics;
using Stage.UI;

namespace OrvFramework;

/// <summary>Sizes a grid's cells every frame so that <see cref="X"/> columns by <see cref="Y"/> rows fill the rectangle.</summary>
public class AutoLayout : FrameDecoration
{
    /// <summary>The grid; defaults to the one on this object.</summary>
    public GridLayoutGroup? Group;

    /// <summary>The rectangle to fill; defaults to this object's.</summary>
    public RectTransform? Rect;

    /// <summary>Columns.</summary>
    public float X = 4;

    /// <summary>Rows.</summary>
    public float Y = 2;

    public override void OnUpdate()
    {
        if (!Group || !Rect || X <= 0 || Y <= 0) return;
        var size = Rect!.Rect.Size;
        var padding = Group!.Padding;
        var spacing = Group.Spacing;
        var cell = new Vector2(
            (size.X - padding.Left - padding.Right - spacing.X * (X - 1)) / X,
            (size.Y - padding.Top - padding.Bottom - spacing.Y * (Y - 1)) / Y);
        // Setting an equal size would still mark the layout dirty and rebuild it every frame.
        if (Group.CellSize != cell) Group.CellSize = cell;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        Group ??= GetComponent<GridLayoutGroup>();
        Rect ??= Transform as RectTransform;
    }
}
