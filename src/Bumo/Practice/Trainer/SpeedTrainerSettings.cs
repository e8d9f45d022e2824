namespace OrvFramework;

/// <summary>
/// The speed trainer's choices, kept with the other practice settings in <see cref="CacheData"/>:
/// off by default; when on, the tempo starts at <see cref="StartBpm"/> and climbs by
/// <see cref="StepBpm"/> every <see cref="EveryBars"/> bars up to <see cref="TopBpm"/>. Every value
/// is clamped as it is set, so no step can reach a tempo the setting frame cannot carry.
/// </summary>
public sealed class SpeedTrainerSettings
{
    /// <summary>Slowest tempo the trainer uses: the tempo slider's, well inside the frame's one byte (1..255).</summary>
    public const int MinBpm = PracticeChoiceForm.BpmStep * 3;

    /// <summary>Fastest tempo the trainer uses: the tempo slider's top.</summary>
    public const int MaxBpm = PracticeChoiceForm.BpmStep * 25;

    public const int MinStep = 1, MaxStep = 30;
    public const int MinBars = 1, MaxBars = 16;
    public const int DefaultStart = 60, DefaultStep = 5, DefaultBars = 4, DefaultTop = 120;

    public bool Enabled { get; private set; }
    public int StartBpm { get; private set; } = DefaultStart;
    public int StepBpm { get; private set; } = DefaultStep;
    public int EveryBars { get; private set; } = DefaultBars;
    public int TopBpm { get; private set; } = DefaultTop;

    /// <summary>True once a setting changed by hand (in the app or on the pad) has switched the trainer off.</summary>
    public bool TakenOver { get; private set; }

    /// <summary>Any value changed (not raised for a set that changes nothing).</summary>
    public event Action? Changed;

    /// <summary>
    /// Takes new values, clamped: the start within <see cref="MinBpm"/>..<see cref="MaxBpm"/>, the top
    /// from the start to <see cref="MaxBpm"/>, the step and the bars within their ranges.
    /// </summary>
    public void Set(bool enabled, int startBpm, int stepBpm, int everyBars, int topBpm)
    {
        var start = Math.Clamp(startBpm, MinBpm, MaxBpm);
        var values = (enabled, start, Math.Clamp(stepBpm, MinStep, MaxStep), Math.Clamp(everyBars, MinBars, MaxBars), Math.Clamp(topBpm, start, MaxBpm));
        if (values == (Enabled, StartBpm, StepBpm, EveryBars, TopBpm) && !TakenOver) return;
        (Enabled, StartBpm, StepBpm, EveryBars, TopBpm) = values;
        TakenOver = false;
        Changed?.Invoke();
    }

    /// <summary>The same values with the trainer switched on or off.</summary>
    public void SetEnabled(bool enabled) => Set(enabled, StartBpm, StepBpm, EveryBars, TopBpm);

    /// <summary>The user set the tempo, meter or figure themselves: the trainer stops and stays off until switched on again.</summary>
    public void TakeOver()
    {
        if (!Enabled) return;
        Enabled = false;
        TakenOver = true;
        Changed?.Invoke();
    }

    /// <summary>The values as a copy, to put back with <see cref="Restore"/>.</summary>
    public (bool Enabled, int Start, int Step, int Bars, int Top) Snapshot() => (Enabled, StartBpm, StepBpm, EveryBars, TopBpm);

    public void Restore((bool Enabled, int Start, int Step, int Bars, int Top) s) => Set(s.Enabled, s.Start, s.Step, s.Bars, s.Top);

    /// <summary>Back to the defaults, off.</summary>
    public void Reset() => Set(false, DefaultStart, DefaultStep, DefaultBars, DefaultTop);
}
