using System.Globalization;
using Stage;
using Stage.Audio;
using Stage.Input;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The input-latency calibration screen (<see cref="UIFormId.UICalibration"/>): "BtnStart" plays a
/// click track (see <see cref="CalibrationRun"/>) with the pad in class mode and measures how late
/// the player's strokes arrive; "BtnSave" stores the shown offset in
/// <see cref="SettingData.InputOffsetMs"/>, "BtnReset" forgets it, "BtnMinus"/"BtnPlus" set it by
/// hand 1 ms at a time (stored at once). Escape or "BtnClose" leaves; leaving ends class mode.
/// </summary>
public sealed partial class UICalibrationForm : UIFormBase
{
    public const string SavedTip = "已保存";
    public const string ResetTip = "已恢复为 0 毫秒";
    public const string StartLabel = "开始校准";
    public const string IdleHint = "准备好后点“开始校准”";
    public const string RunningHint = "预备拍过后，每一拍敲一下";
    public const string AgainLabel = "再测一次";

    /// <summary>The offset on offer, in whole ms.</summary>
    public Text? TxtOffset;

    /// <summary>The last run's outcome, or the instructions before one.</summary>
    public Text? TxtResult;

    /// <summary>The beat count: the lead-in counting down, then counted clicks out of all.</summary>
    public Text? TxtBeat;

    /// <summary>The latest stroke's offset, shown while a run plays.</summary>
    public Text? TxtLast;

    /// <summary>The start button's label: "start", then "again" once a run is done.</summary>
    public Text? TxtStart;

    /// <summary>The ring that pulses on every click.</summary>
    public Image? Ring;

    /// <summary>The start button, hidden while a run plays.</summary>
    public Button? BtnStart;

    private bool _open;

    /// <summary>The offset the screen shows and "BtnSave" stores, in ms: the stored one on open, a run's result after it.</summary>
    public int OffsetMs { get; private set; }

    protected override void OnInit(object? userData)
    {
        _source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        Clock.Source = _source;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _open = true;
        GameEntry.Event?.BluetoothEvent.AddEventListener((ushort)BLEMessage.BeatFrame, OnBeatFrame);
        ShowOffset(GameEntry.Data is null ? 0 : (int)Math.Round(GameEntry.Data.Setting.InputOffsetMs));
        _run = null;
        MeasuredOffsetMs = null;
        TxtResult.SetText(IdleHint);
        TxtLast.SetText("");
        TxtStart.SetText(StartLabel);
        ShowIdle();
    }

    protected override void OnClose()
    {
        base.OnClose();
        if (!_open) return;
        _open = false;
        GameEntry.Event?.BluetoothEvent.RemoveEventListener((ushort)BLEMessage.BeatFrame, OnBeatFrame);
        StopRun();
        if (_classMode) GameEntry.Bluetooth?.MetronomeCtrl(ConrolByte.CtrlClassModeStop, null, true);
        _classMode = false;
    }

    protected override void OnBeforeDestroy()
    {
        // Torn down with the app: the link is going too, so only let go of the bus and the track.
        if (_open) GameEntry.Event?.BluetoothEvent.RemoveEventListener((ushort)BLEMessage.BeatFrame, OnBeatFrame);
        _open = false;
        StopRun();
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        var setting = GameEntry.Data.Setting;
        switch (go.Name)
        {
            case "BtnStart":
                StartRun();
                break;
            case "BtnSave":
                setting.InputOffsetMs = OffsetMs;
                GameEntry.UI.OpenTipForm(SavedTip, 1f);
                break;
            case "BtnReset":
                setting.ResetInputOffset();
                ShowOffset(0);
                GameEntry.UI.OpenTipForm(ResetTip, 1f);
                break;
            case "BtnMinus" or "BtnPlus":
                setting.InputOffsetMs = OffsetMs + (go.Name == "BtnPlus" ? 1 : -1);
                // Read back: the store clamps.
                ShowOffset((int)Math.Round(setting.InputOffsetMs));
                break;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (Running) Advance();
        // Escape is the page's close request, as the back key is on a phone; it also abandons a run.
        if (Engine.Input.WasPressedThisFrame(Key.Escape)) GameEntry.UI.CloseUIForm(this);
    }

    private void ShowOffset(int ms)
    {
        OffsetMs = ms;
        TxtOffset.SetText(SignedMs(ms));
    }

    /// <summary>Whole milliseconds with a sign for a non-zero value: "+32", "-5", "0".</summary>
    public static string SignedMs(double ms)
    {
        var whole = (int)Math.Round(ms);
        return (whole > 0 ? "+" : "") + whole.ToString(CultureInfo.InvariantCulture);
    }
}
