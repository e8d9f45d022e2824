/*
 * Plays levels through the real scene to pin down when notes spawn, how strokes are graded, and
 * how misses, score and input offset behave. A test usually gives GameRig a row with its own tempo
 * and figures, starts the music, schedules strokes in music time, then runs to a moment and reads
 * the lanes, tips and counts. Strokes go through the virtual pad and its link, so link latency is
 * part of each judgement. Tips of grade 0 to 2 are judgements and grade 3 is the prompt to strike,
 * so tests filter by grade. The last class measures the latency on the calibration screen first
 * and then plays with it.
 */
namespace OrvFramework.Tests.Games.Alien;

/// <summary>The level's rules through the real level scene: timing, spawning, judgement, misses, scoring.</summary>
public sealed class LevelRulesTests
{
    [Fact]
    public void Note_speed_and_travel_time_follow_the_tempo_and_a_note_spawns_its_travel_time_early()
    {
        // 120 bpm in 4: 7.5 units/s over the scene's 6-unit lane, so 0.8 s of travel.
        using var rig = new GameRig(row: e => GameRig.Row(e, 120, 4, "1-0-0-0-1", 1f));
        Assert.Equal(7.5f, rig.Level.NoteSpeed);
        var lane = rig.Level.NoteLanes.Single();
        Assert.Equal(0.8f, lane.MoveTime, 5);
        // EndSample and StartSample are in seconds of music. At 120 bpm a step is 0.5 s, so
        // positions 0 and 4 fall at 1 s and 1 + 4 × 0.5 = 3 s; the second note spawns at 3 - 0.8 =
        // 2.2 s.
        Assert.Equal([1f, 3f], lane.laneEvents.Select(e => e.EndSample));
        Assert.Equal(2.2f, lane.laneEvents[1].StartSample, 5);

        rig.StartMusic();
        rig.RunTo(2.18);
        // The index counts the events already spawned: one just before 2.2 s, two just after.
        Assert.Equal(1, lane.pendingEventIdx);
        rig.RunTo(2.22);
        Assert.Equal(2, lane.pendingEventIdx);
        Assert.Contains("time--0.8", rig.App.LogText);
    }

    [Fact]
    public void Hits_grade_by_how_early_they_come_a_late_one_finds_its_note_missed_and_each_note_prompts_once()
    {
        // Notes at 3, 5, 7 and 9 s; the pad's link adds 10 ms, so 0.2 / 0.4 / 0.6 s early arrive 0.19 / 0.39 / 0.59 s early.
        using var rig = new GameRig(row: e => GameRig.Row(e, 60, 4, "0-0-1-0-1-0-1-0-1", 1f));
        rig.StartMusic();
        rig.StrikeAt(3 - 0.2);
        rig.StrikeAt(5 - 0.4);
        rig.StrikeAt(7 - 0.6);
        // By 9.1 s the note has been counted as missed, so this stroke finds nothing to judge and
        // adds no grade of its own.
        rig.StrikeAt(9 + 0.1);
        // Stops before the third stroke, due at 6.4 s, so its effect can be seen on its own.
        rig.RunTo(6.3);
        Assert.Equal([2, 1], rig.Tips.Where(t => t.Grade != 3).Select(t => t.Grade));
        // 0.6 s early still takes the note, with nothing for it.
        rig.RunTo(6.5);
        Assert.Equal([2, 1, 0], rig.Tips.Where(t => t.Grade != 3).Select(t => t.Grade));
        Assert.Empty(rig.NotesOnLanes);
        rig.RunTo(9.5);
        Assert.Equal([2, 1, 0, 0], rig.Tips.Where(t => t.Grade != 3).Select(t => t.Grade));
        Assert.Equal(4, rig.Tips.Count(t => t.Grade == 3));
        // Indexed by grade: two zeros (the very early hit and the miss), one 1 and one 2. The
        // score is the sum of the grades, 2 + 1 + 0 + 0 = 3.
        Assert.Equal([2, 1, 1], rig.Level.GradeCounts);
        Assert.Equal(3, rig.Level.Score);
    }

    [Fact]
    public void A_note_spawning_inside_the_prompt_range_still_prompts_exactly_once()
    {
        // 240 bpm in 4: 15 units/s, 0.4 s of travel, less than the 0.75 s prompt range.
        using var rig = new GameRig(row: e => GameRig.Row(e, 240, 4, "1-1", 2f));
        rig.StartMusic();
        // The notes are due at 2 s and 2.25 s and nothing is struck, so by 3 s each has given one
        // prompt and one miss.
        rig.RunTo(3);
        Assert.Equal(2, rig.Tips.Count(t => t.Grade == 3));
        Assert.Equal(2, rig.Tips.Count(t => t.Grade == 0));
    }

    [Fact]
    public void With_two_lanes_every_note_is_on_both_and_one_hit_judges_the_front_of_each()
    {
        using var rig = new GameRig(level: 2);
        var lanes = rig.Level.NoteLanes;
        Assert.Equal(2, lanes.Count);
        // Both lanes are built from the same figures, so a stroke early for the first note of one
        // is equally early for the other. It counts once per lane: two grades of 2 make a score of
        // 4.
        Assert.Equal(lanes[0].laneEvents.Select(e => e.EndSample), lanes[1].laneEvents.Select(e => e.EndSample));
        var first = lanes[0].laneEvents[0].EndSample;
        rig.StartMusic();
        rig.StrikeAt(first - 0.1);
        rig.RunTo(first + 0.05);
        Assert.Equal(2, rig.Level.GradeCounts[2]);
        Assert.Equal(4, rig.Level.Score);
        Assert.All(lanes, l => Assert.DoesNotContain(l.trackedNotes, n => n.noteEvent!.EndSample == first));
    }

    [Fact]
    public void A_missing_note_template_is_logged_and_skipped_and_the_lane_goes_on()
    {
        using var rig = new GameRig(row: e => GameRig.Row(e, 120, 4, "1-1-1", 1f), scene: l => l.NoteId = "NoSuchNote");
        rig.StartMusic();
        // The notes are due at 1, 1.5 and 2 s with 0.8 s of travel, so the last spawn time, 1.2 s,
        // has passed. The index must reach 3 although no note object could be made.
        rig.RunTo(1.6);
        Assert.Contains("note NoSuchNote 不存在", rig.App.LogText);
        var lane = rig.Level.NoteLanes.Single();
        Assert.Equal(3, lane.pendingEventIdx);
        Assert.Empty(lane.trackedNotes);
    }

    [Fact]
    public void The_input_offset_moves_every_judgement_by_the_link_latency()
    {
        // Strokes exactly on the notes arrive 50 ms late: missed without an offset, best with the offset measured.
        foreach (var (offset, grade) in new[] { (0f, 0), (50f, 2) })
        {
            using var rig = new GameRig(row: e => GameRig.Row(e, 60, 4, "0-0-1-1-1", 1f), inputOffsetMs: offset);
            rig.App.Air.Latency = 0.05;
            rig.StartMusic();
            foreach (var t in new[] { 3.0, 4.0, 5.0 }) rig.StrikeAt(t);
            // The last stroke arrives at 5.05 s; the margin also lets an unjudged note run out as
            // a miss.
            rig.RunTo(5.3);
            Assert.Equal(3, rig.Level.GradeCounts[grade]);
        }
    }

    [Fact]
    public void Class_mode_is_on_while_the_level_scene_lives()
    {
        using var rig = new GameRig();
        Assert.True(rig.Pad.ClassMode);
        rig.App.Engine.Scenes.UnloadSceneAsync("AlienLevel1");
        // Leaving class mode has to reach the pad over the link, so it is awaited rather than
        // checked at once.
        Assert.True(rig.App.Driver.StepUntil(() => !rig.Pad.ClassMode, 2), rig.App.LogText);
        Assert.Null(AlienGameManager.Instance);
    }

    /// <summary>
    /// Scores of 1.5 and 1.25 times the goal give 2 and 1, and one point short of the goal gives 0.
    /// The step from 1 to 2 is not pinned any closer than between 25 and 30.
    /// </summary>
    [Theory]
    [InlineData(30, 20, 2)]
    [InlineData(25, 20, 1)]
    [InlineData(19, 20, 0)]
    public void Completion_grades_the_score_against_the_goal(int score, int goal, int result)
    {
        using var rig = new GameRig();
        rig.Level.Score = score;
        rig.Level.GoalScore = goal;
        Assert.Equal(result, rig.Level.Result);
    }
}

/// <summary>The calibration screen opened over a level: it measures the pad's link and the level then judges by it.</summary>
public sealed class CalibratedPlayTests
{
    [Fact]
    public void The_link_latency_measured_on_the_calibration_screen_makes_strokes_on_the_notes_best()
    {
        // The level is built before the latency is measured, so the saved offset has to take
        // effect in a level that is already loaded.
        using var rig = new GameRig(row: e => GameRig.Row(e, 60, 4, "0-0-1-1-1-1", 1f));
        rig.App.Air.Latency = 0.03;
        var form = rig.Ui.Open<UICalibrationForm>(UIFormId.UICalibration);
        rig.App.Driver.Click("UICalibration/BtnStart");
        Assert.True(rig.App.Driver.StepUntil(() => form.Clock.IsRunning, 2), rig.App.LogText);
        // The lead-in clicks are skipped; every later click gets a stroke exactly on it, which
        // arrives 30 ms late and so yields the offset.
        foreach (var click in form.ClickTimes.Skip(CalibrationRun.LeadInClicks)) rig.Pad.StrikeAt(form.Clock.EngineTimeOf(click));
        Assert.True(rig.App.Driver.StepUntil(() => !form.Running, 20), rig.App.LogText);
        Assert.InRange(form.MeasuredOffsetMs!.Value, 28f, 32f);
        rig.App.Driver.Click("BtnSave");
        rig.App.Driver.Click("UICalibration/TopBar/BtnClose");
        rig.Ui.WaitClosed(UIFormId.UICalibration);

        rig.StartMusic();
        // The notes lie at 3, 4, 5 and 6 s. Struck exactly on time they arrive late, and without
        // the saved offset they would count as misses instead of four best grades.
        foreach (var note in rig.Level.NoteLanes[0].laneEvents) rig.StrikeAt(note.EndSample);
        rig.RunTo(6.2);
        Assert.Equal([0, 0, 4], rig.Level.GradeCounts);
    }
}
