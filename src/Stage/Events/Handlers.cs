namespace Stage.Events;

/// <summary>Implemented by behaviours that react to pointer input on their object.</summary>
public interface IEventHandler { }

public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>Something that shows a text: labels, input fields. Tests and scripts read it.</summary>
public interface ITextView
{
    string Text { get; }
}

/// <summary>Something that takes typed text: input fields.</summary>
public interface ITextEntry
{
    /// <summary>Replaces the content as if the user had selected all and typed <paramref name="text"/>.</summary>
    void TypeReplacing(string text);
}
