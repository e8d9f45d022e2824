/*
 * Finds the width and height of an encoded image by parsing only its leading structure. Read picks
 * a parser by signature, PNG then JPEG, and falls back on the .svg extension. Each parser checks
 * how much data is left before indexing and answers (0, 0) for malformed bytes rather than
 * throwing, so that pair means "unknown".
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Stage.Assets;

/// <summary>Reads an image's pixel size from its header without decoding it: PNG, JPEG and SVG.</summary>
internal static class ImageSize
{
    private static readonly byte[] _pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> b) => b.StartsWith(_pngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>Width and height in pixels; (0, 0) when the header is missing, truncated or not understood.</summary>
    public static (int Width, int Height) Read(string path, ReadOnlySpan<byte> bytes)
    {
        if (IsPng(bytes)) return Png(bytes);
        if (IsJpeg(bytes)) return Jpeg(bytes);
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return Svg(bytes);
        return (0, 0);
    }

    private static (int, int) Png(ReadOnlySpan<byte> b)
    {
        // The first chunk must be IHDR: length, type, then width and height big-endian.
        if (b.Length < 24 || !b.Slice(12, 4).SequenceEqual("IHDR"u8)) return (0, 0);
        // Signature (8 bytes), chunk length (4) and type (4) put the width at 16 and the height at
        // 20, hence the 24-byte minimum.
        return Sized(BinaryPrimitives.ReadUInt32BigEndian(b[16..]), BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
    }

    private static (int, int) Jpeg(ReadOnlySpan<byte> b)
    {
        // Steps over the FF D8 start marker; from here i must land on the FF that opens each
        // segment.
        var i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return (0, 0);
            var marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length field
            if (marker is 0xD9 or 0xDA) return (0, 0); // image data begins before any frame header
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2) return (0, 0);
            // C4, C8 and CC lie inside the range but do not start a frame, so their contents hold
            // no size.
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                if (i + 9 > b.Length) return (0, 0);
                // After marker (2), length (2) and precision (1) comes the height at i + 5, then
                // the width at i + 7.
                return Sized(BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
            }
            // The length counts its own two bytes but not the marker: a length of 16 moves i by
            // 18.
            i += 2 + length;
        }
        return (0, 0);
    }

    private static (int, int) Svg(ReadOnlySpan<byte> bytes)
    {
        // Only the head is looked at: the root element comes first after any prolog.
        var text = Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 8192)]);
        var attrs = SvgRootAttributes(text);
        if (attrs is null) return (0, 0);
        var w = Length(attrs.GetValueOrDefault("width"));
        var h = Length(attrs.GetValueOrDefault("height"));
        // One unusable length discards both: width="100%" height="50" viewBox="0 0 24 16" gives 24
        // x 16.
        if (w > 0 && h > 0) return ((int)Math.Round(w), (int)Math.Round(h));
        var box = attrs.GetValueOrDefault("viewBox")?.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (box is { Length: 4 } && Number(box[2]) is > 0 and var bw && Number(box[3]) is > 0 and var bh)
            return ((int)Math.Round(bw), (int)Math.Round(bh));
        return (0, 0);
    }

    private static Dictionary<string, string>? SvgRootAttributes(string text)
    {
        var start = text.IndexOf("<svg", StringComparison.Ordinal);
        // The character after the name is checked so that a longer name such as "<svgfoo" is not
        // taken for the root.
        if (start < 0 || start + 4 >= text.Length || !(char.IsWhiteSpace(text[start + 4]) || text[start + 4] is '>' or '/')) return null;
        var attrs = new Dictionary<string, string>(StringComparer.Ordinal);
        var i = start + 4;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length || text[i] is '>' or '/') return attrs;
            var nameStart = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] is not ('=' or '>' or '/')) i++;
            var name = text[nameStart..i];
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            // A name without a value is skipped. The loop still advances, because the name is
            // empty only when '=' stands at i.
            if (i >= text.Length || text[i] != '=') continue;
            i++;
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length || text[i] is not ('"' or '\'')) return attrs;
            var quote = text[i++];
            var end = text.IndexOf(quote, i);
            // A value cut off by the end of the text is dropped, and the attributes before it are
            // kept.
            if (end < 0) return attrs;
            // The first of two attributes with the same name wins.
            attrs.TryAdd(name, text[i..end]);
            i = end + 1;
        }
        return attrs;
    }

    /// <summary>A length in user units ("100", "100px"); other units and percentages read as 0.</summary>
    private static double Length(string? value)
    {
        if (value is null) return 0;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        return Number(v);
    }

    /// <summary>
    /// The whole string must parse, so "2em" and "50%" give 0 while "1e2" gives 100; the invariant
    /// culture keeps '.' as the decimal point on every machine.
    /// </summary>
    private static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    /// <summary>
    /// PNG sizes are unsigned 32-bit, and one above int.MaxValue would turn negative in the cast.
    /// </summary>
    private static (int, int) Sized(uint w, uint h) => w > int.MaxValue || h > int.MaxValue ? (0, 0) : ((int)w, (int)h);
}
