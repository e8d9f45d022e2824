using Stage.Platform;

namespace Stage;

/// <summary>Writes log lines to a text writer (standard output by default); colour tags become terminal colours on a terminal, else they are removed.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null, bool? colours = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Out;
    private readonly bool _colours = colours ?? (writer is null && !Console.IsOutputRedirected);

    public void Write(in LogEntry entry)
    {
        var text = _colours ? RichText.ToAnsi(entry.Text) : RichText.Strip(entry.Text);
        _writer.WriteLine(entry.Level switch
        {
            LogLevel.Error => _colours ? $"\u001b[31m[error]\u001b[0m {text}" : "[error] " + text,
            LogLevel.Warning => _colours ? $"\u001b[33m[warn]\u001b[0m {text}" : "[warn] " + text,
            _ => text,
        });
    }
}

/// <summary>
/// Appends log lines, without colour tags and with a UTC time stamp, to a file that is created on
/// first use. The file and its folder are owner-only: a log tells what the user did.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        OwnerOnly.CreateFolder(folder);
        // A file from before the rule is tightened as well; the creation mode only covers a new one.
        OwnerOnly.TightenTree(folder);
        _writer = new StreamWriter(new FileStream(path, OwnerOnly.Create(FileMode.Append, FileAccess.Write, FileShare.Read))) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch { LogLevel.Error => "E", LogLevel.Warning => "W", _ => "I" };
        _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {RichText.Strip(entry.Text)}");
    }

    public void Dispose() => _writer.Dispose();
}
