using Stage.Events;

namespace Stage.UI.Book;

/// <summary>A drag area that hands the event system's drag notifications to the book.</summary>
public sealed class DragButton : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Action? _onBeginDrag;
    private Action? _onDrag;
    private Action? _onEndDrag;

    public void Init(Action onBeginDrag, Action onDrag, Action onEndDrag) =>
        (_onBeginDrag, _onDrag, _onEndDrag) = (onBeginDrag, onDrag, onEndDrag);

    public void OnBeginDrag(PointerEventData e) => _onBeginDrag?.Invoke();

    public void OnDrag(PointerEventData e) => _onDrag?.Invoke();

    public void OnEndDrag(PointerEventData e) => _onEndDrag?.Invoke();
}
