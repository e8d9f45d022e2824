using System.Globalization;

namespace Bumo.Wire;

/// <summary>
/// The 22-byte scrambling key that app and game server share, kept as a setting on both sides in
/// hexadecimal (44 digits).
/// </summary>
internal sealed class XorKey
{
    public const int Length = 22;

    /// <summary>The value both settings default to; a deployment that changes it changes both.</summary>
    public const string DefaultHex = "5A3C9E17B24D6F0881C3E5A7196B2DF04E8A3C71D59B";

    private readonly byte[] _bytes;

    private XorKey(byte[] bytes) => _bytes = bytes;

    public static XorKey Default { get; } = Parse(DefaultHex);

    public ReadOnlySpan<byte> Bytes => _bytes;

    /// <summary>Reads 44 hexadecimal digits; anything else throws <see cref="FormatException"/> naming the rule.</summary>
    public static XorKey Parse(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length != Length * 2 || !hex.All(Uri.IsHexDigit))
            throw new FormatException($"the scrambling key must be {Length * 2} hexadecimal digits");
        var bytes = new byte[Length];
        for (int i = 0; i < Length; i++) bytes[i] = byte.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new XorKey(bytes);
    }
}
