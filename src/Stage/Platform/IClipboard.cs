namespace Stage.Platform;

/// <summary>The system clipboard, text only. Hosts provide it; main thread only unless the host says otherwise.</summary>
public interface IClipboard
{
    /// <summary>The clipboard text, or null when it holds no text.</summary>
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory, for the headless host and tests. Safe from any thread.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private volatile string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text ?? throw new ArgumentNullException(nameof(text));
}
