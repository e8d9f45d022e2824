using Bumo.Bake.Sounds.Synth;

namespace Bumo.Bake.Sounds.Clips;

/// <summary>
/// The designs of the app's sound effects, by clip file name (the <c>Sys_Sound</c> table's
/// <c>Name</c>). Every clip is mono at <see cref="Rate"/>, starts and ends at silence and is levelled
/// to about the same loudness with its peak at most <see cref="CeilingDb"/>.
/// </summary>
public static class SoundEffects
{
    public const int Rate = 48000;

    /// <summary>Peak ceiling in dBFS.</summary>
    public const double CeilingDb = -3;

    /// <summary>Loudness (see <see cref="Loudness"/>) the clips are levelled to unless their peak stops them first.</summary>
    public const double TargetLoudnessDb = -13;

    /// <summary>Most gain won by rounding peaks off when a clip's peak, not its loudness, limits it.</summary>
    public const double SaturateDb = 5;

    private static readonly Dictionary<string, Func<float[]>> _designs = new(StringComparer.Ordinal)
    {
        ["click.wav"] = UiClips.Click,
        ["close.wav"] = UiClips.Close,
        ["success.wav"] = UiClips.Success,
        ["fail.wav"] = UiClips.Fail,
        ["miss.wav"] = UiClips.Miss,
        ["good.wav"] = UiClips.Good,
        ["perfect.wav"] = UiClips.Perfect,
        ["shoot.wav"] = GameClips.Shoot,
        ["jump.wav"] = GameClips.Jump,
        ["hit.wav"] = GameClips.Hit,
        ["throw.wav"] = GameClips.Throw,
        ["sword.wav"] = GameClips.Sword,
        ["clap.wav"] = GameClips.Clap,
        ["stamp.wav"] = GameClips.Stamp,
        ["seed.wav"] = GameClips.Seed,
    };

    /// <summary>The clip names that have a design, in ordinal order.</summary>
    public static IEnumerable<string> Names => _designs.Keys.Order(StringComparer.Ordinal);

    /// <summary>The finished samples of <paramref name="name"/>, or null when no design has that name.</summary>
    public static float[]? Render(string name)
    {
        if (!_designs.TryGetValue(name, out var design)) return null;
        var samples = design();
        Finish(samples, Rate);
        return samples;
    }

    /// <summary>DC removed, edges faded (1 ms in, 15 ms out) and levelled.</summary>
    internal static void Finish(float[] samples, int rate)
    {
        Signal.BlockDc(samples, rate);
        Signal.FadeEdges(samples, rate, 0.001, 0.015);
        Loudness.Normalise(samples, rate, TargetLoudnessDb, CeilingDb, SaturateDb);
    }
}
