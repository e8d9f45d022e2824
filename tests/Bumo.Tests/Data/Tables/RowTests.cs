/*
 * Checks what the row classes derive from their raw columns, and how FlappyBird rows are looked up
 * by time and tempo. Derived lists are mostly tested on entities built directly in memory, while
 * Figures and Tips write small binary tables and load them through the real models. Those two
 * helpers must write columns in the order the models read them.
 */
namespace OrvFramework.Tests.Data.Tables;

public sealed class RowTests
{
    private static RhythmicDBModel Figures(params (int Id, string Knock)[] rows)
    {
        var model = new RhythmicDBModel();
        var bytes = TableBytes.Of(rows.Length, 5, ms =>
        {
            // Only the id and the fourth column, Knock, matter here; the empty strings fill the
            // other three so the row has its five columns.
            foreach (var (id, knock) in rows)
            {
                ms.WriteInt(id);
                ms.WriteUTF8String("");
                ms.WriteUTF8String("");
                ms.WriteUTF8String(knock);
                ms.WriteUTF8String("");
            }
        });
        Assert.Null(TableBytes.Load(model, bytes));
        return model;
    }

    [Fact]
    public void LevelDetal_places_each_onset_on_its_beat_in_seconds()
    {
        // At 120 Bpm a beat lasts 0.5 s. Figure 1 on beat 0 sounds at the delay, 1.5; the 0 on
        // beat 1 is a rest; figure 2 on beat 2 starts at 1.5 + 2 × 0.5 = 2.5 and sounds again half
        // a beat later, at 2.75.
        var level = new AlienLevelEntity { LevelData = "1-0-2", Delay = 1.5f, Bpm = 120 };
        var times = level.ComputeLevelDetal(Figures((1, "0"), (2, "0-0.5")));
        Assert.Equal([1.5f, 2.5f, 2.75f], times);
        // The computed list is stored, and the property hands out that same object.
        Assert.Same(times, level.LevelDetal);
    }

    [Fact]
    public void LevelDetal_is_silent_for_figures_without_a_row_and_for_a_tempo_of_zero()
    {
        var figures = Figures((1, "0"));
        // Figure 5 has no row but still takes up its beat, so the last note falls on beat 2, at 1
        // s.
        Assert.Equal([0f, 1f], new AlienLevelEntity { LevelData = "1-5-1", Bpm = 120 }.ComputeLevelDetal(figures));
        // A tempo of zero has no beat length, so the result is an empty list instead of infinite
        // times.
        Assert.Empty(new AlienLevelEntity { LevelData = "1-1", Bpm = 0 }.ComputeLevelDetal(figures));
    }

    [Fact]
    public void Derived_lists_are_built_once_and_kept()
    {
        var figure = new RhythmicEntity { Knock = "0" };
        Assert.Equal([0f], figure.RhythmicData);
        Assert.Same(figure.RhythmicData, figure.RhythmicData);

        var level = new LevelEntity { TalkOrder = "0-1-0", StartTalk = "a-b-c", EndTalk = "x-y-z" };
        Assert.Equal([0, 1, 0], level.Order);
        Assert.Equal(["a", "b", "c"], level.TalkStart);
        Assert.Equal(["x", "y", "z"], level.TalkEnd);
        Assert.Same(level.Order, level.Order);

        // Rhythm is split on commas but LevelData on hyphens, and each LevelData number becomes
        // the Note of that value.
        var alien = new AlienLevelEntity { Rhythm = "1,2", LevelData = "1-0-8" };
        Assert.Equal([1, 2], alien.Rhythms);
        Assert.Equal([Note.Crotchet, Note.None, Note.BehindDotted], alien.Notes);
    }

    [Fact]
    public void Pieces_that_do_not_parse_keep_their_place_or_drop_out_without_failing()
    {
        // A piece's position is its beat, so "x" and the undefined 99 become None instead of
        // shifting the notes after them.
        Assert.Equal([Note.Crotchet, Note.None, Note.None, Note.Quaver], new AlienLevelEntity { LevelData = "1-x-99-2" }.Notes);
        // The double hyphen encloses an empty piece, which becomes -1; it is not a minus sign.
        Assert.Equal([0, -1, 1], new LevelEntity { TalkOrder = "0--1" }.Order);
        // Onsets carry their own time, so a bad piece can simply drop out.
        Assert.Equal([0f, 0.5f], new RhythmicEntity { Knock = "0-zz-0.5" }.RhythmicData);
        Assert.Empty(new RhythmicEntity { Knock = "" }.RhythmicData);
    }

    private static FlappyBirdDBModel Tips()
    {
        var model = new FlappyBirdDBModel();
        var bytes = TableBytes.Of(3, 9, ms =>
        {
            // Times ascend, which the lookups by time rely on, and two rows share tempo 80 to show
            // which one wins.
            foreach (var (id, time, bpm) in new[] { (1, 10, 60), (2, 30, 80), (3, 60, 80) })
            {
                ms.WriteInt(id);
                ms.WriteInt(time);
                ms.WriteInt(4);
                ms.WriteInt(1);
                ms.WriteInt(bpm);
                ms.WriteFloat(1);
                ms.WriteFloat(2);
                // This writes a backslash and an n as two characters; the tests expect a real line
                // break, so the model has to convert it.
                ms.WriteUTF8String($"tip{id}\\nline");
                ms.WriteUTF8String($"fail{id}\\t!");
            }
        });
        Assert.Null(TableBytes.Load(model, bytes));
        return model;
    }

    /// <summary>
    /// A row's own time still belongs to it: 10 gives tip 1 and 10.5 gives tip 2. The out value is
    /// the time of the row after the match, or 0 when the match is the last row or nothing matches.
    /// </summary>
    [Theory]
    [InlineData(0f, "tip1\nline", 30f)]
    [InlineData(10f, "tip1\nline", 30f)]
    [InlineData(10.5f, "tip2\nline", 60f)]
    [InlineData(45f, "tip3\nline", 0f)]
    [InlineData(60.1f, null, 0f)]
    public void GetTipDesc_takes_the_first_row_not_before_the_time(float time, string? tip, float next)
    {
        Assert.Equal(tip, Tips().GetTipDesc(time, out var nextTime));
        Assert.Equal(next, nextTime);
    }

    /// <summary>
    /// At 20 the first row not before the time is row 2, so the text comes from row 1. At 5 row 1
    /// qualifies and has no predecessor, and at 61 no row qualifies; both give null.
    /// </summary>
    [Theory]
    [InlineData(5f, null)]
    [InlineData(20f, "fail1\t!")]
    [InlineData(60f, "fail2\t!")]
    [InlineData(61f, null)]
    public void GetFailDesc_takes_the_row_before_the_first_qualifying_one(float time, string? fail)
    {
        Assert.Equal(fail, Tips().GetFailDesc(time));
    }

    [Fact]
    public void GetLevelInfo_finds_the_first_row_by_tempo_or_by_time()
    {
        var tips = Tips();
        // The argument type picks the overload: an int is a tempo, a float a time. Tempo 80 fits
        // rows 2 and 3, and the first wins.
        Assert.Equal(2, tips.GetLevelInfo(80)!.Id);
        Assert.Null(tips.GetLevelInfo(100));
        Assert.Equal(2, tips.GetLevelInfo(11f)!.Id);
        Assert.Null(tips.GetLevelInfo(61f));
    }
}
