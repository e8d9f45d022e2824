using SkiaSharp;

namespace Stage.Text;

/// <summary>
/// Where fonts come from when the configured one lacks a character: the machine's font manager.
/// Replaceable so tests can stand in for a machine without some scripts.
/// </summary>
public interface IFontSystem
{
    /// <summary>The system's default face, or null when the machine has none.</summary>
    SKTypeface? DefaultTypeface();

    /// <summary>An installed face that has <paramref name="codePoint"/>, or null when none does.</summary>
    SKTypeface? MatchCharacter(int codePoint);

    /// <summary>An installed colour emoji face that has <paramref name="codePoint"/>, else any face that has it, or null.</summary>
    SKTypeface? MatchEmoji(int codePoint) => MatchCharacter(codePoint);
}

/// <summary>The installed fonts, through the platform font manager (fontconfig on Linux; reads .ttc collections).</summary>
public sealed class SystemFonts : IFontSystem
{
    public static SystemFonts Instance { get; } = new();

    private SystemFonts() { }

    public SKTypeface? DefaultTypeface()
    {
        var t = SKTypeface.Default;
        return t is null || t.GlyphCount == 0 ? null : t;
    }

    // The emoji script tag makes fontconfig rank colour emoji fonts above plain faces that have the character.
    private static readonly string[] _emojiLanguage = ["und-Zsye"];

    public SKTypeface? MatchCharacter(int codePoint) => SKFontManager.Default.MatchCharacter(codePoint);

    public SKTypeface? MatchEmoji(int codePoint) => SKFontManager.Default.MatchCharacter(null, _emojiLanguage, codePoint);
}
