using System.Numerics;

namespace Stage.UI.Book;

/// <summary>
/// Turning a leaf: each frame the dragged corner is limited to where a leaf fixed at the binding
/// can be, the fold mask is laid along the fold, and the back face is placed at the corner.
/// </summary>
public abstract class DragPageBase : IDragPage
{
    private const float Degrees = 57.29578f;

    protected readonly UIBook mBook;
    protected readonly BookModel mBookModel;
    protected readonly TheDraggingPage mFrontPage;
    protected readonly TheDraggingPage mBackPage;
    protected readonly Vector3 mStartPos;
    protected readonly RectTransform mClippingMask;

    /// <summary>A turn of the leaf with <paramref name="frontPage"/> lying flat and <paramref name="backPage"/> at the corner, both starting at world position <paramref name="startPos"/> (the resting page's).</summary>
    protected DragPageBase(UIBook book, TheDraggingPage frontPage, TheDraggingPage backPage, Vector3 startPos)
    {
        mBook = book;
        mBookModel = book.Model;
        mFrontPage = frontPage;
        mBackPage = backPage;
        mStartPos = startPos;
        mClippingMask = book.GetClippingMask();
    }

    /// <summary>The face that lies flat until the fold reaches it.</summary>
    public TheDraggingPage FrontPage => mFrontPage;

    /// <summary>The face that follows the corner.</summary>
    public TheDraggingPage BackPage => mBackPage;

    public virtual Vector2 GetClippingMaskPivot() => new(1, mBookModel.ClippingPivotY);

    public virtual Vector2 GetPagePivot() => Vector2.Zero;

    public virtual Vector3 GetBookCorner() => mBookModel.RightCorner;

    public virtual Quaternion GetValidAngle(float angle) => RotationZ(angle);

    /// <summary>Which way from the fold the binding lies along the mask's x axis: −1 for a right leaf, 1 for a left one.</summary>
    protected virtual float BindingSide => -1f;

    /// <summary>The resting page the leaf uncovers.</summary>
    protected abstract Page PageBeneath { get; }

    public void BeginDragPage(Vector3 point)
    {
        mClippingMask.Pivot = GetClippingMaskPivot();
        mBookModel.ClickPoint = point;
        mFrontPage.BeginDragPage(mStartPos, GetPagePivot());
        mBackPage.BeginDragPage(mStartPos, GetPagePivot());
        // Shading: on the leaf along the fold, and cast beyond the fold onto the page uncovered.
        mFrontPage.Shadow?.SetVisible(false);
        if (mBackPage.Shadow is { } back)
        {
            back.SetVisible(true);
            back.SetReach(-BindingSide);
        }
        if (PageBeneath.Shadow is { } cast)
        {
            cast.SetVisible(true);
            cast.SetReach(-BindingSide);
        }
    }

    public void UpdateDrag()
    {
        if (mBook.IsDragging) mBookModel.ClickPoint = mBook.PointerInBook();
        mBackPage.SetParent(mClippingMask, true);
        mFrontPage.SetParent(mBook.Rect, true);
        mBookModel.CurrentPageCorner = mBookModel.CalculateDraggingCorner(mBookModel.ClickPoint);
        var bottomCrossPoint = UpdateClippingMask();
        UpdateBackSide(bottomCrossPoint);
        mFrontPage.SetParent(mClippingMask, true);
        mFrontPage.ResetShadowData();
        mFrontPage.Transform.SetAsFirstSibling();
        mBackPage.SetShadowFollow(mClippingMask);
        PageBeneath.Shadow?.Follow(mClippingMask);
    }

    public void EndDragPage(Action complete)
    {
        var target = mBook.FallsLeft() ? mBookModel.LeftCorner : mBookModel.RightCorner;
        mBook.FlipAni(target, complete);
    }

    /// <summary>Lays the fold mask along the fold; returns where the fold meets the bottom edge.</summary>
    public Vector3 UpdateClippingMask()
    {
        var angle = mBookModel.CalculateFoldAngle(mBookModel.CurrentPageCorner, GetBookCorner(), out var bottomCrossPoint);
        mClippingMask.Rotation = RotationZ(angle > 0 ? angle - 90 : angle + 90);
        mClippingMask.LocalPosition = bottomCrossPoint;
        return bottomCrossPoint;
    }

    /// <summary>Puts the back face's outer corner on the dragged corner, its bottom edge towards the fold.</summary>
    public void UpdateBackSide(Vector3 bottomCrossPoint)
    {
        mBackPage.Transform.Position = mBook.Local2WorldPos(mBookModel.CurrentPageCorner);
        var v = bottomCrossPoint - mBookModel.CurrentPageCorner;
        mBackPage.Transform.Rotation = GetValidAngle(MathF.Atan2(v.Y, v.X) * Degrees);
    }

    protected static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees / Degrees);
}
