using Stage;

namespace OrvFramework;

/// <summary>
/// The practice settings over the metronome screen: every choice is written to the device at once,
/// "BtnClose" writes back the values the form opened with, and any control frame from the device closes it.
/// </summary>
public sealed class UIMetronomeSettingForm : PracticeChoiceForm
{
    /// <summary>The meter at opening.</summary>
    public Meter tmpMeter = CacheData.DefaultMeter;

    /// <summary>The rhythm figure at opening.</summary>
    public Note tmpNote = CacheData.DefaultNote;

    /// <summary>The tempo at opening, in bpm.</summary>
    public int tmpBpm = CacheData.DefaultBpm;

    /// <summary>The speed trainer's settings panel; set in the layout.</summary>
    public SpeedTrainerPanel? Trainer;

    private bool _listening;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data?.Cache is not { } cache || GameEntry.Event is not { } events) return;
        (tmpMeter, tmpNote, tmpBpm) = (cache.Meter, cache.Note, cache.Bpm);
        LoadChoices();
        if (Trainer) Trainer!.Open(cache.Trainer, TakeTrainerTempo);
        if (_listening) return;
        _listening = true;
        events.BluetoothEvent.AddEventListener((ushort)BLEMessage.SettingMetronomeFrame, MetronomeSetting);
        events.BluetoothEvent.AddEventListener((ushort)BLEMessage.ControlFrame, MetronomeCtrl);
    }

    protected override void OnClose()
    {
        if (Trainer) Trainer!.Close();
        StopListening();
    }

    protected override void OnBeforeDestroy() => StopListening();

    // A choice by hand takes the tempo over from the speed trainer.
    protected override void OnChoiceChanged()
    {
        GameEntry.Data?.Cache.Trainer.TakeOver();
        GameEntry.Bluetooth?.MetronomeSet(mMeter, mNote, mBpm, null, true);
    }

    // Not a choice by hand: the speed trainer starts from this tempo.
    private void TakeTrainerTempo(int bpm)
    {
        ShowValues(mMeter, mNote, bpm);
        GameEntry.Bluetooth?.MetronomeSet(mMeter, mNote, bpm, null, true);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        if (go.Name == "BtnClose")
        {
            GameEntry.Bluetooth.MetronomeSet(tmpMeter, tmpNote, tmpBpm, null, true);
            // A trainer put back on writes its start tempo after that, with the meter and figure at opening.
            ShowValues(tmpMeter, tmpNote, tmpBpm);
            if (Trainer) Trainer!.Cancel();
        }
        base.OnBtnClick(go);
        if (go.Name == "BtnStart") GameEntry.UI.CloseUIForm(this);
        else if (Trainer) Trainer!.Click(go);
    }

    /// <summary>The device reports its settings: they go to the cache and are shown. A frame too short or out of range is ignored.</summary>
    private void MetronomeSetting(byte[]? frame)
    {
        if (frame is null || frame.Length < 4) return;
        if (frame[1] is < (byte)Meter.OneFour or > (byte)Meter.FourQuarter || frame[2] > (byte)Note.BehindDotted)
        {
            GameEntry.LogError("节拍设置帧无效：" + Convert.ToHexStringLower(frame));
            return;
        }
        var cache = GameEntry.Data.Cache;
        cache.Meter = (Meter)frame[1];
        cache.Note = (Note)frame[2];
        cache.Bpm = frame[3];
        ShowValues(cache.Meter, cache.Note, cache.Bpm);
    }

    private void MetronomeCtrl(byte[]? frame) => GameEntry.UI.CloseUIForm(this);

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        GameEntry.Event?.BluetoothEvent.RemoveEventListener((ushort)BLEMessage.SettingMetronomeFrame, MetronomeSetting);
        GameEntry.Event?.BluetoothEvent.RemoveEventListener((ushort)BLEMessage.ControlFrame, MetronomeCtrl);
    }
}
