using Bumo.Bake;
using Bumo.Bake.Sounds;

// Bakes what the app package is made from:
//   tools/Bumo.Bake/Tables/*.tsv  -> src/Bumo/Assets/DataTables/*.bytes
//   the sound designs (Sounds/)   -> src/Bumo/Assets/Sounds/*.wav (Sys_Sound) and Music/*.wav (AlienLevel)
//   Bumo.Bake                  write the files that changed
//   Bumo.Bake --check          only report; exit code 1 when the committed files are not current
//   Bumo.Bake --preview DIR    write a waveform and spectrogram PNG of every baked clip into DIR
string? previewDir = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--check") check = true;
    else if (args[i] == "--preview" && i + 1 < args.Length) previewDir = args[++i];
    else
    {
        Console.Error.WriteLine("usage: Bumo.Bake [--check] [--preview DIR]");
        return 2;
    }
}
var root = TableBaker.FindRepositoryRoot(Environment.CurrentDirectory) ?? TableBaker.FindRepositoryRoot(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("Bumo.Bake: run it inside the repository (no Bumo.slnx found above the current folder).");
    return 2;
}

SortedDictionary<string, byte[]> tables, effects, music;
try
{
    tables = TableBaker.BakeFolder(Path.Combine(root, TableBaker.SourcesFolder));
    effects = SoundBaker.BakeEffects(tables);
    music = SoundBaker.BakeMusic(tables);
}
catch (BakeException e)
{
    foreach (var problem in e.Problems) Console.Error.WriteLine(problem);
    return 1;
}

if (previewDir is not null)
{
    Preview.Write(effects, previewDir);
    Preview.Write(music, previewDir);
    Console.WriteLine($"{effects.Count + music.Count} previews written to {previewDir}.");
    return 0;
}

var outputs = new (string Folder, IReadOnlyDictionary<string, byte[]> Files, string Extension)[]
{
    (TableBaker.OutputFolder, tables.ToDictionary(t => t.Key + TableBaker.TableExtension, t => t.Value), TableBaker.TableExtension),
    (SoundBaker.EffectsFolder, effects, SoundBaker.Extension),
    (SoundBaker.MusicFolder, music, SoundBaker.Extension),
};
var total = 0;
var changes = new List<string>();
foreach (var (folder, files, extension) in outputs)
{
    var dir = Path.Combine(root, folder);
    var changed = check ? BakedFiles.Compare(files, dir, extension) : BakedFiles.Write(files, dir, extension);
    changes.AddRange(changed.Select(c => $"{folder}/{c}"));
    total += files.Count;
}
foreach (var change in changes) Console.WriteLine(change);
Console.WriteLine(check
    ? changes.Count == 0 ? $"{total} files are current." : $"{changes.Count} files are not current; run Bumo.Bake."
    : $"{total} files baked, {changes.Count} changed.");
return check && changes.Count > 0 ? 1 : 0;
