using Bumo.Pad;
using OrvFramework;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>
/// <c>calibration play OFFSET_MS</c>: strikes the virtual pad on every counted
/// click of the running calibration, that many ms late (negative: early), and waits until the run ends.
/// </summary>
internal static class CalibrationCommands
{
    // Strokes are handed to the pad this far ahead, each from the clock as it runs then, so a clock
    // that drifts against the engine (a sound card) is followed.
    private const double LeadSeconds = 0.3;

    public static void Register(ScenarioCommandRegistry registry, Func<VirtualPad?> pad) =>
        registry.Register("calibration", c => Run(c, pad));

    private static IEnumerable<object?> Run(ScenarioContext c, Func<VirtualPad?> virtualPad)
    {
        if (c.Arg(0) != "play") throw c.Fail($"unknown calibration command '{c.Arg(0)}' (play)");
        var offset = c.Number(1) / 1000.0;
        var pad = virtualPad() ?? throw c.Fail("there is no virtual pad (use --device auto or virtual)");
        var end = c.Engine.Time.UnscaledTime + 5;
        UICalibrationForm? form;
        // BtnStart starts the track; the clock runs from the frame after.
        while ((form = RunningForm()) is null || !form.Clock.IsRunning)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail("no calibration is running (open UICalibration and click BtnStart)");
            yield return null;
        }
        var clicks = form.ClickTimes;
        var next = CalibrationRun.LeadInClicks;
        while (form && form.Running)
        {
            var now = c.Engine.Time.UnscaledTime;
            for (; next < clicks.Count; next++)
            {
                var at = form.Clock.EngineTimeOf(clicks[next]) + offset;
                if (at > now + LeadSeconds) break;
                if (at >= now) pad.StrikeAt(at);
            }
            yield return null;
        }
    }

    private static UICalibrationForm? RunningForm() =>
        GameEntry.UI?.UIManager.mOpenUIFormLst.OfType<UICalibrationForm>().FirstOrDefault(f => f && f.Running);
}
