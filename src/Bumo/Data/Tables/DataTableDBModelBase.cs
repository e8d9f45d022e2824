namespace OrvFramework;

/// <summary>
/// Base of every table model: the rows of one table file in file order (<see cref="mLst"/>) and by
/// id (<see cref="mDict"/>, where a repeated id keeps the later row). <typeparamref name="T"/> is
/// the model itself, <typeparamref name="P"/> its row type.
/// </summary>
public abstract partial class DataTableDBModelBase<T, P>
    where T : DataTableDBModelBase<T, P>
    where P : DataTableEntityBase
{
    /// <summary>All rows in file order.</summary>
    protected List<P> mLst = new();

    /// <summary>Rows by id.</summary>
    protected Dictionary<int, P> mDict = new();

    /// <summary>Empties the rows and the index.</summary>
    public virtual void Dispose()
    {
        mLst.Clear();
        mDict.Clear();
    }

    /// <summary>The table's file name without extension, relative to the table folder ("Sys_Code").</summary>
    public abstract string DataTableName { get; }

    /// <summary>
    /// Reads the table from <paramref name="ms"/>, appending to what is loaded. A truncated or
    /// malformed file throws <see cref="InvalidDataException"/> and keeps the rows read before the fault.
    /// </summary>
    public abstract void LoadList(MSUtil ms);

    /// <summary>The rows in file order (the model's own list).</summary>
    public List<P> GetList() => mLst;

    /// <summary>The row stored under <paramref name="id"/>, or null.</summary>
    public P? Get(int id) => mDict.GetValueOrDefault(id);

    /// <summary>
    /// Reads a row table: the count and column count, then rows made by <paramref name="readRow"/>.
    /// A row cut off by the end of the file is dropped and ends the read with an error.
    /// </summary>
    protected void ReadRows(MSUtil ms, Func<MSUtil, P> readRow)
    {
        var count = TableFile.ReadHeader(ms, DataTableName);
        mLst.EnsureCapacity(mLst.Count + TableFile.PlausibleRows(ms, count));
        for (var i = 0; i < count; i++)
        {
            var row = readRow(ms);
            TableFile.CheckRow(ms, DataTableName, i);
            mLst.Add(row);
            mDict[row.Id] = row;
        }
        TableFile.CheckEnd(ms, DataTableName);
    }
}
