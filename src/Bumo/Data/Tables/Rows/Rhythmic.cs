namespace OrvFramework;

/// <summary>A rhythm figure: its onsets within one beat. <c>Id</c> equals the <see cref="Note"/> value it describes.</summary>
public sealed class RhythmicEntity : DataTableEntityBase
{
    private List<float>? _rhythmicData;

    public string Desc = "";

    public string Name = "";

    /// <summary>Onsets in beats from the beat's start, separated by "-" ("0-0.5").</summary>
    public string Knock = "";

    /// <summary>Picture name, shown by record and homework lists.</summary>
    public string Img = "";

    /// <summary>The onsets of <see cref="Knock"/>, built on first use and kept; pieces that are not numbers are left out.</summary>
    public List<float> RhythmicData => _rhythmicData ??= TableText.Floats(Knock, '-');
}

/// <summary>The rhythm figures by <see cref="Note"/> value ("Rhythmic").</summary>
public sealed class RhythmicDBModel : DataTableDBModelBase<RhythmicDBModel, RhythmicEntity>
{
    public override string DataTableName => "Rhythmic";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new RhythmicEntity
    {
        Id = ms.ReadInt(),
        Desc = ms.ReadUTF8String(),
        Name = ms.ReadUTF8String(),
        Knock = ms.ReadUTF8String(),
        Img = ms.ReadUTF8String(),
    });
}
