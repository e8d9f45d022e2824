using Bumo.Pad;
using OrvFramework;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>
/// Scenario commands for the rhythm game: <c>game strike OFFSET_MS</c> waits for the running level's
/// music and has the virtual pad strike every note at its time plus OFFSET_MS (negative: early),
/// then returns while the level plays; <c>game wait-end [SECONDS]</c> waits until the level is over.
/// </summary>
internal static class GameCommands
{
    private const double MusicWaitSeconds = 15;
    private const double DefaultEndWaitSeconds = 120;

    public static void Register(ScenarioCommandRegistry registry, Func<VirtualPad?> pad) =>
        registry.Register("game", c => c.Arg(0) switch
        {
            "strike" => Strike(c, pad() ?? throw c.Fail("there is no virtual pad (use --device auto or virtual)"), c.Number(1) / 1000.0),
            "wait-end" => WaitEnd(c, c.Line.Arg(1) is null ? DefaultEndWaitSeconds : c.Number(1)),
            _ => throw c.Fail($"unknown game command '{c.Arg(0)}' (strike, wait-end)"),
        });

    private static IEnumerable<object?> Strike(ScenarioContext c, VirtualPad pad, double offset)
    {
        var end = c.Engine.Time.UnscaledTime + MusicWaitSeconds;
        while (AlienGameManager.Instance is not { level: not null } manager || !manager.IsMusicPlaying)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail($"no level's music started within {MusicWaitSeconds} s");
            yield return null;
        }
        var game = AlienGameManager.Instance!;
        // Every lane has every note; the first lane's times are the level's.
        foreach (var note in game.level!.NoteLanes.FirstOrDefault()?.laneEvents ?? [])
            pad.StrikeAt(game.MusicClock.EngineTimeOf(note.EndSample + offset));
    }

    private static IEnumerable<object?> WaitEnd(ScenarioContext c, double seconds)
    {
        var end = c.Engine.Time.UnscaledTime + seconds;
        while (AlienGameManager.Instance is { level.Completed: false })
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail($"the level did not end within {seconds} s");
            yield return null;
        }
    }
}
