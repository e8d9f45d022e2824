/*
 * Runs one practice script in a window, extended so that it also visits the pairing and settings
 * screens, and compares the three screenshots it saves. The fixture is edited in memory: one
 * screenshot step goes into the middle, the rest is appended, and the result is written to the
 * temporary folder for the child process. Pictures are read only after that process has exited
 * with 0.
 */
using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The practice session script in a real window with the virtual pad, photographed while running, then pairing and settings.</summary>
public sealed class SessionWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-session-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_session_walk_runs_in_the_window_and_each_screen_looks_different()
    {
        // Each name maps to an absolute path, used both in the script steps and later to decode
        // the picture.
        var shots = new[] { "running", "pairing", "settings" }.ToDictionary(n => n, n => Path.Combine(_dir, n + ".png"));
        // The fixture must hold the exact line "pad play 10 -50". Without it IndexOf returns -1
        // and Insert throws, so changing that step means changing this test.
        var session = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "practice-session.txt")).ToList();
        // Photograph the first segment's result while the metronome still runs.
        session.Insert(session.IndexOf("pad play 10 -50"), "screenshot " + shots["running"]);
        session.AddRange(
        [
            "click BtnMain",
            "wait 0.5",
            "ui open UIBluetooth",
            "wait-until goSearched 5",
            "wait 0.5",
            "screenshot " + shots["pairing"],
            "click BtnClose",
            "wait 0.5",
            "ui open UIMetronomeSetting",
            "wait-until SlBpm 5",
            "wait 0.3",
            "screenshot " + shots["settings"],
        ]);
        var script = Path.Combine(_dir, "session.txt");
        File.WriteAllLines(script, session);

        var run = ProgramRun.Start(TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"), "--device", "virtual", "--script", script]));
        Assert.True(run.ExitCode == 0, run.ToString());

        // All pictures stay loaded together because each is compared with the others; the finally
        // block releases them even when an assertion fails.
        var pictures = shots.ToDictionary(s => s.Key, s => SKBitmap.Decode(s.Value));
        try
        {
            foreach (var (name, picture) in pictures)
                Assert.True(Screenshots.DistinctColours(picture, step: 4) > 8, $"the {name} picture is blank");
            var names = pictures.Keys.ToArray();
            // Starting j at i + 1 compares each pair once: three pictures give three comparisons,
            // and none with itself.
            for (var i = 0; i < names.Length; i++)
                for (var j = i + 1; j < names.Length; j++)
                    Assert.True(Screenshots.ChangedShare(pictures[names[i]], pictures[names[j]], threshold: 48) > 0.02, $"the {names[i]} and {names[j]} pictures look the same");
        }
        finally
        {
            foreach (var picture in pictures.Values) picture.Dispose();
        }
    }
}
