using Stage.UI;

namespace OrvFramework;

/// <summary>Writes the texts of the tip and the dialog.</summary>
internal static class FormText
{
    /// <summary>Shows <paramref name="value"/> with each backslash-n as a line break; null shows nothing; a missing text is skipped.</summary>
    public static void Write(Text? text, string? value)
    {
        if (text is null || !text) return;
        text.Content = value?.Replace("\\n", "\n", StringComparison.Ordinal) ?? "";
    }
}
