using Bumo.Bake;

// Bakes tools/Bumo.Bake/Tables/*.tsv into src/Bumo/Assets/DataTables/*.bytes.
//   Bumo.Bake            write the files that changed
//   Bumo.Bake --check    only report; exit code 1 when the committed files are not current
var check = args.Contains("--check");
if (args.Any(a => a != "--check"))
{
    Console.Error.WriteLine("usage: Bumo.Bake [--check]");
    return 2;
}
var root = TableBaker.FindRepositoryRoot(Environment.CurrentDirectory) ?? TableBaker.FindRepositoryRoot(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("Bumo.Bake: run it inside the repository (no Bumo.slnx found above the current folder).");
    return 2;
}

SortedDictionary<string, byte[]> baked;
try
{
    baked = TableBaker.BakeFolder(Path.Combine(root, TableBaker.SourcesFolder));
}
catch (BakeException e)
{
    foreach (var problem in e.Problems) Console.Error.WriteLine(problem);
    return 1;
}

var output = Path.Combine(root, TableBaker.OutputFolder);
var changes = check ? TableBaker.Compare(baked, output) : TableBaker.Write(baked, output);
foreach (var change in changes) Console.WriteLine(change);
Console.WriteLine(check
    ? changes.Count == 0 ? $"{baked.Count} tables are current." : $"{changes.Count} table files are not current; run Bumo.Bake."
    : $"{baked.Count} tables baked, {changes.Count} files changed.");
return check && changes.Count > 0 ? 1 : 0;
