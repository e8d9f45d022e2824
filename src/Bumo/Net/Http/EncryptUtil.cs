using System.Security.Cryptography;
using System.Text;

namespace OrvFramework;

/// <summary>MD5 digests as 32 upper-case hexadecimal digits, as the service's request signature wants them.</summary>
public static class EncryptUtil
{
    /// <summary>The digest of <paramref name="value"/>'s UTF-8 bytes; null for null or empty text.</summary>
    public static string? Md5(string? value) =>
        string.IsNullOrEmpty(value) ? null : Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(value)));

    /// <summary>The digest of a file's bytes; null for an empty path, a missing file or one that cannot be read.</summary>
    public static string? GetFileMd5(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return null;
        try
        {
            using var stream = File.OpenRead(filePath);
            return Convert.ToHexString(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
