namespace OrvFramework;

/// <summary>Chapter 1: every lane gets the level's notes; the music starts them.</summary>
public sealed class AlienLevelOne : AlienLevel
{
    public override void InitLevel()
    {
        base.InitLevel();
        for (var i = 0; i < NoteLanes.Count; i++) NoteLanes[i].Init(this, i, null, null);
        NoteCount = NoteLanes.Sum(l => l.laneEvents.Count);
        // Every note can earn one point and still pass: the goal is one good hit per note.
        GoalScore = NoteCount;
    }

    public override void EnterLevel()
    {
        var row = GameEntry.Data.Cache.CurrGameAlienLevelEntity;
        if (row is null) return;
        _ = row.LevelDetal;
        GameEntry.Audio.PlayLocalBGM(row.Music, 1f);
        HasEnter = true;
    }
}

/// <summary>Chapter 2: no play rules yet; its lanes stay empty.</summary>
public sealed class AlienLevelTwo : AlienLevel
{
    public override void EnterLevel() { }
}

/// <summary>Chapter 3: no play rules yet; its lanes stay empty.</summary>
public sealed class AlienLevelThree : AlienLevel
{
    public override void EnterLevel() { }
}
