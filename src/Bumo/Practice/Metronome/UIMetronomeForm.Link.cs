using Stage;
using Stage.UI;

namespace OrvFramework;

// The pad's link as the screen shows it: no pad, a pad lost, a pad back.
public sealed partial class UIMetronomeForm
{
    /// <summary>Tip shown when the start button is pressed with no pad linked.</summary>
    public const string NoPadTip = "请先连接设备，再开始练习";

    /// <summary>The no-pad panel's text before any pad was linked.</summary>
    public const string NoPadText = "未连接设备";

    /// <summary>The no-pad panel's text while a lost pad is looked for.</summary>
    public const string PadLostText = "设备连接已断开，正在重新连接";

    /// <summary>The panel shown while no pad is linked, with its pairing button "BtnPair".</summary>
    public SceneObject? GoNoPad;

    /// <summary>What the no-pad panel says.</summary>
    public Text? TxtNoPad;

    private bool _listeningToLink;

    private void ListenToLink(bool on)
    {
        if (on == _listeningToLink || GameEntry.Event is not { } events) return;
        _listeningToLink = on;
        if (on)
        {
            events.CommonEvent.AddEventListener(SysEventId.BluetoothLinkLost, OnLinkLost);
            events.CommonEvent.AddEventListener(SysEventId.BluetoothLinkUp, OnLinkUp);
        }
        else
        {
            events.CommonEvent.RemoveEventListenr(SysEventId.BluetoothLinkLost, OnLinkLost);
            events.CommonEvent.RemoveEventListenr(SysEventId.BluetoothLinkUp, OnLinkUp);
        }
    }

    private void AskForPad()
    {
        GameEntry.UI.OpenTipForm(NoPadTip, 2f);
        ShowNoPad(GameEntry.Bluetooth.IsReconnecting);
    }

    // The counters stay: they are what the session reached before the pad went.
    private void OnLinkLost(object? address)
    {
        if (!_open) return;
        ShowStopped();
        ShowNoPad(lost: true);
        // The pad's counts restart when it is back: what it reached so far is a session of its own.
        EndSession();
    }

    // A pad back (or newly paired) starts over from the app's settings, stopped, as on opening.
    private void OnLinkUp(object? address)
    {
        if (!_open) return;
        if (GoNoPad) GoNoPad!.SetActive(false);
        ShowStopped();
        EnterMetronomeMode();
    }

    private void ShowNoPad(bool lost)
    {
        TxtNoPad.SetText(lost ? PadLostText : NoPadText);
        if (GoNoPad) GoNoPad!.SetActive(true);
    }
}
