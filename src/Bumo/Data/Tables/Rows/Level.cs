namespace OrvFramework;

/// <summary>A game scene with its note template and dialogue.</summary>
public sealed class LevelEntity : DataTableEntityBase
{
    private List<int>? _order;
    private List<string>? _talkStart;
    private List<string>? _talkEnd;

    /// <summary>Name of the engine scene to load.</summary>
    public string SceneId = "";

    /// <summary>Asset name of the note template spawned in this scene.</summary>
    public string NoteId = "";

    /// <summary>Speaker (speech bubble number) of each opening line, separated by "-".</summary>
    public string TalkOrder = "";

    /// <summary>Opening dialogue lines, separated by "-".</summary>
    public string StartTalk = "";

    /// <summary>Closing texts for the level results 0, 1 and 2, separated by "-".</summary>
    public string EndTalk = "";

    /// <summary>Speakers of <see cref="TalkOrder"/>; a piece that is not a number becomes -1, a bubble no screen has.</summary>
    public List<int> Order => _order ??= TableText.Ints(TalkOrder, '-', -1);

    public List<string> TalkStart => _talkStart ??= TableText.Split(StartTalk, '-');

    public List<string> TalkEnd => _talkEnd ??= TableText.Split(EndTalk, '-');
}

/// <summary>The game scenes ("Level").</summary>
public sealed class LevelDBModel : DataTableDBModelBase<LevelDBModel, LevelEntity>
{
    public override string DataTableName => "Level";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new LevelEntity
    {
        Id = ms.ReadInt(),
        SceneId = ms.ReadUTF8String(),
        NoteId = ms.ReadUTF8String(),
        TalkOrder = ms.ReadUTF8String(),
        StartTalk = ms.ReadUTF8String(),
        EndTalk = ms.ReadUTF8String(),
    });
}
