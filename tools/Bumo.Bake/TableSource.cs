using System.Globalization;
using System.Text;

namespace Bumo.Bake;

/// <summary>Column types of the table files.</summary>
public enum ColumnType { Int, Float, String, Byte }

/// <summary>One column of a table: its name and type, as the header line gives them ("Id:int").</summary>
public sealed record Column(string Name, ColumnType Type);

/// <summary>One data line of a source: its cells and its line number for messages.</summary>
public sealed record SourceRow(int Line, string[] Cells);

/// <summary>
/// A table source: UTF-8 tab-separated text. The first line that is not a comment ('#') names the
/// columns as "Name:type" (int, float, string, byte); every further non-empty, non-comment line is a
/// row. Cells are taken literally (no quoting or escapes; a backslash stays a backslash).
/// </summary>
public sealed class TableSource
{
    private static readonly UTF8Encoding _strictUtf8 = new(false, throwOnInvalidBytes: true);

    private TableSource(string name, string file, List<Column> columns, List<SourceRow> rows)
    {
        Name = name;
        File = file;
        Columns = columns;
        Rows = rows;
    }

    /// <summary>Table name as the app loads it: the path below the sources folder without extension ("Localization/Chinese").</summary>
    public string Name { get; }

    /// <summary>The source path used in messages.</summary>
    public string File { get; }

    public IReadOnlyList<Column> Columns { get; }

    public IReadOnlyList<SourceRow> Rows { get; }

    /// <summary>Parses a source; every problem (bad UTF-8, bad header, wrong cell count) is added to <paramref name="problems"/>.</summary>
    public static TableSource Parse(string name, string file, byte[] bytes, List<string> problems)
    {
        var columns = new List<Column>();
        var rows = new List<SourceRow>();
        string text;
        try { text = _strictUtf8.GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[3..] : bytes); }
        catch (DecoderFallbackException)
        {
            problems.Add($"{file}: not valid UTF-8");
            return new TableSource(name, file, columns, rows);
        }

        var lines = text.Split('\n');
        var headerSeen = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (!headerSeen)
            {
                headerSeen = true;
                foreach (var cell in cells)
                    if (ParseColumn(cell) is { } column) columns.Add(column);
                    else problems.Add($"{file}:{i + 1}: header cell '{cell}' is not 'Name:type' with type int, float, string or byte");
                continue;
            }
            if (cells.Length != columns.Count)
                problems.Add($"{file}:{i + 1}: {cells.Length} cells, the header has {columns.Count} columns");
            else
                rows.Add(new SourceRow(i + 1, cells));
        }
        if (!headerSeen) problems.Add($"{file}: no header line");
        return new TableSource(name, file, columns, rows);
    }

    private static Column? ParseColumn(string cell)
    {
        var parts = cell.Split(':');
        if (parts.Length != 2 || parts[0].Length == 0) return null;
        ColumnType? type = parts[1].ToLowerInvariant() switch
        {
            "int" => ColumnType.Int,
            "float" => ColumnType.Float,
            "string" => ColumnType.String,
            "byte" => ColumnType.Byte,
            _ => null,
        };
        return type is { } t ? new Column(parts[0], t) : null;
    }

    /// <summary>Reads an int cell in the invariant culture.</summary>
    public static bool TryInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
