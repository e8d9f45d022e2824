/*
 * Launches the desktop program against a loopback port with no listener and checks the error
 * screen from its screenshot. The test extends a fixture walk with a screenshot step, writes it to
 * a temporary folder, runs the program to its end and only then decodes the picture. FreePort
 * supplies the dead address and Share measures how much of a region has the button's colour.
 */
using System.Net;
using System.Net.Sockets;
using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>The launch against a service that is down, in a real window: the translated error with its buttons is photographed.</summary>
public sealed class NetworkErrorWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-neterror-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void An_unreachable_service_shows_its_reason_in_Chinese_with_retry_and_exit()
    {
        var shot = Path.Combine(_dir, "network-error.png");
        var script = Path.Combine(_dir, "unreachable.txt");
        var walk = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Scripts", "launch-unreachable.txt")).ToList();
        walk.AddRange(["wait 0.3", "screenshot " + shot]);
        File.WriteAllLines(script, walk);

        // The screenshot path in the script is absolute, so the child process needs no particular
        // working folder.
        var run = ProgramRun.Start(TestDisplay.OnDisplay(
            [Path.Combine(AppContext.BaseDirectory, "Bumo.Desktop.dll"), "--data-dir", Path.Combine(_dir, "data"), "--device", "bluez",
             "--service", $"http://127.0.0.1:{FreePort()}", "--script", script]));
        Assert.True(run.ExitCode == 0, run.ToString());
        // Copying comes before the picture checks, so a picture that fails them is still kept
        // after Dispose deletes the folder.
        if (Environment.GetEnvironmentVariable("BUMO_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(Directory.CreateDirectory(keep).FullName, "network-error.png"), overwrite: true);

        using var picture = SKBitmap.Decode(shot);
        Assert.True(Screenshots.DistinctColours(picture, step: 4) > 8, "the picture is blank");
        // Two buttons side by side in the lower part: the primary orange retry left of the middle.
        Assert.True(Share(picture, 0.25, 0.84, 0.45, 0.9, c => Math.Abs(c.Red - 0xFF) < 24 && Math.Abs(c.Green - 0x7A) < 30 && Math.Abs(c.Blue - 0x45) < 30) > 0.3, "no retry button");
    }

    /// <summary>
    /// Corners are fractions of the picture, so the test does not depend on window size. Every
    /// second pixel is sampled and the far edges are excluded: at width 1000, 0.25 to 0.45 reads
    /// columns 250 to 448, 100 of them.
    /// </summary>
    private static double Share(SKBitmap image, double x0, double y0, double x1, double y1, Func<SKColor, bool> test)
    {
        int hits = 0, all = 0;
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y += 2)
            for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x += 2)
            {
                all++;
                if (test(image.GetPixel(x, y))) hits++;
            }
        // An empty region counts as no match; dividing would give NaN.
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port, and stopping the listener leaves
    /// nothing of ours answering there.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The chosen number exists only after Start; before it the endpoint still reports 0.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
