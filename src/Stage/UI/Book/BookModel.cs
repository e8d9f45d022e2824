using System.Numerics;

namespace Stage.UI.Book;

/// <summary>
/// A book's geometry and pointer state, in the book's local units (origin at its pivot, y up):
/// the binding's ends, the bottom corners, where the dragged corner is and where the pointer is.
/// </summary>
public sealed record BookModel
{
    /// <summary>Half the book's width: one page.</summary>
    public float PageWidth;

    /// <summary>Diagonal of one page: √(height² + <see cref="PageWidth"/>²).</summary>
    public float PageDiagonal;

    /// <summary>Bottom end of the binding.</summary>
    public Vector3 BottomCenter;

    /// <summary>Top end of the binding.</summary>
    public Vector3 TopCenter;

    /// <summary>Where the dragged corner is drawn now.</summary>
    public Vector3 CurrentPageCorner;

    public Vector3 RightCorner;

    public Vector3 LeftCorner;

    /// <summary>The pointer, or the pointer the release animation moves.</summary>
    public Vector3 ClickPoint;

    /// <summary>Vertical pivot of the fold mask: the fold's bottom crossing sits this far up its height.</summary>
    public float ClippingPivotY;

    private const float Degrees = 57.29578f;

    /// <summary>
    /// Where a corner pulled to <paramref name="click"/> can be: within a page width of the
    /// binding's bottom and a page diagonal of its top, as a leaf fixed at the binding allows.
    /// </summary>
    public Vector3 CalculateDraggingCorner(Vector3 click) => LimitTopCenter(LimitBottomCenter(click));

    /// <summary><paramref name="click"/>, or its projection onto the circle of radius <see cref="PageWidth"/> about <see cref="BottomCenter"/> when outside it.</summary>
    public Vector3 LimitBottomCenter(Vector3 click)
    {
        var v = click - BottomCenter;
        if (new Vector2(v.X, v.Y).Length() < PageWidth) return click;
        var theta = MathF.Atan2(v.Y, v.X);
        return BottomCenter + new Vector3(PageWidth * MathF.Cos(theta), PageWidth * MathF.Sin(theta), 0);
    }

    /// <summary><paramref name="corner"/>, or its projection onto the circle of radius <see cref="PageDiagonal"/> about <see cref="TopCenter"/> when beyond it.</summary>
    public Vector3 LimitTopCenter(Vector3 corner)
    {
        var v = corner - TopCenter;
        if (new Vector2(v.X, v.Y).Length() <= PageDiagonal) return corner;
        var theta = MathF.Atan2(v.Y, v.X);
        return TopCenter + new Vector3(PageDiagonal * MathF.Cos(theta), PageDiagonal * MathF.Sin(theta), 0);
    }

    /// <summary>
    /// The fold of a leaf whose <paramref name="bookCorner"/> lies at <paramref name="corner"/>: the
    /// perpendicular bisector of the two, met with the bottom edge at <paramref name="bottomCrossPoint"/>
    /// (held at the binding when it would pass it). Returns the fold's angle in degrees, −90 to 90.
    /// </summary>
    public float CalculateFoldAngle(Vector3 corner, Vector3 bookCorner, out Vector3 bottomCrossPoint)
    {
        var mid = (corner + bookCorner) / 2;
        var d = bookCorner - mid;
        var e = mid.X - d.Y * MathF.Tan(MathF.Atan2(d.Y, d.X));
        float c = BottomCenter.X, b = bookCorner.X;
        var x = c > MathF.Min(e, b) && c < MathF.Max(e, b) ? c : e;
        bottomCrossPoint = new Vector3(x, BottomCenter.Y, 0);
        var v = bottomCrossPoint - mid;
        // A corner on the bottom edge itself folds straight up, where the quotient has no value.
        if (v.X == 0 && v.Y == 0) return 90f;
        return MathF.Atan(v.Y / v.X) * Degrees;
    }
}
