namespace Stage.Audio;

/// <summary>
/// A playing track's position as heard, as a frame clock in seconds of the clip. The position a
/// source reports is what has been mixed, ahead of what is heard by what the device holds and its
/// latency; this clock takes off that lead (the mix against <see cref="AudioMixer.Playback"/>). The
/// position moves when the device takes samples, in its buffer steps; from each step this clock runs
/// on the engine's unscaled time, so readers see smooth time that stays on the samples handed to the
/// device and never runs backward, except for a jump back of more than <see cref="SnapSeconds"/> (a
/// seek). When the device stops taking samples the clock stops <see cref="SnapSeconds"/> past the
/// last step.
/// </summary>
public sealed class TrackClock : IFrameBasedClock
{
    /// <summary>A jump back beyond this is taken as it is; the clock runs at most this far past the last reported step.</summary>
    public const double SnapSeconds = 0.05;

    private readonly EngineTime _time;
    private double _frameUnscaled = double.NaN;
    private double _reported = double.NaN;
    private double _stepUnscaled;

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
        var heardRunning = false;
        if (playing)
        {
            var playback = source!.Engine.Audio.Playback;
            reported = HeardPosition(source, playback);
            heardRunning = playback.IsRunning;
        }
        if (reported != _reported)
        {
            _reported = reported;
            _stepUnscaled = now;
        }
        if (!playing || !IsRunning || double.IsNaN(_frameUnscaled))
            CurrentTime = reported;
        else
        {
            // While nothing is heard (a card yet to start, a stall) the track does not run ahead either.
            var running = reported + (heardRunning ? Math.Min(now - _stepUnscaled, SnapSeconds) : 0);
            CurrentTime = running < CurrentTime - SnapSeconds ? running : Math.Max(CurrentTime, running);
        }
        IsRunning = playing;
        _frameUnscaled = now;
        ElapsedFrameTime = CurrentTime - before;
    }

    /// <summary>
    /// The source's position less what the mix runs ahead of what is heard (never less than nothing:
    /// the null device pulls a frame's samples after this frame's readers may have run). Position and
    /// mixed frames are read of one block, so a block mixed meanwhile cannot make the track jump.
    /// </summary>
    private static double HeardPosition(AudioSource source, PlaybackClock playback)
    {
        var mixer = source.Engine.Audio;
        for (var tries = 0; ; tries++)
        {
            var before = mixer.MixSequence;
            var position = source.Time;
            var mixed = playback.MixedUpTo;
            if ((before % 2 == 0 && mixer.MixSequence == before) || tries == 100)
                return position - Math.Max(0, mixed - playback.CurrentTime);
            Thread.SpinWait(20);
        }
    }

    /// <summary>The track's time at unscaled engine time <paramref name="unscaledTime"/> of this frame or earlier (an input's arrival), as the clock runs now.</summary>
    public double TrackTimeAt(double unscaledTime) =>
        IsRunning ? CurrentTime - (_frameUnscaled - unscaledTime) : CurrentTime;

    /// <summary>The unscaled engine time at which the track reaches <paramref name="trackTime"/>, if it keeps running as now.</summary>
    public double EngineTimeOf(double trackTime) => _frameUnscaled + (trackTime - CurrentTime);
}
