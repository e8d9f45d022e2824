using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The practice screen in a window without a pad (its tip) and with the pad lost mid-practice, photographed.</summary>
public sealed class PadLostWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-pad-lost-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots = ["pad-1-no-pad-tip.png", "pad-2-pad-lost.png"];

    [WindowFact]
    public void The_no_pad_tip_and_the_pad_lost_screen_are_photographed_and_differ()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "practice-pad-lost.txt");
        var start = TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"), "--device", "virtual", "--script", script]);
        start.WorkingDirectory = _dir;
        var run = ProgramRun.Start(start);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PASSED", run.Output);

        // One screen twice: the tip, the panel's text and the counters are what changes.
        using var tip = SKBitmap.Decode(Path.Combine(_dir, _shots[0]));
        using var lost = SKBitmap.Decode(Path.Combine(_dir, _shots[1]));
        Assert.True(tip is not null && lost is not null, run.ToString());
        Assert.True(Screenshots.DistinctColours(tip) > 100 && Screenshots.DistinctColours(lost) > 100, "a picture is nearly blank");
        Assert.True(Screenshots.ChangedShare(tip, lost, threshold: 48) > 0.01, "the two pictures look the same");
    }
}
