using SkiaSharp;
using Stage.Assets;

namespace Stage.Text;

/// <summary>
/// The fonts text is drawn with: the main face (the configured font, else the system default) and,
/// per character, a fallback face found on the system when the main one lacks it, so one line can
/// mix Latin and Chinese; an emoji prefers a colour face. A character no face has is still measured
/// (a full em for CJK) and drawn as the main face's box; a machine without any CJK font (or emoji
/// font) gets one log line naming the package to install. Lookups are cached, so a steady frame
/// allocates nothing. Main thread only.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The line logged once when Chinese, Japanese or Korean text finds no font.</summary>
    public const string MissingCjkMessage =
        "No installed font has Chinese, Japanese or Korean characters; they show as boxes. " +
        "Install one, for example: sudo apt install fonts-wqy-microhei (or fonts-noto-cjk).";

    /// <summary>The line logged once when an emoji finds no font.</summary>
    public const string MissingEmojiMessage =
        "No installed font has emoji; they show as boxes. Install one, for example: sudo apt install fonts-noto-color-emoji.";

    private const int MaxMissingReports = 8;
    private readonly IFontSystem _system;
    private readonly EngineLog? _log;
    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<int, GlyphRef> _glyphs = new();
    private readonly GlyphRef?[] _ascii = new GlyphRef?[128];
    private bool _cjkReported;
    private bool _emojiReported;
    private int _missingReports;
    private GlyphAtlas? _atlas;

    /// <summary>A library over <paramref name="system"/> fonts (the installed ones by default), logging to <paramref name="log"/>.</summary>
    public FontLibrary(EngineLog? log = null, IFontSystem? system = null)
    {
        _log = log;
        _system = system ?? SystemFonts.Instance;
        var main = _system.DefaultTypeface() ?? _system.MatchCharacter('a');
        if (main is null)
        {
            // An empty face still measures and lays out; every character goes to fallback or "missing".
            _log?.Warning("No system font found; text is measured but may not show.");
            main = SKTypeface.Empty;
        }
        _faces.Add(new FontFace(main, 0, "system"));
    }

    /// <summary>The face used first: its metrics set the line height.</summary>
    public FontFace Main => _faces[0];

    /// <summary>Every face in use: the main one at index 0, then fallbacks in the order they were found.</summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Changes whenever the main face changes: layouts made before are stale.</summary>
    public int Generation { get; private set; }

    private static int _mainFaceChanges;

    /// <summary>Counts main-face changes in every library, so what was measured with any text can tell it may be stale.</summary>
    internal static int MainFaceChanges => Volatile.Read(ref _mainFaceChanges);

    /// <summary>Glyph bitmaps of this library's faces, made on demand.</summary>
    public GlyphAtlas Atlas => _atlas ??= new GlyphAtlas(this);

    /// <summary>
    /// Makes the font at <paramref name="source"/> the main face: an asset path when
    /// <paramref name="assets"/> has that file, else a file path (.ttf, .otf, first face of a .ttc).
    /// False with a warning, keeping the current face, when it is missing or not a font.
    /// </summary>
    public bool UseFont(string source, AssetStore? assets = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        SKTypeface? face = null;
        if (assets is not null && AssetPath.Problem(source) is null && assets.ReadBytes(source, out _) is { } bytes)
            face = FromBytes(bytes);
        else if (File.Exists(source))
            face = SKTypeface.FromFile(source);
        if (face is null || face.GlyphCount == 0)
        {
            _log?.Warning($"Font '{source}' could not be used (missing or not a font); keeping {Main.FamilyName}.");
            return false;
        }
        SetMain(face, source);
        return true;
    }

    /// <summary>Makes the font file contents <paramref name="bytes"/> the main face; false with a warning when they are not a font.</summary>
    public bool UseFont(byte[] bytes, string name)
    {
        var face = FromBytes(bytes);
        if (face is null || face.GlyphCount == 0)
        {
            _log?.Warning($"Font '{name}' is not a font; keeping {Main.FamilyName}.");
            return false;
        }
        SetMain(face, name);
        return true;
    }

    /// <summary>The face and glyph that draw <paramref name="codePoint"/>.</summary>
    public GlyphRef Resolve(int codePoint)
    {
        if ((uint)codePoint < 128 && _ascii[codePoint] is { } a) return a;
        if (!_glyphs.TryGetValue(codePoint, out var g))
        {
            g = Lookup(codePoint);
            _glyphs[codePoint] = g;
            if ((uint)codePoint < 128) _ascii[codePoint] = g;
        }
        return g;
    }

    /// <summary>Releases every face's measuring font; the engine calls this when it shuts down.</summary>
    public void Dispose()
    {
        foreach (var face in _faces) face.Dispose();
    }

    private static SKTypeface? FromBytes(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        return SKTypeface.FromData(data);
    }

    private void SetMain(SKTypeface face, string source)
    {
        // Glyph references are cleared below, so nothing measures with the old face again.
        _faces[0].Dispose();
        _faces[0] = new FontFace(face, 0, source);
        _glyphs.Clear();
        Array.Clear(_ascii);
        Generation++;
        Interlocked.Increment(ref _mainFaceChanges);
        _log?.Info($"Font: {face.FamilyName} from '{source}'.");
    }

    private GlyphRef Lookup(int codePoint)
    {
        if (CharClass.IsControl(codePoint)) return default;
        if (CharClass.IsPictograph(codePoint) && ColourGlyph(codePoint) is { } picture) return picture;
        // Known faces first (in order), so a line keeps one fallback face where it can.
        foreach (var face in _faces)
        {
            var glyph = face.GlyphFor(codePoint);
            if (glyph != 0) return Ref(face, glyph);
        }
        if (_system.MatchCharacter(codePoint) is { } found)
        {
            var face = FaceFor(found);
            var glyph = face.GlyphFor(codePoint);
            if (glyph != 0) return Ref(face, glyph);
        }
        return Missing(codePoint);
    }

    /// <summary>The glyph of a colour face for <paramref name="codePoint"/>; null when no colour face has it.</summary>
    private GlyphRef? ColourGlyph(int codePoint)
    {
        foreach (var face in _faces)
        {
            if (!face.IsColour) continue;
            var glyph = face.GlyphFor(codePoint);
            if (glyph != 0) return Ref(face, glyph);
        }
        // Only a colour face joins here; a plain one is left to the usual order.
        if (_system.MatchEmoji(codePoint) is not { } found || !FontFace.IsColourFont(found)) return null;
        var added = FaceFor(found);
        var id = added.GlyphFor(codePoint);
        return id == 0 ? null : Ref(added, id);
    }

    private FontFace FaceFor(SKTypeface typeface)
    {
        foreach (var f in _faces)
            if (f.Typeface.Handle == typeface.Handle) return f;
        var face = new FontFace(typeface, _faces.Count, "system");
        _faces.Add(face);
        _log?.Info($"Font fallback: {face.FamilyName}.");
        return face;
    }

    private GlyphRef Missing(int codePoint)
    {
        var cjk = CharClass.IsCjk(codePoint);
        if (cjk && !_cjkReported)
        {
            _cjkReported = true;
            _log?.Warning(MissingCjkMessage);
        }
        else if (CharClass.IsEmoji(codePoint))
        {
            if (!_emojiReported) _log?.Warning(MissingEmojiMessage);
            _emojiReported = true;
        }
        else if (!cjk && _missingReports < MaxMissingReports)
        {
            _missingReports++;
            _log?.Info($"No installed font has U+{codePoint:X4}; it shows as a box.");
        }
        // The box keeps the main face's width for it; CJK is full width whatever the box is.
        var box = Main.AdvanceOf(0);
        var advance = cjk ? 1f : box > 0 ? box : 0.5f;
        var (inkMin, inkMax) = Main.InkOf(0);
        return new GlyphRef(0, 0, advance, Missing: true) { InkMin = inkMin, InkMax = inkMax };
    }

    private static GlyphRef Ref(FontFace face, ushort glyph)
    {
        var (inkMin, inkMax) = face.InkOf(glyph);
        return new GlyphRef(face.Index, glyph, face.AdvanceOf(glyph)) { InkMin = inkMin, InkMax = inkMax };
    }
}
