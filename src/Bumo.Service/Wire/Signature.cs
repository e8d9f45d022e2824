using System.Globalization;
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
    public static string Compute(string pattern, long t, string deviceId)
    {
        var text = string.Format(CultureInfo.InvariantCulture, pattern, t, deviceId);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Case-insensitive and in fixed time, so the comparison leaks nothing about the right value.</summary>
    public static bool Matches(string pattern, long t, string deviceId, string sign)
    {
        var expected = Encoding.ASCII.GetBytes(Compute(pattern, t, deviceId));
        var given = Encoding.ASCII.GetBytes(sign.ToUpperInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
