namespace OrvFramework;

/// <summary>The data-table component (<c>GameEntry.DataTable</c>): owns the table manager and runs its file reads.</summary>
public sealed class DataTableComponent : OrvBaseComponent
{
    /// <summary>Folder of the table files inside the packaged assets; set in the scene.</summary>
    public string LocalFilePath = "";

    public DataTableManager DataTableManager { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        DataTableManager = new DataTableManager(this);
    }

    /// <summary>Starts loading all nine tables; each completes in a later frame.</summary>
    public void LoadDataTableAsync() => DataTableManager.LoadDataTableAsync();

    public override void ShutDown() => DataTableManager.Dispose();
}
