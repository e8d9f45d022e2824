namespace Stage.Ble;

/// <summary>
/// Comparison of Bluetooth UUIDs as strings. Platforms report the same UUID in different cases and
/// in short (16/32-bit) or full form, so "FFE1" and "0000ffe1-0000-1000-8000-00805f9b34fb" match.
/// </summary>
public static class BleUuid
{
    private const string BaseSuffix = "-0000-1000-8000-00805f9b34fb";

    /// <summary>Full lower-case form of <paramref name="uuid"/>; braces and surrounding blanks are dropped, unknown shapes are only lower-cased.</summary>
    public static string Normalize(string uuid)
    {
        var u = uuid.Trim().Trim('{', '}').ToLowerInvariant();
        return u.Length switch
        {
            4 => "0000" + u + BaseSuffix,
            8 => u + BaseSuffix,
            _ => u,
        };
    }

    /// <summary>True when both name the same UUID, ignoring case and short/full form; false when either is null.</summary>
    public static bool Matches(string? a, string? b) =>
        a is not null && b is not null && string.Equals(Normalize(a), Normalize(b), StringComparison.Ordinal);
}
