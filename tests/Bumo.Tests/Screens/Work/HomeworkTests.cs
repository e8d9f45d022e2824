/*
 * Runs homework end to end: the list form shows what the real service holds, a tapped row opens
 * the metronome form, the virtual pad plays, and the delivered record changes the stored state.
 * Each test makes its own RecordRig with a different account string and opens the list through
 * OpenList. Practise takes one row through a whole session, and Passed reads the outcome straight
 * from the service database, so the screen and the stored data are checked separately.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.Practice.Records;

namespace OrvFramework.Tests.Screens.Work;

/// <summary>The homework list against the real service, and a homework practised on the virtual pad.</summary>
public sealed class HomeworkTests
{
    private static UIWorkForm OpenList(RecordRig rig)
    {
        var form = rig.Account.Ui.Open<UIWorkForm>(UIFormId.UIWork);
        // Either rows or the empty marker ends the wait, so an account without homework does not
        // run into the limit.
        Assert.True(rig.App.Driver.StepUntil(() => Rows(form).Length > 0 || form.GoEmpty!.ActiveSelf, 10), rig.App.LogText);
        return form;
    }

    /// <summary>
    /// Inactive row objects under the container are left out, so the result matches what the list
    /// displays. Call it again after a refresh rather than keeping old rows.
    /// </summary>
    private static UIWorkItem[] Rows(UIWorkForm form) =>
        form.Container!.SceneObject.GetComponentsInChildren<UIWorkItem>().Where(r => r.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void The_list_shows_every_homework_with_its_settings_mark_and_picture_and_no_done_mark_yet()
    {
        using var rig = new RecordRig("13800000175");
        var form = OpenList(rig);
        var rows = Rows(form);
        WorkAssignment[] works;
        // The rows are read into an array before the scope disposes the context. Sorting by Id
        // gives the order in which the list must show them.
        using (var scope = rig.Account.Service.Services.CreateScope())
            works = scope.ServiceProvider.GetRequiredService<ServiceDb>().WorkAssignments.AsNoTracking().OrderBy(w => w.Id).ToArray();
        Assert.True(works.Length >= 8);
        // No two homeworks may share beats, rhythm and tempo; otherwise a row showing another
        // homework's settings could pass the checks below.
        Assert.True(works.Select(w => (w.Beats, w.Rhythm, w.Bpm)).Distinct().Count() == works.Length);

        Assert.Equal(works.Select(w => w.Id), rows.Select(r => r.data.WorkId));
        Assert.False(form.GoEmpty!.ActiveSelf);
        for (var i = 0; i < works.Length; i++)
        {
            Assert.Equal(works[i].Beats + "/4", rows[i].TxtBeats!.Content);
            Assert.Equal(works[i].Bpm.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].TxtBpm!.Content);
            Assert.Equal($"达标 {works[i].PassMark}%", rows[i].TxtPass!.Content);
            // Rhythm is used directly as the index into the row's sprites, so rhythm 1 must show
            // ImgSprites[1], and the very same object.
            Assert.Same(rows[i].ImgSprites[works[i].Rhythm], rows[i].ImgRhythm!.Sprite);
            Assert.False(rows[i].GoComplete!.ActiveSelf);
        }
        // The pictures come through the download cache and take their own size.
        Assert.True(rig.App.Driver.StepUntil(() => rows.All(r => r.ImgBg!.Sprite?.Texture is { Width: 600, Height: 184 }), 10), rig.App.LogText);
    }

    [Fact]
    public void A_homework_session_below_the_mark_leaves_it_open_and_one_at_the_mark_passes_it_and_the_row_shows_it_done()
    {
        using var rig = new RecordRig("13800000176");
        var form = OpenList(rig);
        var first = Rows(form)[0];
        // The numbers below rest on this row being homework 1 with a pass mark of 60.
        Assert.Equal((1, 60f), (first.data.WorkId, first.data.WorkPassMark));

        // Below the mark: a quarter of the onsets right.
        var practice = Practise(rig, first, i => i % 4 == 0 ? 0 : 90);
        Assert.True(practice.IsHomework);
        var failed = Assert.Single(rig.Records(RecordKind.Work));
        Assert.Equal((1, 4, 1, 60), (failed.WorkId, failed.Beats, failed.Rhythm, failed.Bpm));
        // Onsets 0, 4, 8 and so on are played at offset 0 and the others 90 ms off, so about 25%
        // are on time, well under 60.
        Assert.True(failed.Accuracy < 60f);
        Assert.False(Passed(rig, 1));
        Assert.False(Rows(form)[0].GoComplete!.ActiveSelf);

        // At the mark: every onset right. The list is asked again once the record is in.
        Practise(rig, Rows(form)[0], _ => 0);
        // The failed attempt stays stored beside the passing one.
        Assert.Equal(2, rig.Records(RecordKind.Work).Length);
        Assert.True(Passed(rig, 1));
        // The refreshed list arrives some frames later and may be empty meanwhile, so the rows are
        // looked up on each check and the length is tested before rows[0] is read.
        Assert.True(rig.App.Driver.StepUntil(() => Rows(form) is { Length: > 0 } rows && rows[0].GoComplete!.ActiveSelf, 10), rig.App.LogText);
        // Homework sessions are stored as Work and not as Practice, while each of the two also
        // adds one Statistics record.
        Assert.Empty(rig.Records(RecordKind.Practice));
        Assert.Equal(2, rig.Records(RecordKind.Statistics).Length);
    }

    [Fact]
    public void Homework_practice_has_the_homeworks_settings_on_the_pad_and_keeps_them_locked()
    {
        using var rig = new RecordRig("13800000177");
        var form = OpenList(rig);
        var third = Rows(form)[2];
        Tap(rig, third);
        var practice = rig.Account.Ui.WaitOpen<UIMetronomeForm>(UIFormId.UIMetronome);
        rig.App.StepSeconds(0.5);

        Assert.Equal((third.data.WorkId, true), (practice.WorkId, practice.IsHomework));
        // The third homework is 3/4 at 80 BPM. The pad itself must hold these values, and the next
        // line checks that the form shows the same.
        Assert.Equal((3, 1, 80), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
        Assert.Equal(("3/4", "80"), (practice.TxtBeats!.Content, practice.TxtBpm!.Content));
        rig.App.Driver.Click("BtnEditor");
        // The editor button answers with a tip, and the settings form must stay closed.
        rig.Account.WaitTip(UIMetronomeForm.HomeworkLockedTip);
        Assert.Null(rig.Account.Ui.OpenForm(UIFormId.UIMetronomeSetting));
    }

    [Fact]
    public void With_no_homework_the_list_says_so()
    {
        using var rig = new RecordRig("13800000178");
        using (var scope = rig.Account.Service.Services.CreateScope())
        {
            var id = GameEntry.Data.User.AccountId;
            // ExecuteDelete runs in the database at once, without SaveChanges. It removes this
            // account's assignments but not the homeworks themselves, and must come before
            // OpenList, which loads the list.
            scope.ServiceProvider.GetRequiredService<ServiceDb>().AccountWorks.Where(w => w.AccountId == id).ExecuteDelete();
        }
        var form = OpenList(rig);
        // ActiveInHierarchy also requires the parents to be active, so the marker is really on
        // screen and not merely switched on.
        Assert.True(form.GoEmpty!.ActiveInHierarchy);
        Assert.Equal("待生成作业", rig.App.Driver.Text("UIWork/List/GoEmpty/TxtEmpty"));
        Assert.Empty(Rows(form));
    }

    // Taps the row, plays its homework for 5 s with these offsets, and leaves with 结束练习 once the record is in.
    private static UIMetronomeForm Practise(RecordRig rig, UIWorkItem row, Func<int, int?> offsetMs)
    {
        Tap(rig, row);
        var practice = rig.Account.Ui.WaitOpen<UIMetronomeForm>(UIFormId.UIMetronome);
        rig.App.StepSeconds(0.5);
        rig.Play(5, offsetMs);
        rig.Pause();
        rig.EndPractice();
        // Waiting for delivery here lets callers query the database straight after Practise
        // returns.
        rig.WaitDelivered();
        return practice;
    }

    // As a user taps: once no request covers the screen.
    private static void Tap(RecordRig rig, UIWorkItem row)
    {
        // While UINetLoading is open it covers the row, so a click made earlier would not reach
        // the button.
        Assert.True(rig.App.Driver.StepUntil(() => rig.Account.Ui.OpenForm(UIFormId.UINetLoading) is null, 10), rig.App.LogText);
        // The button is looked up inside the given row, which keeps the click from landing on the
        // same button of another row.
        Assert.True(Stage.Testing.Interaction.Click(row.GetComponentInChildren<Stage.UI.Button>()!.SceneObject, out var problem), problem);
        rig.App.Step();
    }

    private static bool Passed(RecordRig rig, int workId)
    {
        using var scope = rig.Account.Service.Services.CreateScope();
        var id = GameEntry.Data.User.AccountId;
        // Single throws unless the account has exactly one entry for this homework. The new scope
        // on each call gives a new context, so the value comes from the database.
        return scope.ServiceProvider.GetRequiredService<ServiceDb>().AccountWorks.AsNoTracking().Single(w => w.AccountId == id && w.WorkId == workId).Passed;
    }
}
