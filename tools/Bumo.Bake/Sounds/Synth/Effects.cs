/*
 * Delay-based effects that process one sample per call and return only the wet signal, so the
 * caller mixes in the dry one. Both keep their past in circular buffers, so samples must arrive in
 * order and each separate signal needs its own instance.
 */
namespace Bumo.Bake.Sounds.Synth;

/// <summary>A feedback echo with a darkening low-pass in the loop; returns the wet signal only.</summary>
public sealed class Echo(int sampleRate, double seconds, double feedback, double tone = 4000)
{
    /// <summary>
    /// At least one slot, so a zero delay still leaves a valid index and modulus. A delay of 0.375
    /// s at 32 kHz takes 12000 slots.
    /// </summary>
    private readonly double[] _line = new double[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    private readonly OnePoleLowPass _tone = new(sampleRate, tone);
    private int _pos;

    public double Process(double x)
    {
        // Read before the slot is overwritten, so the output is exactly one buffer length old. The
        // low-pass sits in the feedback path only: the first repeat is unfiltered and later ones
        // get darker.
        var delayed = _line[_pos];
        _line[_pos] = x + _tone.Process(delayed) * feedback;
        _pos = (_pos + 1) % _line.Length;
        return delayed;
    }
}

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes. <c>size</c>
/// (0 to 1) sets the decay, <c>damping</c> (0 to 1) how fast highs die. Wet signal only.
/// </summary>
public sealed class Room
{
    /// <summary>
    /// Unequal lengths keep the combs' repeats from coinciding; at 32 kHz the first is 950 samples.
    /// </summary>
    private static readonly double[] _combMs = [29.7, 37.1, 41.1, 43.7];
    private static readonly double[] _allPassMs = [5.0, 1.7];
    private readonly double[][] _combs;
    private readonly double[] _combState;
    private readonly int[] _combPos;
    private readonly double[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly double _feedback, _damping;

    public Room(int sampleRate, double size = 0.5, double damping = 0.4)
    {
        _combs = _combMs.Select(ms => new double[(int)(ms * sampleRate / 1000)]).ToArray();
        _combState = new double[_combs.Length];
        _combPos = new int[_combs.Length];
        _allPasses = _allPassMs.Select(ms => new double[(int)(ms * sampleRate / 1000)]).ToArray();
        _allPassPos = new int[_allPasses.Length];
        // Maps size to a loop gain of 0.7 to 0.98; staying below 1 makes the tail die away. A size
        // of 0.6 gives 0.868.
        _feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1);
        _damping = Math.Clamp(damping, 0, 1);
    }

    public double Process(double x)
    {
        var sum = 0.0;
        for (var i = 0; i < _combs.Length; i++)
        {
            var line = _combs[i];
            var y = line[_combPos[i]];
            // One-pole low-pass inside the loop: higher damping weights the previous state more,
            // so highs fade faster on each pass.
            _combState[i] = y * (1 - _damping) + _combState[i] * _damping;
            line[_combPos[i]] = x + _combState[i] * _feedback;
            _combPos[i] = (_combPos[i] + 1) % line.Length;
            sum += y;
        }
        var v = sum * 0.25;
        for (var i = 0; i < _allPasses.Length; i++)
        {
            var line = _allPasses[i];
            var buffered = line[_allPassPos[i]];
            // Stores the input plus half the old value, then outputs the old value less half the
            // input, so this line must run before v is replaced.
            line[_allPassPos[i]] = v + buffered * 0.5;
            v = buffered - v * 0.5;
            _allPassPos[i] = (_allPassPos[i] + 1) % line.Length;
        }
        return v;
    }
}
