using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>One tab of a <see cref="TabControl"/>: its button on its own object and its selected look in the child "Select".</summary>
public class TabControlEntity : OrvOtherComponent
{
    /// <summary>The name of the child that holds the selected look and content.</summary>
    public const string PanelName = "Select";

    private Button? _tab;
    private SceneObject? _panel;
    private bool _tabLooked;
    private bool _panelLooked;

    /// <summary>The tab's 1-based position among its tab control's entries (from the template).</summary>
    public int Id;

    /// <summary>The button on the tab's own object, looked up on first use and kept; null when there is none.</summary>
    public Button? Tab
    {
        get
        {
            if (!_tabLooked) (_tab, _tabLooked) = (GetComponent<Button>(), true);
            return _tab;
        }
    }

    /// <summary>The child "Select", looked up on first use and kept; null when there is none.</summary>
    public SceneObject? Panel
    {
        get
        {
            if (!_panelLooked) (_panel, _panelLooked) = (Transform.Find(PanelName)?.SceneObject, true);
            return _panel;
        }
    }
}
