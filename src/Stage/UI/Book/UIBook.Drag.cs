using System.Collections;
using System.Numerics;
using Stage.Events;

namespace Stage.UI.Book;

public sealed partial class UIBook : IPointerClickHandler
{
    // How high the corner is lifted when a turn is asked for without a drag, in page diagonals.
    private const float TurnLift = 0.2f;

    private Routine? _animation;
    private Action? _animationComplete;
    private int _idAtRest = -1;

    /// <summary>Drag begin on the right corner: lifts the right leaf unless it is the last page.</summary>
    public void OnMouseDragRightPage() => BeginRight(PointerInBook(), true);

    /// <summary>Drag begin on the left corner: lifts the left leaf back unless the spread is the first.</summary>
    public void OnMouseDragLeftPage() => BeginLeft(PointerInBook(), true);

    /// <summary>Drag move on either corner.</summary>
    public void OnUpdateDrag()
    {
        if (IsDragging) _dragPage?.UpdateDrag();
    }

    public void OnEndDragRightPage() => EndDrag();

    public void OnEndDragLeftPage() => EndDrag();

    /// <summary>Turns to the next spread as if the right corner were thrown over; false on the last one or while a leaf is held.</summary>
    public bool TurnNext()
    {
        if (IsDragging || !BeginRight(Model.RightCorner + new Vector3(0, Model.PageDiagonal * TurnLift, 0), false)) return false;
        FlipAni(Model.LeftCorner, () => CurrentLeftId += 2);
        return true;
    }

    /// <summary>Turns back to the previous spread as if the left corner were thrown over; false on the first one or while a leaf is held.</summary>
    public bool TurnPrevious()
    {
        if (IsDragging || !BeginLeft(Model.LeftCorner + new Vector3(0, Model.PageDiagonal * TurnLift, 0), false)) return false;
        FlipAni(Model.RightCorner, () => { });
        return true;
    }

    /// <summary>A click on a page's outer half turns that page.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var x = World2LocalPos(new Vector3(e.Position, 0)).X - Model.BottomCenter.X;
        if (x > Model.PageWidth / 2) TurnNext();
        else if (x < -Model.PageWidth / 2) TurnPrevious();
    }

    /// <summary>Whether a leaf let go now falls to the left: its corner is left of the binding.</summary>
    public bool FallsLeft() => Model.CurrentPageCorner.X < Model.BottomCenter.X;

    /// <summary>Lets the current leaf fall to <paramref name="target"/> over <see cref="AniDuration"/>, then runs <paramref name="onComplete"/> and rests.</summary>
    public void FlipAni(Vector3 target, Action onComplete)
    {
        _animationComplete = onComplete;
        _animation = StartCoroutine(PageAni(target, AniDuration));
    }

    private bool BeginRight(Vector3 point, bool dragging)
    {
        FinishAnimation();
        if (CurrentLeftId >= BookSprites.Length - 1) return false;
        IsDragging = dragging;
        _dragPage = new DragRightPage(this, _leftSideOfPage, _rightSideOfPage, _rightPage.Transform.Position);
        _dragPage.BeginDragPage(point);
        UpdateID(true);
        _dragPage.UpdateDrag();
        return true;
    }

    private bool BeginLeft(Vector3 point, bool dragging)
    {
        FinishAnimation();
        if (CurrentLeftId <= 0) return false;
        _dragPage = new DragLeftPage(this, _rightSideOfPage, _leftSideOfPage, _leftPage.Transform.Position);
        _dragPage.BeginDragPage(point);
        IsDragging = dragging;
        CurrentLeftId -= 2;
        UpdateID(true);
        _dragPage.UpdateDrag();
        return true;
    }

    private void EndDrag()
    {
        if (!IsDragging || _dragPage is null) return;
        IsDragging = false;
        var isLeft = FallsLeft();
        _dragPage.EndDragPage(() =>
        {
            if (isLeft) CurrentLeftId += 2;
        });
    }

    private IEnumerator PageAni(Vector3 target, float duration)
    {
        var model = Model;
        var velocity = (target - model.ClickPoint) / Math.Max(duration, 1e-3f);
        var symbol = target.X - model.ClickPoint.X;
        while (true)
        {
            yield return null;
            model.ClickPoint += velocity * Time.DeltaTime;
            _dragPage?.UpdateDrag();
            if (symbol > 0 ? model.ClickPoint.X >= target.X : model.ClickPoint.X <= target.X) break;
        }
        _animation = null;
        Complete();
    }

    // A leaf caught while it falls lands at once, so the new drag starts from settled page ids.
    private void FinishAnimation()
    {
        if (_animation is null) return;
        StopCoroutine(_animation);
        _animation = null;
        Complete();
    }

    private void Complete()
    {
        var complete = _animationComplete;
        _animationComplete = null;
        complete?.Invoke();
        ResetState();
        if (CurrentLeftId == _idAtRest) return;
        _idAtRest = CurrentLeftId;
        PageChanged?.Invoke(CurrentLeftId);
    }

    private void ResetState()
    {
        UpdateID(false);
        _leftSideOfPage.SetActivevState(false);
        _rightSideOfPage.SetActivevState(false);
        _leftPage.Shadow?.SetVisible(false);
        _rightPage.Shadow?.SetVisible(false);
        _dragPage = null;
    }
}
