namespace OrvFramework.Tests.Data.Tables;

/// <summary>Builds table files for tests: the header, then rows written by the caller.</summary>
internal static class TableBytes
{
    public static byte[] Of(int rows, int columns, Action<MSUtil>? writeRows = null)
    {
        using var ms = new MSUtil();
        ms.WriteInt(rows);
        ms.WriteInt(columns);
        writeRows?.Invoke(ms);
        return ms.ToArray();
    }

    public static void CodeRow(MSUtil ms, int id, string text, string key = "")
    {
        ms.WriteInt(id);
        ms.WriteUTF8String(text);
        ms.WriteUTF8String(key);
    }

    /// <summary>Reads <paramref name="bytes"/> into <paramref name="model"/>; the error of a damaged file, or null.</summary>
    public static InvalidDataException? Load<T, P>(DataTableDBModelBase<T, P> model, byte[] bytes)
        where T : DataTableDBModelBase<T, P>
        where P : DataTableEntityBase
    {
        using var ms = new MSUtil(bytes);
        try
        {
            model.LoadList(ms);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e;
        }
    }
}
