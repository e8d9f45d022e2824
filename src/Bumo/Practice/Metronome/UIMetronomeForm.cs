using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The metronome practice screen: puts the device into metronome mode with the session's settings,
/// starts and pauses it, and shows the counters, accuracy and beat lights the device reports.
/// Opened with a bag whose <c>IntParam1</c> is 1 it is in homework mode (settings locked).
/// </summary>
public sealed partial class UIMetronomeForm : UIFormBase
{
    /// <summary>Tip shown when the settings are asked for in homework mode.</summary>
    public const string HomeworkLockedTip = "作业不支持修改";

    /// <summary>The title in free practice and in homework, so a homework session says what it is.</summary>
    public const string PracticeTitle = "节拍器练习", HomeworkTitle = "作业练习";

    private bool _open;

    public Text? TxtLate, TxtRight, TxtEarly, TxtMiss;
    public Text? TxtAccuracy;
    public Text? TxtTitle;
    public Text? TxtBeats;
    public Text? TxtBpm;
    public Image? ImgRhythm;

    /// <summary>One rhythm-figure picture per <see cref="Note"/> value (0..8).</summary>
    public Sprite?[] Rhythm = [];

    /// <summary>The four beat indicators, beat 1 first.</summary>
    public Beats?[] Beats = [];

    /// <summary>The screen's flash on every stroke.</summary>
    public Shine? Shine;

    /// <summary>The start control, shown while the metronome is stopped.</summary>
    public SceneObject? GoStart;

    /// <summary>The get-ready prompt, shown from a start until the first report.</summary>
    public SceneObject? GoReady;

    /// <summary>The bag the screen was opened with, or null.</summary>
    public BaseParams? baseParams;

    /// <summary>True when opened as homework: the settings cannot be changed.</summary>
    public bool IsHomework => baseParams?.IntParam1 == 1;

    /// <summary>The homework this session is for (the bag's <c>IntParam2</c>); 0 in free practice.</summary>
    public int WorkId => IsHomework ? baseParams!.IntParam2 : 0;

    private PracticeRecorder? _recorder;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        baseParams = userData as BaseParams;
        // Built outside the app (a template check) there is no session or device to follow.
        if (GameEntry.Data is null || GameEntry.Event is null || GameEntry.Bluetooth is null) return;
        TxtTitle.SetText(IsHomework ? HomeworkTitle : PracticeTitle);
        Refresh();
        var bus = GameEntry.Event.BluetoothEvent;
        bus.AddEventListener((ushort)BLEMessage.MetronomeFrame, Metronome);
        bus.AddEventListener((ushort)BLEMessage.SettingMetronomeFrame, MetronomeSetting);
        bus.AddEventListener((ushort)BLEMessage.ControlFrame, MetronomeCtrl);
        bus.AddEventListener(BluetoothEventId.MetronomeSetAck, MetronomeStart);
        ListenToLink(true);
        _open = true;
        StartTrainer();
        _recorder ??= new PracticeRecorder(() => Engine.Time.UnscaledTime);
        _recorder.Begin(WorkId);
        if (GameEntry.Bluetooth.IsConnected) EnterMetronomeMode();
        else ShowNoPad(GameEntry.Bluetooth.IsReconnecting);
        SetMsg(0, 0, 0, 0);
    }

    // The settings are read when the enter write completes, so the device starts from the app's latest ones.
    private void EnterMetronomeMode() =>
        GameEntry.Bluetooth.MetronomeCtrl(ConrolByte.CtrlMetronomeModeEnter, () =>
        {
            if (!_open) return;
            var cache = GameEntry.Data.Cache;
            GameEntry.Bluetooth.MetronomeSet(cache.Meter, cache.Note, SessionTempo(cache.Bpm), null, true);
        }, true);

    protected override void OnClose()
    {
        base.OnClose();
        if (!_open) return;
        _open = false;
        RemoveHandlers();
        StopTrainer();
        if (GameEntry.Bluetooth is { IsConnected: true } link) link.MetronomeCtrl(ConrolByte.CtrlMetronomeModeExit, null, true);
        ShowStopped();
        EndSession();
    }

    protected override void OnBeforeDestroy()
    {
        if (_open)
        {
            RemoveHandlers();
            EndSession();
        }
        StopTrainer();
        _open = false;
    }

    /// <summary>Hands the session to the outbox (when anything was struck) with the settings it ended at.</summary>
    private void EndSession()
    {
        var cache = GameEntry.Data.Cache;
        _recorder?.End(cache.Meter, cache.Note, cache.Bpm);
        _recorder?.Begin(WorkId);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnStart":
                if (GameEntry.Bluetooth.IsConnected) StartMetronome();
                else AskForPad();
                break;
            case "BtnPair":
                GameEntry.UI.OpenUIForm(UIFormId.UIBluetooth);
                break;
            case "BtnPause":
                // Once the device has stopped, the pause form offers to go on or to leave.
                GameEntry.Bluetooth.MetronomeCtrl(ConrolByte.CtrlMetronomeModeStop, () =>
                {
                    if (!_open) return;
                    ShowStopped();
                    GameEntry.UI.OpenUIForm(UIFormId.UIMetronomePause);
                }, true);
                break;
            case "BtnEditor":
                OpenSettings();
                break;
        }
    }

    /// <summary>Starts the device's metronome; once the write completes the prompt replaces the start control.</summary>
    public void StartMetronome() =>
        GameEntry.Bluetooth.MetronomeCtrl(ConrolByte.CtrlMetronomeModeStart, () =>
        {
            if (_open) ShowStarting();
        }, true);

    private void OpenSettings()
    {
        if (IsHomework)
        {
            GameEntry.UI.OpenTipForm(HomeworkLockedTip, 1f);
            return;
        }
        GameEntry.Bluetooth.MetronomeCtrl(ConrolByte.CtrlMetronomeModeStop, null, true);
        // The device is told to stop, so the start control comes back with the prompt gone.
        ShowStopped();
        GameEntry.UI.OpenUIForm(UIFormId.UIMetronomeSetting);
    }

    private void RemoveHandlers()
    {
        var bus = GameEntry.Event?.BluetoothEvent;
        if (bus is null) return;
        bus.RemoveEventListener((ushort)BLEMessage.MetronomeFrame, Metronome);
        bus.RemoveEventListener((ushort)BLEMessage.SettingMetronomeFrame, MetronomeSetting);
        bus.RemoveEventListener((ushort)BLEMessage.ControlFrame, MetronomeCtrl);
        bus.RemoveEventListener(BluetoothEventId.MetronomeSetAck, MetronomeStart);
        ListenToLink(false);
    }

    private void ShowStopped()
    {
        _recorder?.RunStopped();
        if (GoStart) GoStart!.SetActive(true);
        if (GoReady) GoReady!.SetActive(false);
    }

    private void ShowStarting()
    {
        _recorder?.RunStarted();
        if (GoStart) GoStart!.SetActive(false);
        if (GoReady) GoReady!.SetActive(true);
    }
}
