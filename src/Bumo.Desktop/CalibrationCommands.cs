using Bumo.Pad;
using OrvFramework;
using Stage;
using Stage.Ble;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>
/// <c>calibration play OFFSET_MS</c>: strikes the virtual pad the app is linked to on every counted
/// click of the running calibration, that many ms late (negative: early), and waits until the run ends.
/// </summary>
internal static class CalibrationCommands
{
    // Strokes are handed to the pad this far ahead, each from the clock as it runs then, so a clock
    // that drifts against the engine (a sound card) is followed.
    private const double LeadSeconds = 0.3;

    public static void Register(ScenarioCommandRegistry registry) => registry.Register("calibration", Run);

    private static IEnumerable<object?> Run(ScenarioContext c)
    {
        if (c.Arg(0) != "play") throw c.Fail($"unknown calibration command '{c.Arg(0)}' (play)");
        var offset = c.Number(1) / 1000.0;
        var pad = LinkedPad(c.Engine) ?? throw c.Fail("there is no virtual pad (use --device auto or virtual)");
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

    /// <summary>The virtual pad the app's link has chosen, else the first one on the air.</summary>
    private static VirtualPad? LinkedPad(Engine engine)
    {
        IEnumerable<IBleCentral> centrals = engine.Bluetooth switch
        {
            CompositeCentral composite => composite.Centrals,
            { } one => [one],
            null => [],
        };
        var pads = centrals.OfType<SimulatedCentral>().SelectMany(s => s.Air.Peripherals).OfType<VirtualPad>().ToList();
        var address = GameEntry.Bluetooth?.BluetoothAddress;
        return pads.Find(p => string.Equals(p.Address, address, StringComparison.OrdinalIgnoreCase)) ?? pads.FirstOrDefault();
    }
}
