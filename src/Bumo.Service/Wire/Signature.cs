using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Bumo.Service.Wire;

/// <summary>
/// The app's request signature: MD5 (upper-case hex) of the pattern filled with t and the device
/// identifier. The pattern is a setting that must equal the app's ("{0},{1}" unless a deployment
/// salts both sides with a shared secret).
/// </summary>
public static class Signature
{
    // Parsed once per pattern (a setting, so in practice one).
    private static readonly ConditionalWeakTable<string, CompositeFormat> _formats = [];

    public static string Compute(string pattern, long t, string deviceId)
    {
        var text = string.Format(CultureInfo.InvariantCulture, pattern, t, deviceId);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Case-insensitive and in fixed time, so the comparison leaks nothing about the right value.</summary>
    public static bool Matches(string pattern, long t, string deviceId, string sign)
    {
        // Every request checks one: on the stack, where the text, its bytes and both hex forms were four strings and arrays.
        Span<char> text = stackalloc char[512];
        if (!text.TryWrite(CultureInfo.InvariantCulture, _formats.GetValue(pattern, CompositeFormat.Parse), out int length, t, deviceId))
            return MatchesSlowly(pattern, t, deviceId, sign);
        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(text.Length)];
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(utf8[..Encoding.UTF8.GetBytes(text[..length], utf8)], hash);
        Span<byte> expected = stackalloc byte[2 * MD5.HashSizeInBytes];
        for (int i = 0; i < hash.Length; i++)
        {
            expected[2 * i] = (byte)"0123456789ABCDEF"[hash[i] >> 4];
            expected[2 * i + 1] = (byte)"0123456789ABCDEF"[hash[i] & 15];
        }
        if (sign.Length != expected.Length) return false;
        Span<byte> given = stackalloc byte[expected.Length];
        // As ASCII encoding does: anything beyond it is '?', which no hex digit equals.
        for (int i = 0; i < sign.Length; i++) given[i] = char.ToUpperInvariant(sign[i]) is var c && c < 128 ? (byte)c : (byte)'?';
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private static bool MatchesSlowly(string pattern, long t, string deviceId, string sign)
    {
        var expected = Encoding.ASCII.GetBytes(Compute(pattern, t, deviceId));
        var given = Encoding.ASCII.GetBytes(sign.ToUpperInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
