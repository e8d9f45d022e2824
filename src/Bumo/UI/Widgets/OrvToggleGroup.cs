namespace OrvFramework;

/// <summary>
/// Keeps at most one of its <see cref="OrvToggle"/>s on (unless a member refuses to change), and
/// with <see cref="AllowSwitchOff"/> false keeps one on once any has been on. Toggles register
/// themselves while enabled.
/// </summary>
public class OrvToggleGroup : OrvOtherComponent
{
    private readonly List<OrvToggle> _toggles = new();

    /// <summary>Whether all toggles of the group may be off at once.</summary>
    public bool AllowSwitchOff;

    /// <summary>The registered toggles, in registration order.</summary>
    public IReadOnlyList<OrvToggle> Toggles => _toggles;

    /// <summary>Adds <paramref name="toggle"/> unless it is listed already.</summary>
    public void RegisterToggle(OrvToggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    /// <summary>Removes <paramref name="toggle"/> if it is listed.</summary>
    public void RemoveToggle(OrvToggle toggle) => _toggles.Remove(toggle);

    /// <summary>Whether any listed toggle is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return true;
        return false;
    }

    /// <summary>The listed toggles that are on, in list order.</summary>
    public IEnumerable<OrvToggle> ActiveToggle() => _toggles.Where(static t => t.IsOn).ToArray();

    /// <summary>Switches every listed toggle but <paramref name="toggle"/> off, in list order; throws <see cref="ArgumentException"/> when it is not listed.</summary>
    public void NotifyToggleOn(OrvToggle toggle)
    {
        ValidateToggleIsInGroup(toggle);
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != toggle) _toggles[i].Set(false);
    }

    /// <summary>Throws <see cref="ArgumentException"/> when <paramref name="toggle"/> is null or not listed.</summary>
    public void ValidateToggleIsInGroup(OrvToggle? toggle)
    {
        if (toggle is null || !_toggles.Contains(toggle))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    /// <summary>Switches every toggle off, even where the group would keep one on, until one is switched on again.</summary>
    public void SetAllToggleOff()
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < _toggles.Count; i++) _toggles[i].Set(false);
        AllowSwitchOff = allow;
    }
}
