namespace Stage.Templates;

/// <summary>
/// A template, scene or build list file that cannot be read or built. The message reads
/// "File.yaml:12: what went wrong", or "File.yaml: what went wrong" when no line applies.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, int line, string reason, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}", inner)
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    /// <summary>Asset path of the file at fault.</summary>
    public string File { get; }

    /// <summary>1-based line of the fault; 0 when it concerns the whole file.</summary>
    public int Line { get; }

    /// <summary>The message without file and line.</summary>
    public string Reason { get; }
}
