using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Bumo.Service.Hosting;

namespace Bumo.Service.Security;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a 16-byte random salt, stored as "pbkdf2-sha256$iterations$salt$hash"
/// (Base64). The iteration count is a setting (600,000 by default; tests lower it).
/// </summary>
public sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly int _iterations;
    private readonly Lazy<string> _dummy;

    public PasswordHasher(ServiceOptions options)
    {
        _iterations = Math.Max(1, options.PasswordIterations);
        _dummy = new Lazy<string>(() => Hash("not a password of anybody"));
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, _iterations);
        return string.Join('$', Scheme, _iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>True when the password matches; a malformed stored value never matches.</summary>
    public bool Verify(string password, string stored) => Verify(password, stored, out _);

    /// <summary>As <see cref="Verify(string, string)"/>; <paramref name="needsRehash"/> tells that the stored hash is weaker than the current setting.</summary>
    public bool Verify(string password, string stored, out bool needsRehash)
    {
        needsRehash = false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Derive(password, salt, iterations, expected.Length);
        needsRehash = iterations < _iterations;
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>
    /// <see cref="Verify(string, string, out bool)"/> on a thread of its own, so slow checks never
    /// hold the request threads; a null <paramref name="stored"/> (no such account) spends the time
    /// of one check all the same, so an unknown number answers as slowly as a wrong password.
    /// </summary>
    public Task<(bool Right, bool NeedsRehash)> VerifyAsync(string password, string? stored) =>
        Task.Factory.StartNew(() =>
        {
            bool right = Verify(password, stored ?? _dummy.Value, out bool rehash);
            return (right && stored is not null, rehash);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
