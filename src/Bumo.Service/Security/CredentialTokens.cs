using System.Security.Cryptography;
using System.Text;

namespace Bumo.Service.Security;

/// <summary>
/// The credential the log-on reply hands out in its "Pwd" member: 256 random bits, text that no
/// password rule would produce by accident. Only <see cref="HashOf"/> is stored.
/// </summary>
public static class CredentialTokens
{
    public const string Prefix = "bmt1.";

    public static string New() => Prefix + Base64Url(RandomNumberGenerator.GetBytes(32));

    public static bool LooksLikeToken(string s) => s.StartsWith(Prefix, StringComparison.Ordinal) && s.Length == Prefix.Length + 43;

    /// <summary>SHA-256 in hex; a plain hash suffices because the token is random, not chosen by a person.</summary>
    public static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
