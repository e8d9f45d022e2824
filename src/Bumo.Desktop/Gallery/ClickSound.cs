using Stage.Assets;
using Stage.Audio;

namespace Bumo.Desktop.Gallery;

/// <summary>The gallery's click: the app's baked click when it is in the assets, else a short one made here.</summary>
internal static class ClickSound
{
    public const string AssetPath = "Sounds/click.wav";

    public static AudioClip Load(AssetStore store) =>
        File.Exists(Path.Combine(store.RootFolder, AssetPath)) && store.Load<AudioClip>(AssetPath) is { } baked ? baked : Make();

    /// <summary>A 40 ms knock: a high tone and its fifth dying away fast, with a soft attack so it does not pop.</summary>
    public static AudioClip Make()
    {
        const int rate = AudioMixer.SampleRate;
        var samples = new float[rate * 40 / 1000];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var envelope = MathF.Min(1f, t / 0.0008f) * MathF.Exp(-t / 0.007f);
            samples[i] = 0.5f * envelope * (0.7f * MathF.Sin(MathF.Tau * 1600f * t) + 0.3f * MathF.Sin(MathF.Tau * 2400f * t));
        }
        return AudioClip.Create("click", samples, 1, rate);
    }
}
