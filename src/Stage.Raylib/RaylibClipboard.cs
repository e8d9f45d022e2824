using Stage.Platform;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>The system clipboard through the open window. Main thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = RL.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RL.SetClipboardText(text);
    }
}
