/*
 * Holds one prebuilt delegate per UI event kind, each calling a handler inside its own try block.
 * The constructor fills them through CreateCalls; Deliver and UpdateHover then set _current before
 * passing one to the dispatch, because the pointer delegates read that field only when they run.
 * An exception ends in Report, which logs it.
 */
using Stage.Events;

namespace Stage.UI;

public sealed partial class EventSystem
{
    // Made once (a lambda per call would allocate), so delivering an event allocates nothing; each reads the event being delivered.
    private Action<IPointerEnterHandler> _enterCall = null!;
    private Action<IPointerExitHandler> _exitCall = null!;
    private Action<IPointerDownHandler> _downCall = null!;
    private Action<IPointerUpHandler> _upCall = null!;
    private Action<IPointerClickHandler> _clickCall = null!;
    private Action<IBeginDragHandler> _beginDragCall = null!;
    private Action<IDragHandler> _dragCall = null!;
    private Action<IEndDragHandler> _endDragCall = null!;
    private Action<IScrollHandler> _scrollCall = null!;
    private Action<ISelectHandler> _selectCall = null!;
    private Action<IDeselectHandler> _deselectCall = null!;

    /// <summary>
    /// The lambdas capture this instance, which field initialisers cannot do, so the constructor
    /// has to run this before any event is delivered.
    /// </summary>
    private void CreateCalls()
    {
        // Catching per handler lets the loops in UpdateHover finish and _hovered be brought up to
        // date.
        _enterCall = h => { try { h.OnPointerEnter(_current); } catch (Exception e) { Report(h, e); } };
        _exitCall = h => { try { h.OnPointerExit(_current); } catch (Exception e) { Report(h, e); } };
        _downCall = h => { try { h.OnPointerDown(_current); } catch (Exception e) { Report(h, e); } };
        _upCall = h => { try { h.OnPointerUp(_current); } catch (Exception e) { Report(h, e); } };
        _clickCall = h => { try { h.OnPointerClick(_current); } catch (Exception e) { Report(h, e); } };
        _beginDragCall = h => { try { h.OnBeginDrag(_current); } catch (Exception e) { Report(h, e); } };
        _dragCall = h => { try { h.OnDrag(_current); } catch (Exception e) { Report(h, e); } };
        // Release clears Dragging first, so the handler reads false, while PointerDrag is still
        // set.
        _endDragCall = h => { try { h.OnEndDrag(_current); } catch (Exception e) { Report(h, e); } };
        // ScrollDelta is zeroed once delivery returns, so it holds only during the call.
        _scrollCall = h => { try { h.OnScroll(_current); } catch (Exception e) { Report(h, e); } };
        // Takes no event data, so SetSelected leaves _current alone.
        _selectCall = h => { try { h.OnSelect(); } catch (Exception e) { Report(h, e); } };
        _deselectCall = h => { try { h.OnDeselect(); } catch (Exception e) { Report(h, e); } };
    }

    /// <summary>A handler that throws is logged; the gesture and the other handlers go on.</summary>
    private void Report(object handler, Exception e)
    {
        var where = handler is Component c && c.IsAttached ? c.SceneObject.Path : "?";
        _engine.Log.Error($"{handler.GetType().Name} on '{where}' failed handling a UI event: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
