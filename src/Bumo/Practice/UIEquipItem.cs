using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>One found device in the pairing list; a tap chooses it on the Bluetooth component, then calls <see cref="callback"/>.</summary>
public sealed class UIEquipItem : UIItemBase
{
    public Text? TxtName;
    public Button? Btn;

    /// <summary>What a tap calls after choosing the device.</summary>
    public BaseAction? callback;

    /// <summary>The device's advertised name.</summary>
    public string mName = "";

    /// <summary>The device's address.</summary>
    public string mAddress = "";

    /// <summary>Fills the item: shows name ":" address and keeps <paramref name="action"/> for the tap.</summary>
    public void Init(string name, string address, BaseAction? action)
    {
        mName = name;
        mAddress = address;
        callback = action;
        TxtName.SetText(name + ":" + address);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
        var link = GameEntry.Bluetooth;
        link.BluetoothName = mName;
        link.BluetoothAddress = mAddress;
        callback?.Invoke();
    }

    // A pooled item comes back for another device; the old form's callback must not survive.
    protected override void OnDespawn() => callback = null;
}
