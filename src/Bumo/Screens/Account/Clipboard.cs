using Stage;

namespace OrvFramework;

/// <summary>The system clipboard through the host; without one the copy is dropped.</summary>
public static class Clipboard
{
    public static void Put(string text)
    {
        try { Engine.Current.Platform.Clipboard.SetText(text); }
        catch (InvalidOperationException e) { GameEntry.LogError("no clipboard: {0}", e.Message); }
    }
}
