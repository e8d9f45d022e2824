using System.Diagnostics;
using Stage.Audio;

namespace Stage.Tests.Audio;

/// <summary>
/// A sound server feeding a card, as a <see cref="PullTimeline"/> sees it: the card plays at its own
/// rate (frames per second of the processor's clock) until it runs dry; the server wakes on its own
/// tick, each wake-up a little late, and asks for a burst whenever what the card holds has run down
/// to <see cref="Level"/> (served in two pulls, as a converter reads). So bursts come 16 or 24 ms
/// apart, and an on-time ask has taken what was played plus the level: <see cref="Truth"/>.
/// </summary>
public sealed class ServerCard(double rate, int seed)
{
    public const int Burst = 900;
    public const int Level = 900;
    public const double Tick = 0.008;
    public const double Jitter = 0.0015;

    private readonly Random _random = new(seed);
    private double _played;
    private long _taken;
    private double _at;

    public PullTimeline Timeline { get; } = new(firstFrame: 0);

    /// <summary>Frames per processor second the card plays; may change as it runs.</summary>
    public double Rate { get; set; } = rate;

    /// <summary>Seconds early the server asks at a moment (a run of early asks); 0 by default.</summary>
    public Func<double, double> AsksEarly { get; init; } = _ => 0;

    /// <summary>Seconds later than its tick the server wakes at a moment, besides the jitter (a run of late ones).</summary>
    public Func<double, double> WakesLate { get; init; } = _ => 0;

    /// <summary>True at moments when nothing is pulled (the client is stuck; the card plays what it holds, then stops).</summary>
    public Func<double, bool> Stalled { get; init; } = _ => false;

    /// <summary>What the timeline should say: the frames played now plus the level the server asks at.</summary>
    /// <summary>A moment at which the card falls behind by some seconds (it played silence there, as a server that lost time); none by default.</summary>
    public (double At, double Seconds) Slips { get; init; } = (double.PositiveInfinity, 0);

    public double Truth => _played + Level;

    public long Taken => _taken;

    /// <summary>Runs to <paramref name="seconds"/>, handing <paramref name="probe"/> each moment halfway between wake-ups.</summary>
    public void RunTo(double seconds, Action<double, long> probe)
    {
        while (_at < seconds)
        {
            var tick = (Math.Floor(_at / Tick) + 1) * Tick;
            PlayTo(tick - Tick / 2);
            probe(_at, Stamp(_at));
            var wake = tick + _random.NextDouble() * Jitter + WakesLate(tick);
            PlayTo(wake);
            if (Stalled(wake)) continue;
            while (_taken - _played <= Level + AsksEarly(wake) * Rate)
            {
                var start = Stamp(wake);
                Timeline.Pulled(512, start, start + Stamp(2e-6));
                Timeline.Pulled(Burst - 512, start + Stamp(4e-6), start + Stamp(6e-6));
                _taken += Burst;
            }
        }
    }

    private void PlayTo(double seconds)
    {
        if (_at < Slips.At && seconds >= Slips.At) _played -= Slips.Seconds * Rate;
        _played = Math.Min(_played + (seconds - _at) * Rate, _taken);
        _at = seconds;
    }

    private static long Stamp(double seconds) => (long)(seconds * Stopwatch.Frequency);
}
