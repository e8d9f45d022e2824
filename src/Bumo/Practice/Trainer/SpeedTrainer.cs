using System.Globalization;

namespace OrvFramework;

/// <summary>
/// The speed trainer's run on the metronome screen. Fed with the pad's reports, it counts the bars
/// (a report of the bar's last beat ends one) and every <see cref="SpeedTrainerSettings.EveryBars"/>
/// bars asks for the next tempo through <c>send</c>, never past the top. A tempo the pad reports that
/// is not the trainer's, or a setting changed by hand, stops it; changed trainer settings start it
/// again from their start tempo (the settings form, where they change, writes that tempo).
/// </summary>
public sealed class SpeedTrainer : IDisposable
{
    public enum RunState { Off, Climbing, AtTop, Stopped }

    private readonly SpeedTrainerSettings _settings;
    private readonly Action<int> _send;
    private int _bars;

    /// <param name="settings">The choices; a change starts the run again.</param>
    /// <param name="send">Writes a tempo to the pad with the session's meter and figure.</param>
    public SpeedTrainer(SpeedTrainerSettings settings, Action<int> send)
    {
        _settings = settings;
        _send = send;
        _settings.Changed += OnSettingsChanged;
        Arm();
    }

    public RunState State { get; private set; }

    /// <summary>The tempo the trainer has set (meaningful while climbing or at the top).</summary>
    public int Bpm { get; private set; }

    /// <summary>Bars still to play before the next step, the current one included.</summary>
    public int BarsToNextStep => _settings.EveryBars - _bars;

    /// <summary>How much the next step adds: the step, or less where the top is nearer.</summary>
    public int NextStep => Math.Min(_settings.StepBpm, _settings.TopBpm - Bpm);

    /// <summary>The state, the tempo or the bar count changed.</summary>
    public event Action? Updated;

    private bool Running => State is RunState.Climbing or RunState.AtTop;

    /// <summary>The tempo the pad should run at: the trainer's while it runs, else <paramref name="sessionBpm"/>.</summary>
    public int TempoFor(int sessionBpm) => Running ? Bpm : sessionBpm;

    /// <summary>A metronome report of beat <paramref name="beatNumber"/> in a bar of <paramref name="meter"/> beats.</summary>
    public void OnReport(int beatNumber, Meter meter)
    {
        if (State != RunState.Climbing || beatNumber != (int)meter) return;
        if (++_bars >= _settings.EveryBars)
        {
            _bars = 0;
            Bpm = Math.Min(Bpm + _settings.StepBpm, _settings.TopBpm);
            if (Bpm >= _settings.TopBpm) State = RunState.AtTop;
            _send(Bpm);
        }
        Updated?.Invoke();
    }

    /// <summary>
    /// The pad reported its settings: another tempo than the trainer's, or another meter or figure
    /// (<paramref name="otherChanged"/>), was set on the pad, so the user has taken over.
    /// </summary>
    public void OnPadSettings(int bpm, bool otherChanged)
    {
        if (Running && (bpm != Bpm || otherChanged)) _settings.TakeOver();
    }

    /// <summary>What the practice screen shows: "速度训练 85 · 下一档 +5 · 2小节后", the top reached, stopped, or nothing when off.</summary>
    public string StatusText() => State switch
    {
        RunState.Climbing => string.Format(CultureInfo.InvariantCulture, "速度训练 {0} · 下一档 +{1} · {2}小节后", Bpm, NextStep, BarsToNextStep),
        RunState.AtTop => string.Format(CultureInfo.InvariantCulture, "速度训练 {0} · 已到最高速度", Bpm),
        RunState.Stopped => "速度训练已停止：设置已手动修改",
        _ => "",
    };

    public void Dispose() => _settings.Changed -= OnSettingsChanged;

    private void Arm()
    {
        _bars = 0;
        if (!_settings.Enabled)
        {
            // "Stopped" is said only where a run was stopped, not for a trainer left off by an earlier one.
            State = _settings.TakenOver && Running ? RunState.Stopped : RunState.Off;
            return;
        }
        Bpm = _settings.StartBpm;
        State = Bpm >= _settings.TopBpm ? RunState.AtTop : RunState.Climbing;
    }

    // New trainer settings start the run again from the start tempo, which the settings form writes with its meter and figure.
    private void OnSettingsChanged()
    {
        Arm();
        Updated?.Invoke();
    }
}
