using OrvFramework;
using Stage.Testing;

namespace Bumo.Pad.Bench;

/// <summary>
/// Stroke to the metronome screen's counter text changing, in frames: the real screen is opened and
/// started with its own button, every onset is struck on time, and after each frame the "right" counter
/// is read. Also the frames from the report's dispatch on the bus to the text changing (goal: 0, i.e. the
/// text is set in the frame the report arrives in and drawn at that frame's end).
/// </summary>
internal static class ScreenBench
{
    public static (List<double> StrokeToText, List<double> ReportToText) Run(AppSession session, int beats)
    {
        var host = session.Host;
        var engine = host.Engine;
        // The forms come from the data tables; without the web service the launch flow stops before loading them.
        var tables = GameEntry.DataTable.DataTableManager;
        if (tables.TotalTableCount == 0) tables.LoadDataTable();
        if (!host.StepUntil(() => tables.Sys_UIForm.GetList().Count > 0 && tables.Sys_Code.GetList().Count > 0, 10))
            throw new InvalidOperationException("The data tables did not load.");
        GameEntry.UI.OpenUIForm(UIFormId.UIMetronome);
        var start = SceneObjectOrFail(session, "UIMetronome/Control/GoStart/BtnStart", 5);
        host.StepSeconds(0.5);
        if (!Interaction.Click(start, out var problem)) throw new InvalidOperationException("Start: " + problem);
        if (!host.StepUntil(() => session.Pad.Metronome.Running, 5)) throw new InvalidOperationException("The pad did not start.");

        var reports = new List<long>();
        GameEntry.Event.BluetoothEvent.AddEventListener(210, b => { if (b is [_, 1, ..]) reports.Add(engine.Time.FrameCount); });
        var from = session.Now + 1;
        var strokes = session.Pad.Metronome.OnsetsBetween(from, from + beats * session.Pad.Metronome.BeatLength);
        foreach (var t in strokes) session.Pad.StrikeAt(t);

        var right = SceneQuery.Resolve(engine, "TxtRight", out problem) ?? throw new InvalidOperationException(problem);
        var shown = Interaction.TextOf(right);
        var changes = new List<(long Frame, double Time)>();
        var end = strokes[^1] + 2;
        while (session.Now < end)
        {
            host.StepFrames(1);
            var text = Interaction.TextOf(right);
            if (text == shown) continue;
            shown = text;
            changes.Add((engine.Time.FrameCount, session.Now));
        }
        if (changes.Count < strokes.Count || reports.Count < strokes.Count)
            throw new InvalidOperationException($"{strokes.Count} strokes, {reports.Count} reports, {changes.Count} text changes.");
        var frame = 1 / (double)FrameRate(session);
        return (
            strokes.Select((t, i) => (changes[i].Time - t) / frame).ToList(),
            reports.Take(strokes.Count).Select((f, i) => (double)(changes[i].Frame - f)).ToList());
    }

    private static int FrameRate(AppSession session) => (int)Math.Round(1 / session.FrameSeconds);

    private static Stage.SceneObject SceneObjectOrFail(AppSession session, string path, double seconds)
    {
        Stage.SceneObject? found = null;
        session.Host.StepUntil(() => (found = SceneQuery.FindAll(session.Host.Engine, path).FirstOrDefault()) is not null, seconds);
        return found ?? throw new InvalidOperationException($"'{path}' did not appear within {seconds} s.");
    }
}
