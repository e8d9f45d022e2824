using Stage;
using Stage.Events;
using Stage.UI;

namespace OrvFramework;

/// <summary>A pointer callback: the UI object the event happened on.</summary>
public delegate void VoidDelegate(SceneObject go);

/// <summary>
/// The click relay: turns pointer events on its object into calls of its callback fields. Each field
/// may hold several callbacks, called in the order added. A click on a control that is not
/// interactable (a disabled button) is not relayed.
/// </summary>
public sealed class EventTriggerListener : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, ISelectHandler
{
    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;

    /// <summary>Called every frame while the object holds the keyboard focus.</summary>
    public VoidDelegate? onUpdateSelected;

    /// <summary>The relay of <paramref name="go"/>, added when it has none; null for a missing or destroyed object.</summary>
    public static EventTriggerListener? Get(SceneObject? go)
    {
        if (go is null || !go) return null;
        return go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    /// <summary>The relay of the object of <paramref name="component"/>.</summary>
    public static EventTriggerListener? Get(Component? component) => component is null || !component ? null : Get(component.SceneObject);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Stage.Input.PointerButton.Left) return;
        if (GetComponent<Selectable>() is { } control && !control.IsInteractable()) return;
        onClick?.Invoke(SceneObject);
    }

    public void OnPointerDown(PointerEventData e) => onDown?.Invoke(SceneObject);

    public void OnPointerEnter(PointerEventData e) => onEnter?.Invoke(SceneObject);

    public void OnPointerExit(PointerEventData e) => onExit?.Invoke(SceneObject);

    public void OnPointerUp(PointerEventData e) => onUp?.Invoke(SceneObject);

    public void OnSelect() => onSelect?.Invoke(SceneObject);

    protected override void Update()
    {
        if (onUpdateSelected is not null && Engine.EventSystem.Selected == SceneObject) onUpdateSelected(SceneObject);
    }
}
