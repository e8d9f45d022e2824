namespace OrvFramework;

/// <summary>A sound effect of the catalogue: clip name, 2D/3D and volume.</summary>
public sealed class Sys_SoundEntity : DataTableEntityBase
{
    public string Desc = "";

    /// <summary>Asset name of the clip, relative to the effect folder.</summary>
    public string Name = "";

    /// <summary>1: positional sound; anything else: flat.</summary>
    public int Is3D;

    /// <summary>Playback volume, 0 to 1.</summary>
    public float Volume;
}

/// <summary>The sound catalogue by <c>SoundId</c> ("Sys_Sound").</summary>
public sealed class Sys_SoundDBModel : DataTableDBModelBase<Sys_SoundDBModel, Sys_SoundEntity>
{
    public override string DataTableName => "Sys_Sound";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new Sys_SoundEntity
    {
        Id = ms.ReadInt(),
        Desc = ms.ReadUTF8String(),
        Name = ms.ReadUTF8String(),
        Is3D = ms.ReadInt(),
        Volume = ms.ReadFloat(),
    });
}
