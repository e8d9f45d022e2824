/*
 * Loads the baked tables through the app's row models and checks what the header and cell checks
 * cannot see: value ranges, list lengths and references between tables. Check reads the tables
 * first, because AlienLevel rows look up Level and Rhythmic rows, then goes through the rows, and
 * ends with CheckLanguages. Faults are added to the shared problems list instead of thrown, so one
 * run reports many; BakeFolder throws once the list is not empty.
 */
using System.Text.RegularExpressions;
using OrvFramework;

namespace Bumo.Bake;

/// <summary>
/// Content checks of the baked tables, read back through the app's own row readers: each file reads
/// whole, list columns parse, and rows that point at other tables find their target.
/// </summary>
internal static partial class TableChecks
{
    /// <summary>
    /// BakeFolder calls this only while the list is still empty, so headers and cells have already
    /// passed their own checks.
    /// </summary>
    public static void Check(IReadOnlyDictionary<string, byte[]> baked, List<string> problems)
    {
        var rhythmic = Read(baked, "Rhythmic", new RhythmicDBModel(), problems);
        var level = Read(baked, "Level", new LevelDBModel(), problems);
        var alien = Read(baked, "AlienLevel", new AlienLevelDBModel(), problems);
        var sound = Read(baked, "Sys_Sound", new Sys_SoundDBModel(), problems);
        var form = Read(baked, "Sys_UIForm", new Sys_UIFormDBModel(), problems);
        // No row rules apply to these tables; loading them only proves that their models can read
        // the bytes.
        foreach (var name in new[] { "Sys_Code", "Beats", "FlappyBird", "Course", "Course1" })
            ReadAny(baked, name, problems);

        foreach (var r in rhythmic?.GetList() ?? [])
        {
            var onsets = r.RhythmicData;
            // Onsets are compared with the number of pieces in Knock, so a piece that yields no
            // onset shows up as a difference. The empty case must be caught here, since the next
            // branch reads the first and last onset. There, neighbours are compared in pairs: 0,
            // 0.5, 0.5 fails because equal onsets do not rise, and an onset of 1 belongs to the
            // next beat.
            if (onsets.Count != r.Knock.Split('-').Length || onsets.Count == 0)
                problems.Add($"Rhythmic {r.Id}: Knock '{r.Knock}' must be decimal numbers separated by '-'");
            else if (onsets[0] < 0 || onsets[^1] >= 1 || onsets.Zip(onsets.Skip(1)).Any(p => p.First >= p.Second))
                problems.Add($"Rhythmic {r.Id}: onsets must rise within one beat [0, 1)");
        }
        foreach (var l in level?.GetList() ?? [])
        {
            // One speaker number pairs with one line by position; two empty lists pass.
            if (l.Order.Count != l.TalkStart.Count || l.Order.Any(o => o < 0))
                problems.Add($"Level {l.Id}: TalkOrder needs one speaker number per StartTalk line");
            if (l.TalkEnd.Count != 3) problems.Add($"Level {l.Id}: EndTalk needs three texts (results 0, 1, 2)");
        }
        foreach (var a in alien?.GetList() ?? [])
        {
            if (a.Chapter is < 1 or > 3) problems.Add($"AlienLevel {a.Id}: Chapter must be 1, 2 or 3");
            if (a.Bpm <= 0 || a.Beats <= 0) problems.Add($"AlienLevel {a.Id}: Bpm and Beats must be positive");
            // If the Level table is absent or unreadable, level is null and every AlienLevel row
            // is reported here.
            if (level?.Get(a.SceneId) is null) problems.Add($"AlienLevel {a.Id}: SceneId {a.SceneId} has no Level row");
            // For "3-0-8", 3 and 8 need a Rhythmic row while 0 passes without a lookup. A minus
            // sign cannot make a negative number, as it splits the text: "-1" gives an empty
            // piece, which fails, and "1".
            foreach (var piece in a.LevelData.Split('-'))
                if (!TableSource.TryInt(piece, out var note) || note is < 0 or > 8 || (note > 0 && rhythmic?.Get(note) is null))
                    problems.Add($"AlienLevel {a.Id}: LevelData piece '{piece}' is not a figure with a Rhythmic row");
        }
        // NaN would match neither volume bound, but WriteCell has already refused non-finite
        // numbers.
        foreach (var s in sound?.GetList() ?? [])
            if (s.Name.Length == 0 || s.Volume is < 0 or > 1) problems.Add($"Sys_Sound {s.Id}: needs a clip name and a volume from 0 to 1");
        foreach (var f in form?.GetList() ?? [])
            if (f.Name.Length == 0) problems.Add($"Sys_UIForm {f.Id}: needs a template name");
        CheckLanguages(baked, problems);
    }

    /// <summary>
    /// Fills the given model and returns it as its concrete type. Null means either an absent
    /// table, which adds no problem here, or an unreadable one, which does; callers skip the rows
    /// in both cases. Exceptions other than InvalidDataException pass through.
    /// </summary>
    internal static T? Read<T, TRow>(IReadOnlyDictionary<string, byte[]> baked, string name, DataTableDBModelBase<T, TRow> model, List<string> problems)
        where T : DataTableDBModelBase<T, TRow>
        where TRow : DataTableEntityBase
    {
        if (!baked.TryGetValue(name, out var bytes)) return null;
        try
        {
            using var ms = new MSUtil(bytes);
            model.LoadList(ms);
            return (T)model;
        }
        catch (InvalidDataException e)
        {
            problems.Add($"{name}: the app cannot read the baked file: {e.Message}");
            return null;
        }
    }

    private static void ReadAny(IReadOnlyDictionary<string, byte[]> baked, string name, List<string> problems)
    {
        // The default case serves "Course1", so a name added to the list in Check needs its own
        // case here or it is read with the wrong model.
        switch (name)
        {
            case "Sys_Code": Read(baked, name, new Sys_CodeDBModel(), problems); break;
            case "Beats": Read(baked, name, new BeatsDBModel(), problems); break;
            case "FlappyBird": Read(baked, name, new FlappyBirdDBModel(), problems); break;
            case "Course": Read(baked, name, new CourseDBModel(), problems); break;
            default: Read(baked, name, new Course1DBModel(), problems); break;
        }
    }

    /// <summary>Every language has the same keys, and each text the same placeholders as in the other languages.</summary>
    private static void CheckLanguages(IReadOnlyDictionary<string, byte[]> baked, List<string> problems)
    {
        var languages = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (name, bytes) in baked.Where(t => t.Key.StartsWith(TableSchemas.LocalizationFolder + "/", StringComparison.Ordinal)))
        {
            var model = new LocalizationDBModel();
            // An unreadable language is reported and left out, and the others are still compared.
            try
            {
                using var ms = new MSUtil(bytes);
                model.LoadList(ms);
                languages[name] = model.LocalizationDict;
            }
            catch (InvalidDataException e) { problems.Add($"{name}: the app cannot read the baked file: {e.Message}"); }
        }
        if (languages.Count == 0) return;
        // Comparing each language with this one is enough: if all match it, they match each other.
        // A single language has nothing to compare.
        var (firstName, first) = languages.First();
        foreach (var (name, texts) in languages.Skip(1))
        {
            // Except works one way only, so missing and surplus keys need a pass each;
            // placeholders are compared just for shared keys.
            foreach (var key in first.Keys.Except(texts.Keys)) problems.Add($"{name}: key '{key}' is missing (it is in {firstName})");
            foreach (var key in texts.Keys.Except(first.Keys)) problems.Add($"{name}: key '{key}' is not in {firstName}");
            foreach (var key in first.Keys.Intersect(texts.Keys))
                if (!Placeholders(first[key]).SetEquals(Placeholders(texts[key])))
                    problems.Add($"{name}: '{key}' has other placeholders than in {firstName}");
        }
    }

    /// <summary>
    /// Being a set, it ignores order and repeats: "{0} {1}" equals "{1} {0} {0}".
    /// </summary>
    private static HashSet<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();

    /// <summary>
    /// Captures the number alone, so "{0:N2}" and "{0}" count as the same placeholder, and "{name}"
    /// is not matched.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();
}
