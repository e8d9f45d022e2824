namespace Stage.Scripting;

/// <summary>One command line of a scenario script.</summary>
public sealed class ScenarioLine
{
    private readonly string _text;
    private readonly List<(int Start, int End)> _tokens;

    internal ScenarioLine(string file, int number, string text)
    {
        File = file;
        Number = number;
        _text = text;
        _tokens = Tokenize(text);
        Verb = _tokens.Count > 0 ? Token(0).ToLowerInvariant() : "";
    }

    public string File { get; }

    /// <summary>Line number in the file, from 1.</summary>
    public int Number { get; }

    /// <summary>The command word, lower case.</summary>
    public string Verb { get; }

    /// <summary>Number of arguments after the verb.</summary>
    public int ArgCount => _tokens.Count - 1;

    /// <summary>Argument <paramref name="index"/> (0 = first after the verb), or null when absent.</summary>
    public string? Arg(int index) => index + 1 < _tokens.Count ? Token(index + 1) : null;

    /// <summary>
    /// The raw rest of the line from argument <paramref name="index"/> on, spaces kept; one pair of
    /// enclosing double quotes is removed (inside them \" and \\ are escapes), so "" is the empty text.
    /// </summary>
    public string RestFrom(int index)
    {
        if (index + 1 >= _tokens.Count) return "";
        var rest = _text[_tokens[index + 1].Start..].TrimEnd();
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') return Unquote(rest[1..^1]);
        return rest;
    }

    public override string ToString() => $"{File}:{Number}: {_text.Trim()}";

    private string Token(int i) => _text[_tokens[i].Start.._tokens[i].End];

    private static List<(int, int)> Tokenize(string text)
    {
        var result = new List<(int, int)>();
        var i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length) break;
            var start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            result.Add((start, i));
        }
        return result;
    }

    private static string Unquote(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length && (s[i + 1] == '"' || s[i + 1] == '\\')) i++;
            sb.Append(s[i]);
        }
        return sb.ToString();
    }
}

/// <summary>A parsed scenario script: one command a line, '#' starts a comment, blank lines ignored.</summary>
public sealed class ScenarioScript
{
    private ScenarioScript(string file, List<ScenarioLine> lines)
    {
        File = file;
        Lines = lines;
    }

    public string File { get; }

    public IReadOnlyList<ScenarioLine> Lines { get; }

    public static ScenarioScript Parse(string text, string file = "script")
    {
        var lines = new List<ScenarioLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = StripComment(raw.TrimEnd('\r'));
            if (line.Trim().Length == 0) continue;
            lines.Add(new ScenarioLine(file, number, line));
        }
        return new ScenarioScript(file, lines);
    }

    public static ScenarioScript Load(string path) => Parse(System.IO.File.ReadAllText(path), System.IO.Path.GetFileName(path));

    // A '#' starts a comment only at the line start or after whitespace, so "Item#2" stays a path.
    private static string StripComment(string line)
    {
        var inQuotes = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') inQuotes = !inQuotes;
            if (line[i] == '#' && !inQuotes && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        }
        return line;
    }
}
