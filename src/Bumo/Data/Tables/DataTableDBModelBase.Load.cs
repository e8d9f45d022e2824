namespace OrvFramework;

public abstract partial class DataTableDBModelBase<T, P>
{
    /// <summary>
    /// Counts one more table load, reads the file in a later frame and raises
    /// <see cref="SysEventId.LoadOneDataTabelComplete"/> with <see cref="DataTableName"/> once the rows
    /// are in. A damaged file keeps the rows read before the fault, is logged and raises nothing.
    /// </summary>
    public void LoadData()
    {
        var manager = GameEntry.DataTable.DataTableManager;
        manager.TotalTableCount++;
        var name = DataTableName;
        manager.GetDataTableBuffer(name, bytes =>
        {
            if (LoadBytes(bytes, name)) GameEntry.Event.CommonEvent.Dispatch(SysEventId.LoadOneDataTabelComplete, name);
        });
    }

    /// <summary>Rows (or texts) loaded so far.</summary>
    protected virtual int LoadedCount => mLst.Count;

    /// <summary>Reads a whole table file; false (after logging why) when it is truncated or malformed.</summary>
    internal bool LoadBytes(byte[] bytes, string name)
    {
        using var ms = new MSUtil(bytes);
        try
        {
            LoadList(ms);
            return true;
        }
        catch (Exception e)
        {
            GameEntry.LogError("数据表 {0} 格式错误，已读取 {1} 行: {2}", name, LoadedCount, e.Message);
            return false;
        }
    }
}
