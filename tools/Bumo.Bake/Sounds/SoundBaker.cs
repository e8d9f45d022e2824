using Bumo.Bake.Sounds.Clips;
using Bumo.Bake.Sounds.Music;
using Bumo.Bake.Sounds.Synth;
using OrvFramework;

namespace Bumo.Bake.Sounds;

/// <summary>
/// Bakes the clips the tables name: every <c>Sys_Sound</c> clip into the effect folder and every
/// <c>AlienLevel</c> track into the music folder, timed from the level rows. Deterministic: the same
/// code and tables give the same bytes.
/// </summary>
public static class SoundBaker
{
    /// <summary>Effect clips, relative to the repository root (the <c>AudioEf</c> folder of the app package).</summary>
    public const string EffectsFolder = "src/Bumo/Assets/Sounds";

    /// <summary>Level music, relative to the repository root (the <c>AudioBg</c> folder).</summary>
    public const string MusicFolder = "src/Bumo/Assets/Music";

    public const string Extension = ".wav";

    /// <summary>One WAV file per distinct clip name of <c>Sys_Sound</c>; a name without a design throws <see cref="BakeException"/>.</summary>
    public static SortedDictionary<string, byte[]> BakeEffects(IReadOnlyDictionary<string, byte[]> tables)
    {
        var problems = new List<string>();
        var model = TableChecks.Read(tables, "Sys_Sound", new Sys_SoundDBModel(), problems);
        var names = (model?.GetList() ?? []).Select(r => r.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        foreach (var name in names.Where(n => !SoundEffects.Names.Contains(n)))
            problems.Add($"Sys_Sound: clip '{name}' has no design in {nameof(SoundEffects)}");
        if (problems.Count > 0) throw new BakeException(problems);
        return Collect(names, name => WavFile.Write(SoundEffects.Rate, SoundEffects.Render(name)!));
    }

    /// <summary>One WAV file per distinct music name of <c>AlienLevel</c>, timed from its first row; a name without a style throws <see cref="BakeException"/>.</summary>
    public static SortedDictionary<string, byte[]> BakeMusic(IReadOnlyDictionary<string, byte[]> tables)
    {
        var problems = new List<string>();
        var levels = TableChecks.Read(tables, "AlienLevel", new AlienLevelDBModel(), problems);
        var rhythmic = TableChecks.Read(tables, "Rhythmic", new RhythmicDBModel(), problems) ?? new RhythmicDBModel();
        var plans = new Dictionary<string, TrackPlan>(StringComparer.Ordinal);
        foreach (var level in levels?.GetList() ?? [])
        {
            if (plans.ContainsKey(level.Music)) continue;
            if (!TrackStyle.ByName.ContainsKey(level.Music))
                problems.Add($"AlienLevel {level.Id}: music '{level.Music}' has no style in {nameof(TrackStyle)}");
            else if (level.Bpm is < 30 or > 240 || level.Delay is < 0 or > 10)
                problems.Add($"AlienLevel {level.Id}: needs a tempo of 30 to 240 and a delay of 0 to 10 s for its music");
            else
                plans[level.Music] = new TrackPlan(level.Bpm, level.Delay, level.Notes.Count, level.ComputeLevelDetal(rhythmic));
        }
        if (problems.Count > 0) throw new BakeException(problems);
        return Collect(plans.Keys, name => WavFile.Write(Track.Rate, Track.Render(TrackStyle.ByName[name], plans[name])));
    }

    // Each file is independent, so they render in parallel; the result does not depend on the order.
    private static SortedDictionary<string, byte[]> Collect(IEnumerable<string> names, Func<string, byte[]> bake)
    {
        var files = names.AsParallel().Select(n => (n, bake(n))).ToList();
        return new SortedDictionary<string, byte[]>(files.ToDictionary(f => f.n, f => f.Item2), StringComparer.Ordinal);
    }
}
