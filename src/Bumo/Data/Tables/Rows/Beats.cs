namespace OrvFramework;

/// <summary>A beat (meter) setting.</summary>
public sealed class BeatsEntity : DataTableEntityBase
{
    public string Desc = "";

    /// <summary>Display name, shown by record and homework lists ("4/4").</summary>
    public string Name = "";

    /// <summary>Lower tempo limit (not read by the app).</summary>
    public int Bpm_Collars;

    /// <summary>Upper tempo limit (not read by the app).</summary>
    public int Bpm_Caps;

    public string Img = "";
}

/// <summary>The beat settings by meter ("Beats").</summary>
public sealed class BeatsDBModel : DataTableDBModelBase<BeatsDBModel, BeatsEntity>
{
    public override string DataTableName => "Beats";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new BeatsEntity
    {
        Id = ms.ReadInt(),
        Desc = ms.ReadUTF8String(),
        Name = ms.ReadUTF8String(),
        Bpm_Collars = ms.ReadInt(),
        Bpm_Caps = ms.ReadInt(),
        Img = ms.ReadUTF8String(),
    });
}
