/*
 * Checks the digest of a string against a known value, and that a file holding the same text gives
 * the same digest.
 */
namespace OrvFramework.Tests.Net.Http;

public sealed class EncryptUtilTests
{
    [Fact]
    public void Digests_are_32_upper_case_hex_digits_and_null_for_nothing_to_digest()
    {
        Assert.Equal("D67FDCECB1246723F33D7E2E909325BF", EncryptUtil.Md5("1700000000,abc"));
        Assert.Null(EncryptUtil.Md5(null));
        Assert.Null(EncryptUtil.Md5(""));

        var file = Path.GetTempFileName();
        try
        {
            // WriteAllText adds no byte order mark, so the file holds just the string's UTF-8
            // bytes.
            File.WriteAllText(file, "1700000000,abc");
            Assert.Equal(EncryptUtil.Md5("1700000000,abc"), EncryptUtil.GetFileMd5(file));
        }
        finally { File.Delete(file); }
        Assert.Null(EncryptUtil.GetFileMd5(file));
        Assert.Null(EncryptUtil.GetFileMd5(""));
    }
}
