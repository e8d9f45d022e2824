using System.Globalization;
using OrvFramework;

namespace Bumo.Bake;

/// <summary>The sources could not be baked; <see cref="Problems"/> lists every fault with file and line.</summary>
public sealed class BakeException(IReadOnlyList<string> problems)
    : Exception("table sources have problems:" + Environment.NewLine + string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>
/// Turns table sources (<c>*.tsv</c> below a folder) into the app's table files: an int32 row count,
/// an int32 column count, then each row's cells back to back in the <see cref="MSUtil"/> encoding.
/// </summary>
public static class TableBaker
{
    /// <summary>Sources, relative to the repository root. Not part of the app package.</summary>
    public const string SourcesFolder = "tools/Bumo.Bake/Tables";

    /// <summary>Baked files, relative to the repository root: the app's table folder inside its assets.</summary>
    public const string OutputFolder = "src/Bumo/Assets/DataTables";

    public const string SourceExtension = ".tsv";
    public const string TableExtension = ".bytes";

    /// <summary>Bakes every source below <paramref name="sourceDir"/>; keys are table names ("Localization/English"). Throws <see cref="BakeException"/>.</summary>
    public static SortedDictionary<string, byte[]> BakeFolder(string sourceDir)
    {
        var problems = new List<string>();
        var baked = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*" + SourceExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(sourceDir, file).Replace(Path.DirectorySeparatorChar, '/');
            var name = relative[..^SourceExtension.Length];
            var source = TableSource.Parse(name, Path.Combine(SourcesFolder, relative).Replace('\\', '/'), File.ReadAllBytes(file), problems);
            baked[name] = Bake(source, problems);
        }
        if (baked.Count == 0) problems.Add($"{sourceDir}: no {SourceExtension} sources");
        if (problems.Count == 0) TableChecks.Check(baked, problems);
        if (problems.Count > 0) throw new BakeException(problems);
        return baked;
    }

    /// <summary>The table file of one source; cell and schema faults go to <paramref name="problems"/>.</summary>
    public static byte[] Bake(TableSource source, List<string> problems)
    {
        CheckSchema(source, problems);
        using var ms = new MSUtil();
        ms.WriteInt(source.Rows.Count);
        ms.WriteInt(source.Columns.Count);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in source.Rows)
        {
            // Ids (and localization keys) must be unique: a repeat would silently shadow a row in the app.
            var key = row.Cells[0];
            if (ids.TryGetValue(key, out var firstLine))
                problems.Add($"{source.File}:{row.Line}: {source.Columns[0].Name} '{key}' repeats line {firstLine}");
            else
                ids[key] = row.Line;
            for (var c = 0; c < source.Columns.Count; c++)
                WriteCell(ms, source.Columns[c], row.Cells[c], $"{source.File}:{row.Line}", problems);
        }
        return ms.ToArray();
    }

    private static void CheckSchema(TableSource source, List<string> problems)
    {
        var expected = TableSchemas.For(source.Name);
        if (expected is null)
        {
            problems.Add($"{source.File}: the app has no table named '{source.Name}'");
            return;
        }
        if (!expected.SequenceEqual(source.Columns))
            problems.Add($"{source.File}: header must be {Describe(expected)}, not {Describe(source.Columns)}");
    }

    private static string Describe(IEnumerable<Column> columns) =>
        string.Join(" ", columns.Select(c => $"{c.Name}:{c.Type.ToString().ToLowerInvariant()}"));

    private static void WriteCell(MSUtil ms, Column column, string cell, string where, List<string> problems)
    {
        switch (column.Type)
        {
            case ColumnType.Int:
                if (!TableSource.TryInt(cell, out var i)) problems.Add($"{where}: {column.Name} '{cell}' is not an int");
                ms.WriteInt(i);
                break;
            case ColumnType.Float:
                if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    problems.Add($"{where}: {column.Name} '{cell}' is not a number");
                ms.WriteFloat(f);
                break;
            case ColumnType.Byte:
                if (!byte.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var b)) problems.Add($"{where}: {column.Name} '{cell}' is not a byte (0-255)");
                ms.WriteByte(b);
                break;
            default:
                try { ms.WriteUTF8String(cell); }
                catch (InvalidOperationException) { problems.Add($"{where}: {column.Name} is longer than {MSUtil.MaxStringBytes} UTF-8 bytes"); }
                break;
        }
    }

    /// <summary>What differs between <paramref name="baked"/> and the files in <paramref name="outputDir"/>: missing, changed and stale files.</summary>
    public static List<string> Compare(IReadOnlyDictionary<string, byte[]> baked, string outputDir) =>
        BakedFiles.Compare(WithExtension(baked), outputDir, TableExtension);

    /// <summary>Writes the files that differ and deletes table files without a source; returns what changed.</summary>
    public static List<string> Write(IReadOnlyDictionary<string, byte[]> baked, string outputDir) =>
        BakedFiles.Write(WithExtension(baked), outputDir, TableExtension);

    /// <summary>The folder holding <c>Bumo.slnx</c> at or above <paramref name="start"/>, or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bumo.slnx"))) return dir.FullName;
        return null;
    }

    private static Dictionary<string, byte[]> WithExtension(IReadOnlyDictionary<string, byte[]> baked) =>
        baked.ToDictionary(t => t.Key + TableExtension, t => t.Value, StringComparer.Ordinal);
}
