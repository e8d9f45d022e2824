/*
 * Checks a header's name and value and throws an ArgumentException, or its null form, at the first
 * rule broken.
 */
namespace Stage.Net;

/// <summary>Keeps request headers well formed, so a value cannot smuggle extra header lines.</summary>
internal static class HeaderRules
{
    private const string TokenSymbols = "!#$%&'*+-.^_`|~";

    public static void Check(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        // The length test is needed because All is true for an empty string.
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException($"Not a valid header name: \"{name}\".", nameof(name));
        foreach (var c in value)
        {
            // "é" (U+00E9) passes, "€" (U+20AC) throws; an empty value passes.
            if (c is '\r' or '\n' or '\0' || c > '\u00ff')
                throw new ArgumentException($"Header \"{name}\" has a line break, NUL or non-Latin-1 character in its value.", nameof(value));
        }
    }

    /// <summary>
    /// ASCII letters and digits only, so "X-Id" passes but "X Id" fails.
    /// </summary>
    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || TokenSymbols.Contains(c);
}
