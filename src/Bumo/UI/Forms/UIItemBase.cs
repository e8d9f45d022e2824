using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Base of every list item: the behaviour on the root of an item template. When it is created it
/// wires every button of the item to <see cref="OnBtnClick"/>.
/// </summary>
public abstract class UIItemBase : OrvOtherComponent
{
    private readonly List<EventTriggerListener> _relays = new();

    /// <summary>Every button of the item, inactive ones included; filled when the item is created.</summary>
    public Button[] btnArr = [];

    /// <summary>The item went back to its pool (through <see cref="UIFormBase.ChildDespawn"/>).</summary>
    protected abstract void OnDespawn();

    /// <summary>A button of the item was clicked; <paramref name="go"/> is the pressed object.</summary>
    protected abstract void OnBtnClick(SceneObject go);

    internal void Despawned() => OnDespawn();

    // Wired at creation: input is read before Start, so a click in the item's first frame counts too.
    /// <summary>Overriders call this first.</summary>
    protected override void OnAwake()
    {
        btnArr = GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var button in btnArr)
        {
            if (EventTriggerListener.Get(button) is not { } relay) continue;
            relay.onClick += BtnClick;
            _relays.Add(relay);
        }
    }

    /// <summary>Drops the button wiring; overriders call this first.</summary>
    protected override void OnBeforeDestroy()
    {
        foreach (var relay in _relays)
            if (relay) relay.onClick -= BtnClick;
        _relays.Clear();
        btnArr = [];
    }

    private void BtnClick(SceneObject go) => OnBtnClick(go);
}
