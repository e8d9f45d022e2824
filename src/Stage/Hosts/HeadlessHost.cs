using System.Diagnostics;
using Stage.Platform;

namespace Stage.Hosts;

/// <summary>
/// A host with no window and no sound card. Its clock advances only when stepped. Before each frame
/// it waits (bounded in real time) for background work in flight, such as web requests, to post its
/// result, so a run gives the same sequence of frames on a fast or a slow machine.
/// Without a data folder in its options it uses a fresh temporary one, removed on dispose.
/// </summary>
public class HeadlessHost : Host
{
    private string? _tempDataDir;

    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions()) { }

    public override IClipboard Clipboard { get; } = new MemoryClipboard();

    protected override string? DataDir => Options.DataDir ?? (_tempDataDir ??= Directory.CreateTempSubdirectory("stage-headless-").FullName);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (_tempDataDir is null) return;
        try { Directory.Delete(_tempDataDir, recursive: true); }
        catch (IOException) { /* a file still open elsewhere; the temp folder is cleaned by the OS */ }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> (default: the configured frame length).</summary>
    public void Step(double? seconds = null)
    {
        WaitForPendingWork();
        Frame(seconds ?? Options.HeadlessFrameSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of the configured length.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames of the configured length until <paramref name="seconds"/> of engine time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Engine.Time.UnscaledTime + seconds - 1e-9;
        while (Engine.Time.UnscaledTime < end) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> of engine time pass; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var end = Engine.Time.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Time.UnscaledTime >= end) return false;
            Step();
        }
        return true;
    }

    private void WaitForPendingWork()
    {
        var queue = Engine.MainThread;
        if (queue.PendingWork == 0) return;
        var watch = Stopwatch.StartNew();
        var spins = 0;
        while (queue.PendingWork > 0 && watch.Elapsed < Options.PendingWorkWait)
        {
            if (spins++ < 50) Thread.Yield();
            else Thread.Sleep(1);
        }
    }
}
