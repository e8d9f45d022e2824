namespace Stage.Ble;

/// <summary>The argument checks every central makes before a write.</summary>
public static class BleWrite
{
    /// <summary>
    /// Why a write of <paramref name="length"/> bytes of <paramref name="data"/> to a characteristic that
    /// <paramref name="accepts"/> this kind of write cannot go, or null with the bytes to send.
    /// </summary>
    public static string? Check(string address, string characteristic, bool accepts, bool withResponse, byte[]? data, int length, out byte[] bytes)
    {
        bytes = [];
        if (!accepts) return $"Cannot write to {address}: {characteristic} does not accept writes {(withResponse ? "with" : "without")} response";
        if (data is null || length < 0 || length > data.Length)
            return $"Cannot write to {address}: length {length} outside the {data?.Length ?? 0} bytes given";
        bytes = data.AsSpan(0, length).ToArray();
        return null;
    }
}
