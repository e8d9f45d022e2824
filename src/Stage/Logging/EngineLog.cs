namespace Stage;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

/// <summary>Where log lines go besides the in-memory buffer: the console, a file.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log: every line goes to the attached sinks and to a bounded in-memory buffer that
/// tests and scenario scripts read. Safe to write from any thread.
/// </summary>
public sealed class EngineLog
{
    private readonly object _lock = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly Queue<LogEntry> _buffer = new();
    private readonly Func<int> _frame;

    public EngineLog(Func<int>? frame = null) => _frame = frame ?? (() => 0);

    /// <summary>Most lines kept in <see cref="Entries"/>; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Most characters of one line; the rest is cut off and counted, so one huge reply cannot fill the disk.</summary>
    public int MaxLineLength { get; set; } = 8192;

    /// <summary>Raised for every line, on the writing thread.</summary>
    public event Action<LogEntry>? Written;

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }

    public void RemoveSink(ILogSink sink) { lock (_lock) _sinks.Remove(sink); }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (text.Length > MaxLineLength && MaxLineLength > 0)
            text = string.Concat(text.AsSpan(0, MaxLineLength), $" ... ({text.Length - MaxLineLength} more characters)");
        var entry = new LogEntry(level, text, _frame());
        lock (_lock)
        {
            _buffer.Enqueue(entry);
            while (_buffer.Count > Capacity) _buffer.Dequeue();
            foreach (var sink in _sinks)
            {
                try { sink.Write(entry); }
                catch (IOException) { /* a broken sink must not take the program down */ }
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the buffered lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_lock) return _buffer.ToArray(); }
    }

    /// <summary>True when a buffered line contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text)
    {
        lock (_lock)
        {
            foreach (var e in _buffer)
                if (e.Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Clear() { lock (_lock) _buffer.Clear(); }
}
