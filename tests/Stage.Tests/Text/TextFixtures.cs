using System.Numerics;
using System.Text;
using SkiaSharp;
using Stage.Assets;
using Stage.Text;

namespace Stage.Tests.Text;

/// <summary>Shared font libraries and helpers that read a layout back as text.</summary>
internal static class TextFixtures
{
    private static readonly Lazy<FontLibrary> _fonts = new(() => new FontLibrary());

    /// <summary>The installed fonts, shared; a library is not thread-safe, so only one test class (run serially) uses it.</summary>
    public static FontLibrary Fonts => _fonts.Value;

    /// <summary>Fails with the package to install when the machine has no CJK font.</summary>
    public static void RequireCjkFont() =>
        Assert.True(SystemFonts.Instance.MatchCharacter('中') is not null,
            "These tests need a CJK font: sudo apt install fonts-wqy-microhei");

    /// <summary>Fails with the package to install when the machine has no colour emoji font.</summary>
    public static void RequireEmojiFont() =>
        Assert.True(SystemFonts.Instance.MatchEmoji(0x1F941) is { } face && FontFace.IsColourFont(face),
            "These tests need a colour emoji font: sudo apt install fonts-noto-color-emoji");

    /// <summary>How many of twelve hue bands the clearly coloured, mostly opaque texels between the UV corners fall in; 0 for white or grey.</summary>
    public static int HueBands(Texture page, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        var px = page.Pixels!;
        var bands = new bool[12];
        int x0 = (int)MathF.Round(uvTopLeft.X * page.Width), x1 = (int)MathF.Round(uvBottomRight.X * page.Width);
        int y0 = (int)MathF.Round(uvTopLeft.Y * page.Height), y1 = (int)MathF.Round(uvBottomRight.Y * page.Height);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * page.Width + x) * 4;
                if (px[i + 3] < 128) continue;
                var color = System.Drawing.Color.FromArgb(px[i], px[i + 1], px[i + 2]);
                if (color.GetSaturation() < 0.4f || color.GetBrightness() is < 0.15f or > 0.9f) continue;
                bands[(int)(color.GetHue() / 30f) % 12] = true;
            }
        return bands.Count(b => b);
    }

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> as the sum of its advances.</summary>
    public static float Advances(FontLibrary fonts, string text, float size)
    {
        var w = 0f;
        foreach (var r in text.EnumerateRunes()) w += fonts.Resolve(r.Value).Advance * size;
        return w;
    }

    /// <summary>The lines as shown, joined by '|', trailing spaces dropped.</summary>
    public static string LinesOf(TextLayout layout, bool visibleOnly = false)
    {
        var sb = new StringBuilder();
        var count = visibleOnly ? layout.VisibleLineCount : layout.Lines.Length;
        for (var l = 0; l < count; l++)
        {
            if (l > 0) sb.Append('|');
            var line = layout.Lines[l];
            var start = sb.Length;
            foreach (var g in layout.Glyphs.Slice(line.FirstGlyph, line.GlyphCount)) sb.Append(layout.Text, g.Source, g.SourceLength);
            while (sb.Length > start && sb[^1] == ' ') sb.Length--;
        }
        return sb.ToString();
    }

    public static TextLayout Lay(string text, float width, float size = 20f, FontLibrary? fonts = null, float height = 1000f,
        Vector2? align = null, HorizontalOverflow wrap = HorizontalOverflow.Wrap, VerticalOverflow vertical = VerticalOverflow.Overflow,
        bool rich = true, float spacing = 1f)
    {
        var layout = new TextLayout();
        layout.Update(text, new TextSettings(size, align ?? new Vector2(0, 1), spacing, wrap, vertical, rich), new Vector2(width, height),
            fonts ?? Fonts);
        return layout;
    }
}

/// <summary>The installed fonts, except that no font has CJK characters: a machine without a CJK font.</summary>
internal sealed class NoCjkFonts : IFontSystem
{
    public int CjkLookups { get; private set; }

    public SKTypeface? DefaultTypeface() => SystemFonts.Instance.DefaultTypeface();

    public SKTypeface? MatchCharacter(int codePoint)
    {
        if (!CharClass.IsCjk(codePoint)) return SystemFonts.Instance.MatchCharacter(codePoint);
        CjkLookups++;
        return null;
    }
}

/// <summary>The installed fonts, except that no font has emoji: a machine without an emoji font.</summary>
internal sealed class NoEmojiFonts : IFontSystem
{
    public SKTypeface? DefaultTypeface() => SystemFonts.Instance.DefaultTypeface();

    public SKTypeface? MatchCharacter(int codePoint) => CharClass.IsEmoji(codePoint) ? null : SystemFonts.Instance.MatchCharacter(codePoint);
}
