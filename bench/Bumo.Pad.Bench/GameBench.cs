using OrvFramework;

namespace Bumo.Pad.Bench;

/// <summary>
/// A whole rhythm-game level (level 1, every note struck on time) in the real level scene on the
/// headless app core, with the real mixer on the null device. Measures where each snowman is drawn
/// against where the track actually is (in ms of music), when each one's drawn path crosses the hit
/// line against its time, and how many frames pass from a stroke to its grade in the bubble.
/// </summary>
internal static class GameBench
{
    public sealed record Result(List<double> DrawnVsTrack, List<double> CrossingVsNote, List<double> StrokeToGradeFrames, int Notes, int Best);

    public static Result Run(AppSession session, int level = 1)
    {
        var host = session.Host;
        var tables = GameEntry.DataTable.DataTableManager;
        tables.LoadDataTable();
        if (!host.StepUntil(() => tables.AlienLevel.GetList().Count > 0 && tables.Level.GetList().Count > 0 && tables.Rhythmic.GetList().Count > 0, 10))
            throw new InvalidOperationException("The tables did not load.");
        // The strokes reach the app one air latency late: the calibrated offset takes it off.
        GameEntry.Data.Setting.InputOffsetMs = (float)(session.Air.Latency * 1000);
        var cache = GameEntry.Data.Cache;
        cache.CurrGameType = GameType.Alien;
        cache.CurrGameAlienLevelEntity = tables.AlienLevel.Get(level);
        cache.CurrLevel = tables.Level.Get(cache.CurrGameAlienLevelEntity!.SceneId);
        host.Engine.Scenes.LoadSceneAsync(cache.CurrLevel!.SceneId);
        if (!host.StepUntil(() => AlienGameManager.Instance?.level is not null, 5)) throw new InvalidOperationException("The level did not start.");
        host.StepFrames(2);
        var manager = AlienGameManager.Instance!;
        var game = manager.level!;
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelStart);
        if (!host.StepUntil(() => manager.IsMusicPlaying, 5)) throw new InvalidOperationException("The music did not start.");

        var lane = game.NoteLanes[0];
        var hitX = lane.TargetEndTrans!.Transform.Position.X;
        var startX = lane.TargetStartTrans!.Transform.Position.X;
        var strokeFrames = new Queue<int>();
        foreach (var note in lane.laneEvents)
            session.Pad.StrikeAt(manager.MusicClock.EngineTimeOf(note.EndSample));
        var strokes = new Queue<double>(lane.laneEvents.Select(n => manager.MusicClock.EngineTimeOf(n.EndSample)));
        var gradeFrames = new List<double>();
        GameEntry.Event.CommonEvent.AddEventListener(GameEventId.GameAlienLevelShowTip, p =>
        {
            if (p is BaseParams { IntParam1: >= 0 and <= 2 } && strokeFrames.TryDequeue(out var from))
                gradeFrames.Add(host.Engine.Time.FrameCount - from);
        });

        var drawn = new List<double>();
        var crossing = new List<double>();
        var last = new Dictionary<NoteEvent, (double Track, float X)>();
        var source = GameEntry.Audio.AudioManager.AudioBackGround.AudioSource!;
        while (!game.Completed && host.Engine.Time.UnscaledTime < 200)
        {
            // A stroke belongs to the first frame at or after it: the one the pad makes it in.
            var next = host.Engine.Time.UnscaledTime + session.FrameSeconds;
            while (strokes.TryPeek(out var at) && at <= next + 1e-9)
            {
                strokes.Dequeue();
                strokeFrames.Enqueue(host.Engine.Time.FrameCount + 1);
            }
            host.StepFrames(1);
            // Where the track is after this frame's mix: what the listener hears now.
            var track = source.Time;
            foreach (var note in lane.trackedNotes)
            {
                var e = note.noteEvent!;
                var x = note.Transform.Position.X;
                drawn.Add(e.StartSample + (startX - x) / game.NoteSpeed - track);
                if (last.TryGetValue(e, out var before) && before.X > hitX && x <= hitX)
                    crossing.Add(before.Track + (before.X - hitX) / (before.X - x) * (track - before.Track) - e.EndSample);
                last[e] = (track, x);
            }
        }
        // Notes taken at their time before being drawn past the line: their path is extended by one frame.
        foreach (var (e, at) in last)
            if (at.X > hitX) crossing.Add(at.Track + (at.X - hitX) / game.NoteSpeed - e.EndSample);
        return new Result(drawn, crossing, gradeFrames, lane.laneEvents.Count, game.GradeCounts[2]);
    }
}
