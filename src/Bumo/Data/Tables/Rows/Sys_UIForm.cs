namespace OrvFramework;

/// <summary>A form of the catalogue: its template, group and flags.</summary>
public sealed class Sys_UIFormEntity : DataTableEntityBase
{
    public string Desc = "";

    /// <summary>Asset name of the form's template.</summary>
    public string Name = "";

    /// <summary>Layer group the form opens in (one byte in the file).</summary>
    public byte UIGroupId;

    /// <summary>Non-zero: the form does not take part in the layer ordering.</summary>
    public int DisableUILayer;

    /// <summary>1: a closed instance is kept when all forms are closed.</summary>
    public int IsLock;
}

/// <summary>The form catalogue by <c>UIFormId</c> ("Sys_UIForm").</summary>
public sealed class Sys_UIFormDBModel : DataTableDBModelBase<Sys_UIFormDBModel, Sys_UIFormEntity>
{
    public override string DataTableName => "Sys_UIForm";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new Sys_UIFormEntity
    {
        Id = ms.ReadInt(),
        Desc = ms.ReadUTF8String(),
        Name = ms.ReadUTF8String(),
        // At the end of the file ReadByte gives -1; the row check drops such a row.
        UIGroupId = (byte)ms.ReadByte(),
        DisableUILayer = ms.ReadInt(),
        IsLock = ms.ReadInt(),
    });
}
