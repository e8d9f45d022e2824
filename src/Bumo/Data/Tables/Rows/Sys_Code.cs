namespace OrvFramework;

/// <summary>A system code and the message shown for it.</summary>
public sealed class Sys_CodeEntity : DataTableEntityBase
{
    /// <summary>Message shown to the user for the code.</summary>
    public string Dese = "";

    /// <summary>Key text of the code (not read by the app).</summary>
    public string Key = "";
}

/// <summary>The system messages by code ("Sys_Code").</summary>
public sealed class Sys_CodeDBModel : DataTableDBModelBase<Sys_CodeDBModel, Sys_CodeEntity>
{
    public override string DataTableName => "Sys_Code";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new Sys_CodeEntity
    {
        Id = ms.ReadInt(),
        Dese = ms.ReadUTF8String(),
        Key = ms.ReadUTF8String(),
    });
}
