using System.Text;

namespace Stage.Tweening;

/// <summary>
/// A text split into visible characters and colour tags, composed for a number of revealed
/// characters. Tags are never cut or scrambled, whitespace (line breaks too) stays in place so
/// the layout does not jump, and a surrogate pair counts as one character.
/// </summary>
internal sealed class TypingText
{
    private const string Close = "</color>";
    private const int MaxTag = 32;
    private readonly string _text;
    private readonly Token[] _tokens;
    private readonly char[] _buffer;

    public TypingText(string text)
    {
        _text = text;
        var tokens = new List<Token>();
        var depth = 0;
        var maxDepth = 0;
        for (var i = 0; i < text.Length;)
        {
            var tag = TagLength(text, i);
            if (tag > 0)
            {
                var closing = text[i + 1] == '/';
                depth = closing ? Math.Max(0, depth - 1) : depth + 1;
                maxDepth = Math.Max(maxDepth, depth);
                tokens.Add(new Token(i, tag, closing ? Kind.Close : Kind.Open));
                i += tag;
                continue;
            }
            var length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2
                // A written "\n" (backslash, n) stays whole, as a line break would.
                : text[i] == '\\' && i + 1 < text.Length && text[i + 1] == 'n' ? 2
                : 1;
            var kind = (length == 2 && text[i] == '\\') || char.IsWhiteSpace(text[i]) ? Kind.Space : Kind.Char;
            tokens.Add(new Token(i, length, kind));
            VisibleCount++;
            i += length;
        }
        _tokens = tokens.ToArray();
        // Scrambled characters may take two chars each; closing tags may be added.
        _buffer = new char[text.Length * 2 + maxDepth * Close.Length];
    }

    /// <summary>Characters to reveal (colour tags excluded).</summary>
    public int VisibleCount { get; }

    /// <summary>
    /// The text with the first <paramref name="revealed"/> characters shown and the rest replaced
    /// by characters of <paramref name="scramble"/> (chosen from <paramref name="seed"/>, the reveal
    /// count and the position, so the same progress always shows the same text), or left out when
    /// there is no set.
    /// </summary>
    public string Compose(int revealed, Rune[]? scramble, int seed)
    {
        if (revealed >= VisibleCount) return _text;
        var n = 0;
        var visible = 0;
        var depth = 0;
        foreach (var token in _tokens)
        {
            if (token.Kind is Kind.Open or Kind.Close)
            {
                depth = token.Kind == Kind.Open ? depth + 1 : Math.Max(0, depth - 1);
                n = Copy(token, n);
                continue;
            }
            var index = visible++;
            if (index < revealed || (token.Kind == Kind.Space && scramble is not null)) n = Copy(token, n);
            else if (scramble is null) break;
            else n += scramble[Pick(seed, revealed, index, scramble.Length)].EncodeToUtf16(_buffer.AsSpan(n));
        }
        if (scramble is null)
            for (var i = 0; i < depth; i++) n = CopyClose(n);
        return new string(_buffer, 0, n);
    }

    private int Copy(Token token, int at)
    {
        _text.CopyTo(token.Start, _buffer, at, token.Length);
        return at + token.Length;
    }

    private int CopyClose(int at)
    {
        Close.CopyTo(0, _buffer, at, Close.Length);
        return at + Close.Length;
    }

    private static int Pick(int seed, int revealed, int index, int count)
    {
        // A small integer hash: stable across runs and platforms, unlike string or Random seeds.
        var h = (uint)seed * 0x9E3779B1u ^ (uint)revealed * 0x85EBCA77u ^ (uint)index * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (int)(h % (uint)count);
    }

    /// <summary>Length of a colour tag at <paramref name="i"/>, or 0.</summary>
    private static int TagLength(string text, int i)
    {
        if (text[i] != '<') return 0;
        var span = text.AsSpan(i);
        if (span.StartsWith(Close, StringComparison.OrdinalIgnoreCase)) return Close.Length;
        if (!span.StartsWith("<color=", StringComparison.OrdinalIgnoreCase)) return 0;
        // A short run without spaces up to '>', so a stray "<color=" in prose stays text.
        var end = span[1..Math.Min(span.Length, MaxTag)].IndexOfAny('>', ' ', '<') + 1;
        return end > 0 && span[end] == '>' ? end + 1 : 0;
    }

    private enum Kind { Char, Space, Open, Close }

    private readonly record struct Token(int Start, int Length, Kind Kind);
}
