using Stage.UI;

namespace Stage;

public sealed partial class Engine
{
    private UiSystem? _ui;
    private EventSystem? _events;

    /// <summary>Canvases and UI layout of this engine; plugged into the layout phase on first use, with the event system.</summary>
    public UiSystem Ui
    {
        get
        {
            if (_ui is not null) return _ui;
            _ui = new UiSystem();
            AddSystem(LoopPhase.Layout, _ui);
            _ = EventSystem;
            return _ui;
        }
    }

    /// <summary>The UI event system of this engine; plugged into the input phase, after the input system, on first use.</summary>
    public EventSystem EventSystem
    {
        get
        {
            if (_events is not null) return _events;
            _events = new EventSystem(this);
            AddSystem(LoopPhase.Input, _events);
            return _events;
        }
    }
}
