/*
 * Checks the visible reactions of the two actors in a loaded level scene: the commander's tip
 * bubble and run-out, and the player's attack and hurt animations. Each test builds a GameRig,
 * triggers a reaction through a tip, a common event or a pad stroke, then steps the app and reads
 * scene objects, animator states and grade counts. Bubble and run-out are timed by stepped app
 * time, strokes by music time.
 */
namespace OrvFramework.Tests.Games.Alien;

/// <summary>The commander's tips and the player's animations in the real level scene.</summary>
public sealed class ActorTests
{
    private static void Tip(int grade) => AlienNote.ShowTip(grade);

    [Fact]
    public void Each_grade_shows_its_word_and_an_unknown_one_only_hides_the_bubble()
    {
        using var rig = new GameRig();
        var predator = rig.App.Driver.Find("Predator").GetComponent<AlienPredator>()!;
        foreach (var (grade, text) in new[] { (0, "辣鸡!"), (1, "不错!"), (2, "流批!"), (3, "攻击") })
        {
            Tip(grade);
            Assert.True(predator.GoCommandTip!.ActiveSelf);
            Assert.Equal(text, predator.TxtTip!.Content);
        }
        // An unknown grade hides the bubble without touching its text, so the word of grade 3, the
        // last one shown, remains.
        Tip(7);
        Assert.False(predator.GoCommandTip!.ActiveSelf);
        Assert.Equal("攻击", predator.TxtTip!.Content);
    }

    [Fact]
    public void A_tip_stays_half_a_second_unless_an_earlier_schedule_hides_it_first()
    {
        using var rig = new GameRig();
        var bubble = rig.App.Driver.Find("Predator").GetComponent<AlienPredator>()!.GoCommandTip!;
        Tip(2);
        rig.App.StepSeconds(0.3);
        Tip(1);
        Assert.True(bubble.ActiveSelf);
        rig.App.StepSeconds(0.25);
        // The first tip's schedule ends at 0.5 s and takes the second tip with it.
        Assert.False(bubble.ActiveSelf);
        // This brings the clock to 0.85 s, past 0.8 s where the second tip's own half second ends,
        // so no older schedule can cut the third tip short.
        rig.App.StepSeconds(0.3);
        Tip(0);
        rig.App.StepSeconds(0.45);
        Assert.True(bubble.ActiveSelf);
        rig.App.StepSeconds(0.1);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void A_hit_attacks_a_miss_hurts_and_a_hit_on_an_empty_lane_only_attacks()
    {
        // At 60 bpm a step lasts one second, so after the 1 s delay the figures at positions 2 and
        // 4 put notes at 3 s and 5 s.
        using var rig = new GameRig(row: e => GameRig.Row(e, 60, 4, "0-0-1-0-1", 1f));
        var anim = rig.App.Driver.Find("Player").GetComponent<Stage.Animation.Animator>()!;
        var states = new List<string>();
        anim.StateEntered += states.Add;
        rig.StartMusic();
        // The first note spawns at 1.4 s (3 s less 1.6 s of travel).
        rig.StrikeAt(1.0);
        rig.RunTo(1.2);
        Assert.Equal(["Attack"], states.Distinct().Except(["Idle"]));
        Assert.Equal(0, rig.Level.GradeCounts.Sum());
        // About a tenth of a second early, which earns the best grade, 2.
        rig.StrikeAt(2.9);
        rig.RunTo(3.2);
        Assert.Equal(1, rig.Level.GradeCounts[2]);
        // Drops the attack states, so that what follows comes from the second note, which passes
        // unstruck at 5 s.
        states.Clear();
        rig.RunTo(5.2);
        Assert.Contains("Hurt", states);
        Assert.Equal(1, rig.Level.GradeCounts[0]);
    }

    [Fact]
    public void Running_out_takes_three_seconds_to_the_right_then_asks_for_the_next_level()
    {
        using var rig = new GameRig();
        var predator = rig.App.Driver.Find("Predator");
        var anim = predator.GetComponent<Stage.Animation.Animator>()!;
        var entered = 0;
        GameEntry.Event.CommonEvent.AddEventListener(GameEventId.GameAlienLevelEnter, _ => entered++);
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelPredatorMove);
        rig.App.StepSeconds(1.5);
        Assert.True(anim.GetBool("run"));
        // Halfway through the three seconds the commander must be on the way, with the next level
        // not yet requested.
        Assert.InRange(predator.Transform.Position.X, -2f, 12.9f);
        Assert.Equal(0, entered);
        // 3.1 s in total, just past the end of the run: the position is final, the run flag is off
        // and the request was sent once.
        rig.App.StepSeconds(1.6);
        Assert.Equal(AlienPredator.RunOutX, predator.Transform.Position.X, 3);
        Assert.False(anim.GetBool("run"));
        Assert.Equal(1, entered);
    }
}
