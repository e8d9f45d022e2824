using System.Globalization;
using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The speed trainer's part of the practice settings: the switch row "BtnTrainer" and, while on, four
/// steppers (start tempo, step, every N bars, top tempo), each a "BtnMinus" / "BtnPlus" pair under
/// the stepper's node. Every change goes to <see cref="CacheData.Trainer"/> at once, as the form's
/// other choices reach the pad at once. Its buttons reach it through the form's click handler.
/// </summary>
public sealed class SpeedTrainerPanel : OrvOtherComponent
{
    /// <summary>What one press of a tempo stepper changes, in bpm.</summary>
    public const int TempoDelta = 5;

    /// <summary>The switch's "on" art, shown while the trainer is on.</summary>
    public SceneObject? GoOn;

    /// <summary>The steppers, shown while the trainer is on.</summary>
    public SceneObject? GoValues;

    /// <summary>What the trainer does, shown in the steppers' place while it is off.</summary>
    public SceneObject? GoOff;

    public Text? TxtStart, TxtStep, TxtBars, TxtTop;

    private SpeedTrainerSettings? _settings;
    private (bool, int, int, int, int) _opened;
    private Action<int>? _takeTempo;

    /// <summary>
    /// Shows <paramref name="settings"/> and follows them. <paramref name="takeTempo"/> gets the start tempo
    /// whenever a change leaves the trainer on, for the form to show and write, as it does its own choices.
    /// </summary>
    public void Open(SpeedTrainerSettings settings, Action<int> takeTempo)
    {
        Close();
        _settings = settings;
        _opened = settings.Snapshot();
        _takeTempo = takeTempo;
        settings.Changed += OnChanged;
        Show();
    }

    public void Close()
    {
        if (_settings is not null) _settings.Changed -= OnChanged;
        _settings = null;
    }

    /// <summary>Puts back the values the form opened with, as its close button does for the others.</summary>
    public void Cancel() => _settings?.Restore(_opened);

    /// <summary>Handles the panel's own buttons; false for any other.</summary>
    public bool Click(SceneObject go)
    {
        if (_settings is not { } s) return false;
        if (go.Name == "BtnTrainer")
        {
            s.SetEnabled(!s.Enabled);
            return true;
        }
        var sign = go.Name switch { "BtnMinus" => -1, "BtnPlus" => 1, _ => 0 };
        if (sign == 0 || go.Transform.Parent is not { } stepper) return false;
        switch (stepper.SceneObject.Name)
        {
            case "TrainerStart": s.Set(true, s.StartBpm + sign * TempoDelta, s.StepBpm, s.EveryBars, s.TopBpm); break;
            case "TrainerStep": s.Set(true, s.StartBpm, s.StepBpm + sign, s.EveryBars, s.TopBpm); break;
            case "TrainerBars": s.Set(true, s.StartBpm, s.StepBpm, s.EveryBars + sign, s.TopBpm); break;
            case "TrainerTop": s.Set(true, s.StartBpm, s.StepBpm, s.EveryBars, s.TopBpm + sign * TempoDelta); break;
            default: return false;
        }
        return true;
    }

    private void Show()
    {
        if (_settings is not { } s) return;
        if (GoOn) GoOn!.SetActive(s.Enabled);
        if (GoValues) GoValues!.SetActive(s.Enabled);
        if (GoOff) GoOff!.SetActive(!s.Enabled);
        TxtStart.SetText(s.StartBpm.ToString(CultureInfo.InvariantCulture));
        TxtStep.SetText("+" + s.StepBpm.ToString(CultureInfo.InvariantCulture));
        TxtBars.SetText(s.EveryBars.ToString(CultureInfo.InvariantCulture) + "小节");
        TxtTop.SetText(s.TopBpm.ToString(CultureInfo.InvariantCulture));
    }

    // Only a change restarts the run; opening mid-run keeps the tempo the trainer has reached.
    private void OnChanged()
    {
        Show();
        if (_settings is { Enabled: true } s) _takeTempo?.Invoke(s.StartBpm);
    }

    protected override void OnBeforeDestroy() => Close();
}
