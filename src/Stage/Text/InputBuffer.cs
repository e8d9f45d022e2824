using System.Text;

namespace Stage.Text;

/// <summary>What an input accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any text.</summary>
    Standard,
    /// <summary>Any text, shown as one mask character per character.</summary>
    Password,
    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits with at most one decimal point and an optional leading minus.</summary>
    DecimalNumber,
    /// <summary>Digits, with an optional leading plus.</summary>
    PhoneNumber,
}

/// <summary>
/// The editing model of an input: the text, a caret and a selection (from <see cref="Anchor"/> to
/// <see cref="Caret"/>), what the content type lets in, and the character limit. Indices are
/// UTF-16 positions that never split a surrogate pair; the limit counts characters (code points).
/// Every edit returns whether the text changed. Plain logic: the input field wraps it.
/// </summary>
public sealed class InputBuffer
{
    private string _text = "";

    public string Text => _text;

    /// <summary>Where typing goes: 0 to the text length.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public bool HasSelection => Caret != Anchor;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public ContentType ContentType { get; set; }

    /// <summary>Most characters the text may hold; 0 or less for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether line breaks may be typed or pasted; single-line inputs drop them.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Replaces the whole text (filtered and cut to the limit), caret at the end, nothing selected.</summary>
    public bool SetText(string? text)
    {
        var old = _text;
        _text = "";
        Caret = Anchor = 0;
        Insert(text ?? "");
        return !string.Equals(old, _text, StringComparison.Ordinal);
    }

    /// <summary>Types <paramref name="typed"/> over the selection: characters the content type refuses are dropped, the rest stop at the limit.</summary>
    public bool Insert(string typed)
    {
        var start = SelectionStart;
        var rest = _text.Remove(start, SelectionEnd - start);
        var room = CharacterLimit > 0 ? CharacterLimit - CountCodePoints(rest) : int.MaxValue;
        var sb = new StringBuilder(rest.Length + typed.Length);
        sb.Append(rest, 0, start);
        for (var i = 0; i < typed.Length && room > 0; i++)
        {
            var n = char.IsSurrogatePair(typed, i) ? 2 : 1;
            if (Accepts(typed, i, n, sb, rest, start))
            {
                sb.Append(typed, i, n);
                room--;
            }
            i += n - 1;
        }
        var caret = sb.Length;
        sb.Append(rest, start, rest.Length - start);
        var text = sb.ToString();
        var changed = !string.Equals(_text, text, StringComparison.Ordinal);
        _text = text;
        Caret = Anchor = caret;
        return changed;
    }

    /// <summary>Deletes the selection, else the character before the caret.</summary>
    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == 0) return false;
        var from = Step(Caret, -1);
        return Remove(from, Caret);
    }

    /// <summary>Deletes the selection, else the character after the caret.</summary>
    public bool Delete()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret >= _text.Length) return false;
        return Remove(Caret, Step(Caret, 1));
    }

    public bool DeleteSelection() => HasSelection && Remove(SelectionStart, SelectionEnd);

    /// <summary>Moves the caret one character; without <paramref name="extend"/> a selection collapses to its edge instead.</summary>
    public void MoveLeft(bool extend)
    {
        if (HasSelection && !extend) MoveTo(SelectionStart, false);
        else MoveTo(Step(Caret, -1), extend);
    }

    public void MoveRight(bool extend)
    {
        if (HasSelection && !extend) MoveTo(SelectionEnd, false);
        else MoveTo(Step(Caret, 1), extend);
    }

    /// <summary>Caret to the start of the text.</summary>
    public void Home(bool extend) => MoveTo(0, extend);

    /// <summary>Caret to the end of the text.</summary>
    public void End(bool extend) => MoveTo(_text.Length, extend);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = _text.Length;
    }

    /// <summary>Puts the caret at <paramref name="index"/> (clamped, moved off the middle of a surrogate pair); <paramref name="extend"/> keeps the anchor.</summary>
    public void MoveTo(int index, bool extend)
    {
        index = Math.Clamp(index, 0, _text.Length);
        if (index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])) index--;
        Caret = index;
        if (!extend) Anchor = index;
    }

    /// <summary>Characters (code points) in the text.</summary>
    public static int CountCodePoints(ReadOnlySpan<char> s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++, n++)
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
        return n;
    }

    private bool Accepts(string typed, int i, int n, StringBuilder before, string rest, int restFrom)
    {
        var c = typed[i];
        if (n == 1 && char.IsControl(c)) return c == '\n' && MultiLine && ContentType is ContentType.Standard;
        if (n == 1 && char.IsSurrogate(c)) return false; // a lone half of a pair
        var at = before.Length;
        var after = rest.AsSpan(restFrom);
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !after.StartsWith("-")),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !after.StartsWith("-"))
                || (c == '.' && !Contains(before, '.') && !after.Contains('.')),
            ContentType.PhoneNumber => char.IsAsciiDigit(c) || (c == '+' && at == 0 && !after.StartsWith("+")),
            _ => true,
        };
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (var i = 0; i < sb.Length; i++)
            if (sb[i] == c) return true;
        return false;
    }

    private bool Remove(int from, int to)
    {
        _text = _text.Remove(from, to - from);
        Caret = Anchor = from;
        return true;
    }

    /// <summary>The index one character from <paramref name="index"/> in <paramref name="direction"/>, stepping over surrogate pairs.</summary>
    private int Step(int index, int direction)
    {
        if (direction < 0)
        {
            if (index <= 0) return 0;
            return index >= 2 && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? index - 2 : index - 1;
        }
        if (index >= _text.Length) return _text.Length;
        return index + 1 < _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? index + 2 : index + 1;
    }
}
