namespace Stage.Tweening;

/// <summary>What a typing text shows in place of the characters not yet revealed.</summary>
public enum ScrambleMode
{
    /// <summary>Nothing: the text grows character by character.</summary>
    None,
    /// <summary>Random upper case letters, lower case letters and digits.</summary>
    All,
    Uppercase,
    Lowercase,
    Numerals,
    /// <summary>Random characters of a set the caller gives.</summary>
    Custom,
}
