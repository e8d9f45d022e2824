namespace Stage.Audio;

/// <summary>
/// A playing track's position as a frame clock, in seconds of the clip. The position a source
/// reports moves in the device's buffer steps; between steps this clock runs on the engine's
/// unscaled time and leans towards the reported position, so readers see smooth, never-backward
/// time that stays on the samples handed to the device. A jump (a seek, a device stall) of more
/// than <see cref="SnapSeconds"/> is taken at once.
/// </summary>
public sealed class TrackClock : IFrameBasedClock
{
    /// <summary>A gap between the running clock and the reported position beyond which the clock jumps to it.</summary>
    public const double SnapSeconds = 0.05;

    // Share of the remaining gap closed each frame: small enough to hide buffer steps, large enough to follow drift.
    private const double Lean = 0.1;

    private readonly EngineTime _time;
    private double _frameUnscaled = double.NaN;

    /// <param name="time">The engine clock the frames are counted on.</param>
    /// <param name="source">The player whose position this clock follows; null reads as a stopped track at 0.</param>
    public TrackClock(EngineTime time, AudioSource? source = null)
    {
        _time = time;
        Source = source;
    }

    /// <summary>The player followed; changing it takes effect at the next <see cref="ProcessFrame"/>.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Seconds of the track as of this frame.</summary>
    public double CurrentTime { get; private set; }

    /// <summary>True when the source was playing at the last <see cref="ProcessFrame"/>.</summary>
    public bool IsRunning { get; private set; }

    public double ElapsedFrameTime { get; private set; }

    public void ProcessFrame()
    {
        var source = Source;
        var now = _time.UnscaledTime;
        var before = CurrentTime;
        var playing = source is not null && source && source.IsPlaying;
        var reported = source is not null && source ? source.Time : 0.0;
        if (!playing || !IsRunning || double.IsNaN(_frameUnscaled))
            CurrentTime = reported;
        else
        {
            var predicted = CurrentTime + (now - _frameUnscaled);
            var gap = reported - predicted;
            CurrentTime = Math.Abs(gap) > SnapSeconds ? reported : Math.Max(CurrentTime, predicted + gap * Lean);
        }
        IsRunning = playing;
        _frameUnscaled = now;
        ElapsedFrameTime = CurrentTime - before;
    }

    /// <summary>The track's time at unscaled engine time <paramref name="unscaledTime"/> of this frame or earlier (an input's arrival), as the clock runs now.</summary>
    public double TrackTimeAt(double unscaledTime) =>
        IsRunning ? CurrentTime - (_frameUnscaled - unscaledTime) : CurrentTime;

    /// <summary>The unscaled engine time at which the track reaches <paramref name="trackTime"/>, if it keeps running as now.</summary>
    public double EngineTimeOf(double trackTime) => _frameUnscaled + (trackTime - CurrentTime);
}
