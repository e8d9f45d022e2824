using Stage.UI;

namespace Stage;

public sealed partial class Engine
{
    private UiSystem? _ui;

    /// <summary>Canvases and UI layout of this engine; plugged into the layout phase on first use.</summary>
    public UiSystem Ui
    {
        get
        {
            if (_ui is not null) return _ui;
            _ui = new UiSystem();
            AddSystem(LoopPhase.Layout, _ui);
            return _ui;
        }
    }
}
