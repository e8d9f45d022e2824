using Stage;
using Stage.UI;

namespace OrvFramework;

// The speed trainer on the screen: fed with the pad's reports, it sends the tempo steps; its line says where it stands.
public sealed partial class UIMetronomeForm
{
    /// <summary>The trainer's line ("速度训练 85 · 下一档 +5 · 2小节后"), shown while the trainer is on or has just been stopped.</summary>
    public SceneObject? GoTrainer;

    public Text? TxtTrainer;

    /// <summary>The trainer's run while the screen is open; none in homework, whose settings are locked.</summary>
    public SpeedTrainer? Trainer { get; private set; }

    private void StartTrainer()
    {
        StopTrainer();
        if (!IsHomework) Trainer = new SpeedTrainer(GameEntry.Data.Cache.Trainer, SendTrainerTempo);
        if (Trainer is not null) Trainer.Updated += ShowTrainer;
        ShowTrainer();
    }

    private void StopTrainer()
    {
        if (Trainer is null) return;
        Trainer.Updated -= ShowTrainer;
        Trainer.Dispose();
        Trainer = null;
    }

    /// <summary>The tempo the pad starts from: the trainer's while it runs.</summary>
    private int SessionTempo(int bpm) => Trainer?.TempoFor(bpm) ?? bpm;

    private bool _trainerAck;

    // The write's own callback runs just before its acknowledgement, which then knows it is a step.
    private void SendTrainerTempo(int bpm)
    {
        if (!_open || !GameEntry.Bluetooth.IsConnected) return;
        var cache = GameEntry.Data.Cache;
        GameEntry.Bluetooth.MetronomeSet(cache.Meter, cache.Note, bpm, () => _trainerAck = true, true);
    }

    /// <summary>True once for the acknowledgement of a tempo step: the metronome runs on, so the start control stays hidden.</summary>
    private bool TakeTrainerAck()
    {
        var step = _trainerAck;
        _trainerAck = false;
        return step;
    }

    private void ShowTrainer()
    {
        var text = Trainer?.StatusText() ?? "";
        TxtTrainer.SetText(text);
        if (GoTrainer) GoTrainer!.SetActive(text.Length > 0);
    }
}
