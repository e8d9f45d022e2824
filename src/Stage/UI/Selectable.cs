using Stage.Events;

namespace Stage.UI;

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of the controls a user works with (buttons, toggles, sliders, input fields): an
/// interactable flag that canvas groups can override, and a colour tint of a target graphic for
/// the normal, highlighted (hovered), pressed, selected (focused) and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private SelectionState _shown = (SelectionState)(-1);
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private float _fadeLength;
    private bool _groupsAllow;
    private int _groupsVersion = -1;
    private int _hierarchyVersion = -1;

    /// <summary>False makes the control ignore the pointer and show its disabled colour.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UpdateState(instant: false); }
    }

    /// <summary>The graphic tinted by the state colours; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while focused; the normal white by default, so a clicked button does not stay marked.</summary>
    public Color SelectedColor { get; set; } = Color.White;
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Multiplies the state colour (brightens above 1).</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds a tint change takes (unscaled time); 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while the left button that went down on the control is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True while this control has the keyboard focus of the event system.</summary>
    public bool IsSelected => IsAttached && UiFocus.IsSelected(this);

    /// <summary>Interactable itself, enabled, and allowed by the canvas groups above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && GroupsAllow();

    /// <summary>What the canvas groups above say, asked again only after a group or the hierarchy changed.</summary>
    private bool GroupsAllow()
    {
        var groups = CanvasGroup.Version;
        var hierarchy = Stage.Transform.HierarchyVersion;
        if (groups != _groupsVersion || hierarchy != _hierarchyVersion)
        {
            _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
            _groupsVersion = groups;
            _hierarchyVersion = hierarchy;
        }
        return _groupsAllow;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateState(instant: true);

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        _fadeLength = 0;
        _shown = (SelectionState)(-1);
        if (TargetGraphic is { } g) g.Tint = Color.White;
    }

    protected internal override void Update()
    {
        // A group above may have changed; the groups are asked again only when one did.
        UpdateState(instant: false);
        if (_fadeLength <= 0 || TargetGraphic is not { } g) return;
        _fadeElapsed += Time.UnscaledDeltaTime;
        var t = Math.Min(1f, _fadeElapsed / _fadeLength);
        g.Tint = ColorMath.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fadeLength = 0;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        UpdateState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != Input.PointerButton.Left) return;
        IsPointerDown = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != Input.PointerButton.Left) return;
        IsPointerDown = false;
        UpdateState(instant: false);
    }

    /// <summary>The tint for a state.</summary>
    protected Color ColorFor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        var k = ColorMultiplier;
        return k == 1f ? c : new Color(c.R * k, c.G * k, c.B * k, c.A * k);
    }

    /// <summary>Shows <paramref name="state"/>; derived controls may add their own transitions.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (TargetGraphic is not { } g) return;
        var to = ColorFor(state);
        if (instant || FadeDuration <= 0 || !IsActiveAndEnabled)
        {
            g.Tint = to;
            _fadeLength = 0;
            return;
        }
        _fadeFrom = g.Tint;
        _fadeTo = to;
        _fadeElapsed = 0;
        _fadeLength = FadeDuration;
    }

    /// <summary>Re-evaluates the state and starts its transition when it changed.</summary>
    protected void UpdateState(bool instant)
    {
        if (!IsAttached) return;
        var state = CurrentState;
        if (state == _shown) return;
        _shown = state;
        DoStateTransition(state, instant);
    }
}
