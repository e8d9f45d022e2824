namespace Stage.UI;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Without
/// <see cref="AllowSwitchOff"/> one is always on (the first member when none is).
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();
    private bool _started;

    /// <summary>True lets the user turn the last toggle off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The enabled members, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return true;
        return false;
    }

    /// <summary>The member that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return t;
        return null;
    }

    /// <summary>Turns every member off, even without <see cref="AllowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    internal bool IsMember(Toggle t) => _toggles.Contains(t);

    internal void Register(Toggle t)
    {
        if (_toggles.Contains(t)) return;
        _toggles.Add(t);
        // Until Start the members are still joining (a template builds them one by one).
        if (_started) EnsureValidState();
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    protected internal override void Start()
    {
        _started = true;
        EnsureValidState();
    }

    /// <summary>At most one on (the first that is), and one on unless switching off is allowed.</summary>
    private void EnsureValidState()
    {
        var on = ActiveToggle();
        if (on is not null) NotifyOn(on, notify: true);
        else if (!AllowSwitchOff && _toggles.Count > 0 && IsActiveAndEnabled) _toggles[0].IsOn = true;
    }
}
