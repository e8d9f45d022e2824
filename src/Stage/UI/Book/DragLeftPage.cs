/*
 * Supplies the left-hand pivots, corner, angle and shading side that DragPageBase reads while it
 * runs the turn.
 */
using System.Numerics;

namespace Stage.UI.Book;

/// <summary>Turning the left page back to the right, by its bottom left corner.</summary>
public sealed class DragLeftPage(UIBook book, TheDraggingPage frontPage, TheDraggingPage backPage, Vector3 startPos)
    : DragPageBase(book, frontPage, backPage, startPos)
{
    public override Vector2 GetClippingMaskPivot() => new(0, mBookModel.ClippingPivotY);

    public override Vector2 GetPagePivot() => new(1, 0);

    public override Vector3 GetBookCorner() => mBookModel.LeftCorner;

    /// <summary>
    /// From a bottom-right pivot the bottom edge runs towards −x, so a fold straight left (180°)
    /// gives 360°, upright.
    /// </summary>
    public override Quaternion GetValidAngle(float angle) => RotationZ(angle + 180);

    protected override float BindingSide => 1f;

    protected override Page PageBeneath => mBook.LeftPage;
}
