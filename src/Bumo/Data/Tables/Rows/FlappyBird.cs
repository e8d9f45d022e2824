namespace OrvFramework;

/// <summary>A timed tip of the game-tip screen, with the game settings of its span.</summary>
public sealed class FlappyBirdEntity : DataTableEntityBase
{
    /// <summary>Time threshold of the row, compared with the play time (seconds).</summary>
    public int Time;

    /// <summary>Beats per bar.</summary>
    public int Beat;

    /// <summary>A <see cref="OrvFramework.Note"/> value.</summary>
    public int Note;

    public int BPM;

    public float MoveSpeed;

    public float JumpSpeed;

    /// <summary>Tip text; may hold backslash escapes such as \n.</summary>
    public string TipDesc = "";

    /// <summary>Failure text; may hold backslash escapes.</summary>
    public string FailDesc = "";
}

/// <summary>The session's copy of one <see cref="FlappyBirdEntity"/>'s settings.</summary>
public sealed class FlappyBirdData
{
    public int Note;
    public int Beat;
    public int BPM;
}

/// <summary>The timed tips ("FlappyBird"); every look-up scans rows in file order and the first match wins.</summary>
public sealed class FlappyBirdDBModel : DataTableDBModelBase<FlappyBirdDBModel, FlappyBirdEntity>
{
    public override string DataTableName => "FlappyBird";

    public override void LoadList(MSUtil ms) => ReadRows(ms, static ms => new FlappyBirdEntity
    {
        Id = ms.ReadInt(),
        Time = ms.ReadInt(),
        Beat = ms.ReadInt(),
        Note = ms.ReadInt(),
        BPM = ms.ReadInt(),
        MoveSpeed = ms.ReadFloat(),
        JumpSpeed = ms.ReadFloat(),
        TipDesc = ms.ReadUTF8String(),
        FailDesc = ms.ReadUTF8String(),
    });

    /// <summary>The first row whose tempo is <paramref name="bpm"/>, or null.</summary>
    public FlappyBirdEntity? GetLevelInfo(int bpm) => mLst.Find(r => r.BPM == bpm);

    /// <summary>The first row whose <c>Time</c> is not less than <paramref name="time"/>, or null.</summary>
    public FlappyBirdEntity? GetLevelInfo(float time) => mLst.Find(r => r.Time >= time);

    /// <summary>
    /// The tip of the first row whose <c>Time</c> is not less than <paramref name="time"/>, escapes
    /// resolved; <paramref name="nextTime"/> is the next row's <c>Time</c>, 0 after the last row.
    /// Null and 0 when no row qualifies.
    /// </summary>
    public string? GetTipDesc(float time, out float nextTime)
    {
        nextTime = 0;
        var index = mLst.FindIndex(r => r.Time >= time);
        if (index < 0) return null;
        if (index + 1 < mLst.Count) nextTime = mLst[index + 1].Time;
        return TextEscapes.Unescape(mLst[index].TipDesc);
    }

    /// <summary>The failure text of the row before the first row whose <c>Time</c> is not less than <paramref name="time"/>; null when that is the first row or none qualifies.</summary>
    public string? GetFailDesc(float time)
    {
        var index = mLst.FindIndex(r => r.Time >= time);
        return index <= 0 ? null : TextEscapes.Unescape(mLst[index - 1].FailDesc);
    }
}
