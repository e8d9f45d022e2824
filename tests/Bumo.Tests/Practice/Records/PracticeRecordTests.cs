/*
 * Plays sessions on the virtual pad and checks the records that the real service stores for them.
 * A finished session with strikes puts two letters in the outbox, one for practice and one for
 * statistics, and they stay pending until the service answers. The tests cover a paused session,
 * an empty one, a service that is down and a restart of the program. RecordRig does the playing,
 * and reads the records from the service's own database, so they can be checked while the app
 * cannot reach the service.
 */
using Bumo.Service.Infrastructure.Entities;

namespace OrvFramework.Tests.Practice.Records;

/// <summary>Practice sessions reaching the real service: what is sent, when, and that it arrives once.</summary>
public sealed class PracticeRecordTests
{
    // On time, late, early, unplayed, in turn: every count of the pad gets something.
    private static int? Mixed(int i) => (i % 4) switch { 0 => 0, 1 => 70, 2 => -70, _ => null };

    /// <summary>
    /// Fixes the settings before the form opens, so the records can be compared with 4 beats,
    /// rhythm 1 and tempo 120.
    /// </summary>
    private static void UseSettings()
    {
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = (Meter.FourQuarter, Note.Crotchet, 120);
    }

    [Fact]
    public void A_session_of_two_runs_arrives_once_with_the_pads_counts_added_and_the_seconds_it_ran()
    {
        using var rig = new RecordRig("13800000171");
        UseSettings();
        rig.OpenPractice();
        rig.Play(4, Mixed);
        var (late1, right1, early1, miss1) = rig.Pause();
        // 继续练习: the pad counts the new run from zero.
        rig.App.Driver.Click("UIMetronomePause/Panel/BtnBack");
        rig.App.StepSeconds(0.05);
        rig.App.StepSeconds(3);
        var (late2, right2, early2, miss2) = rig.Pause();
        rig.EndPractice();
        rig.WaitDelivered();
        // Waits on after delivery, so that a letter sent twice would show up as a second record.
        rig.App.StepSeconds(5);

        var practice = Assert.Single(rig.Records(RecordKind.Practice));
        var statistics = Assert.Single(rig.Records(RecordKind.Statistics));
        Assert.True(late1 > 0 && right1 > 0 && early1 > 0 && miss1 > 0, rig.App.LogText);
        // No strikes are planned for the second run, so its misses show that the sum below really
        // spans two runs.
        Assert.True(miss2 > 0);
        foreach (var r in new[] { practice, statistics })
        {
            Assert.Equal((4, 1, 120), (r.Beats, r.Rhythm, r.Bpm));
            Assert.Equal((late1 + late2, right1 + right2, early1 + early2, miss1 + miss2), (r.LateCount, r.RightCount, r.EarlyCount, r.MissCount));
            // Count holds the strikes alone; misses enter only the accuracy. With 2 late, 3 right,
            // 2 early and 2 missed, Count is 7 and accuracy 3 * 100 / 9, about 33.33.
            Assert.Equal(r.LateCount + r.RightCount + r.EarlyCount, r.Count);
            Assert.Equal(r.RightCount * 100f / (r.LateCount + r.RightCount + r.EarlyCount + r.MissCount), r.Accuracy, 0.001f);
            // The metronome ran about 4.45 s and then about 3.1 s; the pause between does not count.
            Assert.InRange(r.Time, 7, 8);
        }
        Assert.Empty(rig.Outbox.Pending);
    }

    [Fact]
    public void An_empty_session_sends_nothing_whether_the_metronome_ran_or_not()
    {
        using var rig = new RecordRig("13800000172");
        UseSettings();
        rig.OpenPractice();
        rig.App.Driver.Click("UIMetronome/TopBar/BtnClose");
        rig.Account.Ui.WaitClosed(UIFormId.UIMetronome);
        // Started, but never struck: the pad only counts misses.
        rig.OpenPractice();
        rig.Play(3, _ => null);
        // Proves that the metronome did run, so the empty outbox below is due to the lack of
        // strikes.
        Assert.True(rig.Pad.Metronome.Miss > 0);
        Assert.Equal("0.00%", rig.App.Driver.Text("TxtAccuracy"));
        rig.App.Driver.Click("UIMetronome/TopBar/BtnClose");
        rig.Account.Ui.WaitClosed(UIFormId.UIMetronome);
        rig.App.StepSeconds(3);

        Assert.Empty(rig.Outbox.Pending);
        Assert.Empty(rig.Records(RecordKind.Practice));
        Assert.Empty(rig.Records(RecordKind.Statistics));
        Assert.DoesNotContain("recordpracticeadd", rig.App.LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_session_made_while_the_service_is_down_arrives_once_when_it_is_back()
    {
        using var rig = new RecordRig("13800000173");
        UseSettings();
        // Set before the session ends, so the first attempt to send already fails.
        rig.ServiceDown(true);
        rig.OpenPractice();
        rig.Play(3, Mixed);
        rig.App.Driver.Click("UIMetronome/TopBar/BtnClose");
        rig.Account.Ui.WaitClosed(UIFormId.UIMetronome);
        // Tried and kept, more than once.
        rig.App.StepSeconds(8);
        // The order matters here: the practice letter is queued ahead of the statistics one.
        Assert.Equal([RecordLetterKind.Practice, RecordLetterKind.Statistics], rig.Outbox.Pending.Select(l => l.Kind));
        Assert.Empty(rig.Records(RecordKind.Practice));

        rig.ServiceDown(false);
        rig.WaitDelivered(40);
        // A late retry of a letter already delivered would add a second record within this time.
        rig.App.StepSeconds(10);
        Assert.Single(rig.Records(RecordKind.Practice));
        Assert.Single(rig.Records(RecordKind.Statistics));
    }

    [Fact]
    public void A_session_kept_when_the_program_ended_arrives_once_after_the_next_start_and_never_again()
    {
        using var rig = new RecordRig("13800000174");
        UseSettings();
        rig.ServiceDown(true);
        rig.OpenPractice();
        rig.Play(3, Mixed);
        var (late, right, early, miss) = rig.Pause();
        rig.EndPractice();
        rig.App.StepSeconds(3);
        // One session makes two letters, both still unsent when the program ends.
        Assert.Equal(2, rig.Outbox.Pending.Count);

        // ServiceDown(false) is not called, so delivery relies on the restarted app using the
        // service's address again.
        rig.Restart();
        rig.WaitDelivered();
        var practice = Assert.Single(rig.Records(RecordKind.Practice));
        Assert.Equal((late, right, early, miss), (practice.LateCount, practice.RightCount, practice.EarlyCount, practice.MissCount));

        // Starts once more on the same data folder: a delivered letter still stored there would be
        // sent again.
        rig.Restart();
        rig.App.StepSeconds(10);
        Assert.Single(rig.Records(RecordKind.Practice));
        Assert.Single(rig.Records(RecordKind.Statistics));
    }
}
