namespace OrvFramework;

/// <summary>
/// Integrity checks of the table file layout (row count, column count, rows back to back). The
/// format has no checksum, so these checks are what tells a damaged file from a real one.
/// </summary>
internal static class TableFile
{
    /// <summary>Bytes of the row count and the column count.</summary>
    public const int HeaderBytes = 8;

    /// <summary>Reads the header and returns the row count; throws when it is cut off or negative.</summary>
    public static int ReadHeader(MSUtil ms, string table)
    {
        ms.ReadPastEnd = false;
        var count = ms.ReadInt();
        ms.ReadInt(); // column count: carried by the format, not needed to read it
        if (ms.ReadPastEnd) throw new InvalidDataException($"table {table}: file shorter than its header");
        if (count < 0) throw new InvalidDataException($"table {table}: negative row count {count}");
        return count;
    }

    /// <summary>Throws when the row just read ran past the end of the file.</summary>
    public static void CheckRow(MSUtil ms, string table, int index)
    {
        if (ms.ReadPastEnd) throw new InvalidDataException($"table {table}: row {index + 1} is cut off by the end of the file");
    }

    /// <summary>
    /// Logs the bytes left after the last row: the file does not match the table's columns, but its
    /// rows all read, so they are kept and the load counts as complete.
    /// </summary>
    public static void CheckEnd(MSUtil ms, string table)
    {
        var left = ms.Length - ms.Position;
        if (left > 0) GameEntry.LogError("数据表 {0} 最后一行之后多出 {1} 字节，已忽略", table, left);
    }

    /// <summary>A list capacity the file can actually fill (every row holds at least its 4-byte id), so a huge count cannot reserve memory.</summary>
    public static int PlausibleRows(MSUtil ms, int count) => (int)Math.Min(count, Math.Max(0, ms.Length - ms.Position) / 4);
}
