using Bumo.Pad;
using Bumo.Pad.Rhythm;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>
/// Scenario commands that play the virtual pad: <c>pad strike</c>, <c>pad play SECONDS OFFSET_MS</c>
/// (strike every onset of the running metronome for that long, that many ms late, negative for early),
/// <c>pad start</c>, <c>pad stop</c> (the pad's own key), <c>pad tempo BPM</c>, <c>pad off</c>, <c>pad on</c>,
/// <c>pad connect</c> (the app's link chooses the pad and connects, as the pairing list does), and the
/// session checks in <see cref="PadSessionCommands"/>.
/// </summary>
internal static class PadCommands
{
    public static void Register(ScenarioCommandRegistry registry, Func<VirtualPad?> pad) =>
        registry.Register("pad", c => Run(c, pad() ?? throw c.Fail("there is no virtual pad (use --device auto or virtual)")));

    private static IEnumerable<object?> Run(ScenarioContext c, VirtualPad pad)
    {
        switch (c.Arg(0))
        {
            case "strike":
                pad.Strike();
                break;
            case "start" when !pad.Metronome.Running:
            case "stop" when pad.Metronome.Running:
                pad.PressStartStop();
                break;
            case "start" or "stop":
                break;
            case "tempo":
                pad.SetTempo((int)c.Number(1));
                break;
            case "off":
                pad.SetPower(false);
                break;
            case "on":
                pad.SetPower(true);
                break;
            case "play":
                return Play(c, pad, c.Number(1), c.Number(2) / 1000.0);
            case "connect":
                return Connect(c, pad);
            case "settings":
                return PadSessionCommands.Settings(c);
            case "expect-settings":
                return PadSessionCommands.ExpectSettings(c, pad);
            case "expect-counts":
                return PadSessionCommands.ExpectCounts(c, pad);
            default:
                throw c.Fail($"unknown pad command '{c.Arg(0)}' (strike, play, start, stop, tempo, off, on, connect, settings, expect-settings, expect-counts)");
        }
        return [];
    }

    private static IEnumerable<object?> Connect(ScenarioContext c, VirtualPad pad)
    {
        // The launch scene fills the entry's slots a frame after the script starts.
        var end = c.Engine.Time.UnscaledTime + 5;
        while (OrvFramework.GameEntry.Bluetooth is null)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail("there is no Bluetooth component (is the launch scene open?)");
            yield return null;
        }
        var link = OrvFramework.GameEntry.Bluetooth;
        link.BluetoothName = pad.Name;
        link.BluetoothAddress = pad.Address;
        link.Connect(null);
        while (!link.IsConnected)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail("the pad did not connect within 5 s");
            yield return null;
        }
    }

    private static IEnumerable<object?> Play(ScenarioContext c, VirtualPad pad, double seconds, double offset)
    {
        if (!pad.Metronome.Running) throw c.Fail("the pad's metronome is not running");
        var now = pad.Clock.CurrentTime;
        // An onset just passed whose window is still open counts too: a script that starts the metronome
        // and then plays means to play from the first click, which fell a few frames before this ran.
        var onsets = pad.Metronome.OnsetsBetween(now - PadMetronome.MaxWindow, now + seconds);
        for (var i = 0; i < onsets.Count; i++)
        {
            var gap = i + 1 < onsets.Count ? onsets[i + 1] - onsets[i] : pad.Metronome.BeatLength;
            var closesIn = Math.Min(PadMetronome.MaxWindow, PadMetronome.WindowShare * gap) * 0.9;
            if (now - onsets[i] > closesIn) continue;
            pad.StrikeAt(pad.Clock.EngineTimeOf(onsets[i] + offset));
        }
        var end = c.Engine.Time.UnscaledTime + seconds;
        while (c.Engine.Time.UnscaledTime < end) yield return null;
    }
}
