namespace Bumo.Wire;

/// <summary>Scrambles a payload with the shared key; the same call unscrambles it.</summary>
internal static class SecurityUtil
{
    /// <summary>XORs every byte with the key byte at its index modulo 22, in place; returns <paramref name="buffer"/>.</summary>
    public static byte[] Xor(byte[] buffer, XorKey key)
    {
        Xor(buffer.AsSpan(), key);
        return buffer;
    }

    public static void Xor(Span<byte> buffer, XorKey key)
    {
        var k = key.Bytes;
        // A running key index rather than a division per byte.
        for (int i = 0, j = 0; i < buffer.Length; i++)
        {
            buffer[i] ^= k[j];
            if (++j == XorKey.Length) j = 0;
        }
    }
}
