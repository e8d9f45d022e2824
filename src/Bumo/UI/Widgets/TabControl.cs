namespace OrvFramework;

/// <summary>
/// A strip of tabs: the <see cref="TabControlEntity"/>s below it, by <see cref="TabControlEntity.Id"/>.
/// Selecting one disables its button, shows its "Select" child and draws it above the others.
/// </summary>
public class TabControl : OrvOtherComponent
{
    private List<TabControlEntity> _tabEntities = new();

    /// <summary>The entries found when created, by ascending <see cref="TabControlEntity.Id"/> (equal ids keep scene order).</summary>
    public IReadOnlyList<TabControlEntity> TabEntities => _tabEntities;

    /// <summary>Selects the first entry, when there is one.</summary>
    public void Init()
    {
        if (_tabEntities.Count > 0) SelectTab(_tabEntities[0]);
    }

    /// <summary>Selects the entry at 1-based <paramref name="index"/>; outside 1..count nothing changes.</summary>
    public void UpdateTab(int index)
    {
        if (index >= 1 && index <= _tabEntities.Count) SelectTab(_tabEntities[index - 1]);
    }

    /// <summary>Makes <paramref name="selected"/> the chosen tab: the others clickable, its panel alone shown, it last among its siblings.</summary>
    public void SelectTab(TabControlEntity? selected)
    {
        foreach (var entry in _tabEntities)
        {
            if (!entry) continue;
            var chosen = entry == selected;
            if (entry.Tab is { } tab) tab.Interactable = !chosen;
            entry.Panel?.SetActive(chosen);
            if (chosen) entry.Transform.SetAsLastSibling();
            else entry.Transform.SetAsFirstSibling();
        }
    }

    protected override void OnAwake() =>
        // OrderBy is stable, so entries with equal ids keep their scene order.
        _tabEntities = GetComponentsInChildren<TabControlEntity>().OrderBy(static e => e.Id).ToList();

    protected override void OnStart()
    {
        foreach (var entry in _tabEntities)
        {
            var target = entry;
            entry.Tab?.OnClick.AddListener(() => SelectTab(target));
        }
    }
}
