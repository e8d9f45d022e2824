namespace Stage.Text;

/// <summary>What line breaking and font fallback need to know about a character.</summary>
public static class CharClass
{
    /// <summary>
    /// Chinese, Japanese and Korean characters (ideographs, kana, hangul, their punctuation and the
    /// full-width forms): lines may break between any two of them, and they take a full em.
    /// </summary>
    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x2FDF     // radicals
        or >= 0x3000 and <= 0x303F       // CJK symbols and punctuation
        or >= 0x3040 and <= 0x30FF       // hiragana, katakana
        or >= 0x3100 and <= 0x312F       // bopomofo
        or >= 0x3130 and <= 0x318F       // hangul compatibility jamo
        or >= 0x31C0 and <= 0x9FFF       // strokes, enclosed, compatibility, ext. A, unified ideographs
        or >= 0xAC00 and <= 0xD7AF       // hangul syllables
        or >= 0xF900 and <= 0xFAFF       // compatibility ideographs
        or >= 0xFE30 and <= 0xFE4F       // compatibility forms
        or >= 0xFF00 and <= 0xFFEF       // half- and full-width forms
        or >= 0x1100 and <= 0x11FF       // hangul jamo
        or >= 0x20000 and <= 0x3FFFF;    // ideograph extensions B and later

    /// <summary>Emoji and the pictographs around them (symbols, dingbats, the supplementary emoji blocks).</summary>
    public static bool IsEmoji(int c) =>
        c is >= 0x1F000 and <= 0x1FAFF  // mahjong, cards, enclosed, pictographs, emoticons, transport, supplemental
        or >= 0x2600 and <= 0x27BF;     // miscellaneous symbols, dingbats

    /// <summary>
    /// Emoji shown as pictures unless asked otherwise (the supplementary blocks), which a colour font
    /// draws in preference to a plain face that has them; the older symbols and dingbats stay text.
    /// </summary>
    public static bool IsPictograph(int c) => c is >= 0x1F000 and <= 0x1FAFF;

    /// <summary>Punctuation that must not start a line ("，。！？、）" and their kin, Latin ones too).</summary>
    public static bool IsClosing(int c) => c switch
    {
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '〕' or '］' or '｝'
            or '’' or '”' or '…' or '·' or '．' or '～' or 'ー' or '々' or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ'
            or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ'
            or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    /// <summary>Punctuation that must not end a line (opening brackets and quotes).</summary>
    public static bool IsOpening(int c) => c switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '〔' or '［' or '｛' or '‘' or '“' or '(' or '[' or '{' => true,
        _ => false,
    };

    /// <summary>Characters a line may end after, the rest of the run going to the next line.</summary>
    public static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;

    /// <summary>C0 and C1 control characters: they take no room and need no glyph.</summary>
    public static bool IsControl(int c) => c is < 0x20 or (>= 0x7F and < 0xA0);
}
