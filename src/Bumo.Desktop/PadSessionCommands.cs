using System.Globalization;
using Bumo.Pad;
using OrvFramework;
using Stage.Scripting;
using Stage.Testing;

namespace Bumo.Desktop;

/// <summary>
/// Session checks for the virtual pad: <c>pad settings METER NOTE BPM</c> (the app writes a settings frame, as
/// the settings form does), <c>pad expect-settings METER NOTE BPM</c> and <c>pad expect-counts</c> (the
/// metronome screen's counters and accuracy match what the pad itself judged).
/// </summary>
internal static class PadSessionCommands
{
    // A report already judged on the pad may still be on the air; this is a "does not hang" bound, not a timing goal.
    private const double ReportGrace = 2;

    public static IEnumerable<object?> Settings(ScenarioContext c)
    {
        var link = GameEntry.Bluetooth ?? throw c.Fail("there is no Bluetooth component (is the launch scene open?)");
        if (!link.IsConnected) throw c.Fail("the app is not connected to the pad");
        var meter = (Meter)(int)c.Number(1);
        var note = (Note)(int)c.Number(2);
        var bpm = (int)c.Number(3);
        var acked = false;
        link.MetronomeSet(meter, note, bpm, () => acked = true, true);
        var end = c.Engine.Time.UnscaledTime + ReportGrace;
        while (!acked)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail("the settings write did not complete");
            yield return null;
        }
    }

    public static IEnumerable<object?> ExpectSettings(ScenarioContext c, VirtualPad pad)
    {
        var want = ((int)c.Number(1), (int)c.Number(2), (int)c.Number(3));
        var seen = (pad.Metronome.Meter, pad.Metronome.Note, pad.Metronome.Bpm);
        if (seen != want) throw c.Fail($"the pad has meter/note/bpm {seen}, expected {want}");
        yield break;
    }

    public static IEnumerable<object?> ExpectCounts(ScenarioContext c, VirtualPad pad)
    {
        var end = c.Engine.Time.UnscaledTime + ReportGrace;
        string? problem;
        while ((problem = Mismatch(c, pad)) is not null)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail(problem);
            yield return null;
        }
    }

    private static string? Mismatch(ScenarioContext c, VirtualPad pad)
    {
        var m = pad.Metronome;
        string[] names = ["TxtLate", "TxtRight", "TxtEarly", "TxtMiss", "TxtAccuracy"];
        string[] want =
        [
            Invariant(m.Late), Invariant(m.Right), Invariant(m.Early), Invariant(m.Miss),
            UIMetronomeForm.AccuracyText(m.Late, m.Right, m.Early, m.Miss),
        ];
        for (var i = 0; i < names.Length; i++)
        {
            var seen = Interaction.TextOf(c.Resolve(names[i]));
            if (seen != want[i]) return $"{names[i]} shows '{seen}', the pad counted '{want[i]}'";
        }
        return null;
    }

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}
