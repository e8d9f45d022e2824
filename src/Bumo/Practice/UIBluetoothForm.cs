using System.Numerics;
using Stage;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The pairing screen: lists the practice devices a scan finds, connects to the one tapped, shows
/// the connected device, disconnects and searches again, and sends a test frame. The connection
/// state lives in the Bluetooth component only; the panels show it.
/// </summary>
public sealed class UIBluetoothForm : UIFormBase
{
    /// <summary>Tip shown when the device drops the link while the screen is open.</summary>
    public const string LinkLostTip = "设备连接已断开，正在重新连接";

    /// <summary>Tip shown when the dropped link is up again.</summary>
    public const string LinkRestoredTip = "设备已重新连接";

    public SceneObject? goSearching;
    public SceneObject? goConnected;
    public SceneObject? goSearched;
    public Transform? transView;
    public Text? txtEquip;

    /// <summary>The pairing test frame (settings 1/4, crotchet, 60, 0x0D).</summary>
    public readonly byte[] test1 = [.. DeviceFrames.PairingTest];

    /// <summary>Kept with the form; never sent.</summary>
    public readonly byte[] test2 = [0xD1, 0x01, 0xD0];

    // A scan reports a device again with every advertisement it hears; one item per address.
    private readonly HashSet<string> _listed = new(StringComparer.OrdinalIgnoreCase);
    private bool _listening;

    protected override void OnOpen(object? userData)
    {
        // A template opened outside the app (an asset check) has no link to show.
        if (GameEntry.Bluetooth is not { } link) return;
        Listen(true);
        if (!link.IsConnected)
        {
            ShowSearching();
            SearchBluetooth();
        }
        else ShowConnected(link.BluetoothName, link.BluetoothAddress);
    }

    protected override void OnClose()
    {
        Listen(false);
        if (GameEntry.Bluetooth is { IsConnected: false } link) link.StopScan();
    }

    protected override void OnBeforeDestroy() => Listen(false);

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnDisConnected": DisConnect(); break;
            case "BtnTest": Send(); break;
        }
    }

    /// <summary>Starts a scan; each device it finds (by address) adds one list item.</summary>
    public void SearchBluetooth() => GameEntry.Bluetooth.Scan(OnDeviceFound);

    /// <summary>Connects to the device chosen last; nothing beyond a log line when already connected.</summary>
    public void Connect()
    {
        GameEntry.Log(LogCategory.NORMAL, "开始连接设备");
        var link = GameEntry.Bluetooth;
        if (link.IsConnected) return;
        GameEntry.Log(LogCategory.NORMAL, "开始连接设备----");
        link.Connect((name, address) =>
        {
            GameEntry.Log(LogCategory.NORMAL, "连接设备成功 ：地址:" + address);
            // Called once per characteristic; the first one, before the link is marked up, switches the screen.
            if (!link.IsConnected && IsOpen) ShowConnected(name, address);
        });
    }

    /// <summary>Disconnects, then empties the list and searches again; nothing when not connected.</summary>
    public void DisConnect() => GameEntry.Bluetooth.DisConnect(message =>
    {
        GameEntry.Log(LogCategory.NORMAL, "断开设备成功：信息->" + message);
        if (!IsOpen) return;
        ShowSearching();
        SearchBluetooth();
    });

    /// <summary>Writes <see cref="test1"/> with response; logs when the write completes.</summary>
    public void Send() => GameEntry.Bluetooth.Send(test1, true, _ => GameEntry.Log(LogCategory.NORMAL, " 发送成功 "));

    private bool IsOpen => SceneObject && SceneObject.ActiveInHierarchy && GameEntry.UI.UIManager.mOpenUIFormLst.Contains(this);

    private void ClearList()
    {
        ChildDespawn(transView);
        _listed.Clear();
    }

    private void OnDeviceFound(string address, string name)
    {
        if (!_listed.Add(address)) return;
        GameEntry.Log(LogCategory.NORMAL, "搜索到设备：名字->" + name + ",蓝牙地址：" + address);
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.EquipItem, template =>
        {
            // The address stays taken: each later advertisement would log the same error again.
            if (template is null)
            {
                GameEntry.LogError("item UIEquipItem 不存在");
                return;
            }
            // The template may arrive after the screen closed or the list was emptied.
            if (!IsOpen || transView is null || !transView || !_listed.Contains(address)) return;
            GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, item =>
            {
                item.Transform.SetParent(transView, false);
                item.Transform.LocalScale = Vector3.One;
                item.Transform.LocalRotation = Quaternion.Identity;
                item.GetComponent<UIEquipItem>()?.Init(name, address, Connect);
            });
        });
    }

    // The list is emptied once its panel is shown: items below a hidden panel are not found to return.
    private void ShowSearching()
    {
        SetState(searching: true);
        ClearList();
    }

    private void ShowConnected(string name, string address)
    {
        SetState(searching: false);
        txtEquip.SetText(name + ":" + address);
    }

    private void SetState(bool searching)
    {
        goSearching?.SetActive(searching);
        goConnected?.SetActive(searching);
        goSearched?.SetActive(!searching);
    }

    private void Listen(bool on)
    {
        if (on == _listening || GameEntry.Event is not { } events) return;
        _listening = on;
        if (on)
        {
            events.CommonEvent.AddEventListener(SysEventId.BluetoothLinkLost, OnLinkLost);
            events.CommonEvent.AddEventListener(SysEventId.BluetoothLinkRestored, OnLinkRestored);
        }
        else
        {
            events.CommonEvent.RemoveEventListenr(SysEventId.BluetoothLinkLost, OnLinkLost);
            events.CommonEvent.RemoveEventListenr(SysEventId.BluetoothLinkRestored, OnLinkRestored);
        }
    }

    // The component looks for the lost device itself; a scan of ours would stop that.
    private void OnLinkLost(object? address)
    {
        GameEntry.UI.OpenTipForm(LinkLostTip, 2f);
        ShowSearching();
    }

    private void OnLinkRestored(object? address)
    {
        GameEntry.UI.OpenTipForm(LinkRestoredTip, 2f);
        var link = GameEntry.Bluetooth;
        ShowConnected(link.BluetoothName, link.BluetoothAddress);
    }
}
