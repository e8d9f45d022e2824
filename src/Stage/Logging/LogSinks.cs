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
/// first use. The files and their folder are owner-only: a log tells what the user did. Past
/// <see cref="MaxFileBytes"/> the file is rotated: bumo.log becomes bumo.log.1 and so on, and the
/// oldest of <see cref="KeptFiles"/> goes.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private StreamWriter _writer;
    private long _size;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        OwnerOnly.CreateFolder(folder);
        // A file from before the rule is tightened as well; the creation mode only covers a new one.
        OwnerOnly.TightenTree(folder);
        _path = path;
        _writer = Open();
    }

    /// <summary>Bytes one file may reach before it is rotated.</summary>
    public long MaxFileBytes { get; init; } = 4 << 20;

    /// <summary>Rotated files kept beside the current one.</summary>
    public int KeptFiles { get; init; } = 3;

    /// <summary>A sink on <paramref name="path"/>, or null with the reason in <paramref name="problem"/> when the file cannot be opened.</summary>
    public static FileLogSink? TryCreate(string path, out string? problem)
    {
        try
        {
            problem = null;
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch { LogLevel.Error => "E", LogLevel.Warning => "W", _ => "I" };
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {RichText.Strip(entry.Text)}";
        var bytes = _writer.Encoding.GetByteCount(line) + _writer.NewLine.Length;
        if (_size > 0 && _size + bytes > MaxFileBytes) Rotate();
        _writer.WriteLine(line);
        _size += bytes;
    }

    public void Dispose() => _writer.Dispose();

    private StreamWriter Open()
    {
        var stream = new FileStream(_path, OwnerOnly.Create(FileMode.Append, FileAccess.Write, FileShare.Read));
        _size = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        _writer.Dispose();
        try
        {
            File.Delete($"{_path}.{KeptFiles}");
            for (var i = KeptFiles - 1; i >= 1; i--)
                if (File.Exists($"{_path}.{i}")) File.Move($"{_path}.{i}", $"{_path}.{i + 1}", overwrite: true);
            if (KeptFiles >= 1) File.Move(_path, $"{_path}.1", overwrite: true);
            else File.Delete(_path);
        }
        // A file that cannot be moved (held by another program) is written on; the sink stays usable.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _writer = Open();
    }
}
