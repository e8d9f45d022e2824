/*
 * Checks the ranking screen's rows, medals, pictures and the user's own place, mostly with replies
 * from a running service. The first test opens the screen as an unranked user, adds practice time
 * in the database, then closes and reopens the form so that it asks again and reuses its rows. The
 * second feeds replies straight into OnRanking to reach cases the seeded data does not give.
 * WaitRows waits for an exact number of rows, and WaitHeads afterwards for their pictures.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Screens.Ranking;

/// <summary>
/// The ranking against the real service, whose fresh database holds six seeded practisers
/// (8100, 5700, 3000, 1800, 1200 and 420 seconds).
/// </summary>
public sealed class RankingTests
{
    [Fact]
    public void Medals_for_the_top_three_numbers_from_four_and_the_users_place_outside_and_inside_the_top()
    {
        using var app = new AccountApp();
        app.Register("13800000161", "secret1", "新鼓手");
        app.App.StepSeconds(1.5);
        var main = app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        app.Ui.Click(main, "BtnRanking");
        var form = app.Ui.WaitOpen<UIRankingForm>(UIFormId.UIRanking);
        // Until the reply places the user the total is their points.
        Assert.Equal(GameEntry.Data.User.AccountEntity.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), form.TextOf("txtTotal"));

        // Six seeded practisers plus one row for the user, who has no practice yet and so comes
        // last without a place.
        var rows = WaitRows(app, form, 7);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rows[i].imgRanking!.SceneObject.ActiveSelf, $"place {i + 1} has no medal");
            Assert.Same(rows[i].sprites[i], rows[i].imgRanking!.Sprite);
            Assert.Equal("", rows[i].txtRanking!.Content);
        }
        // Index 3 is place 4, the first to show a number in place of a medal.
        Assert.Equal(("4", false), (rows[3].txtRanking!.Content, rows[3].imgRanking!.SceneObject.ActiveSelf));
        // 8100 seconds are 2 hours and 15 minutes.
        Assert.Equal(("鼓点小王子", "2时15分"), (rows[0].txtNick!.Content, rows[0].txtTotal!.Content));
        Assert.Equal(("新鼓手", "未上榜"), (rows[6].txtNick!.Content, rows[6].txtRanking!.Content));
        Assert.Equal(("未上榜", "0秒"), (form.TextOf("txtRanking"), form.TextOf("txtTotal")));
        WaitHeads(app, rows);

        // 25 minutes of practice put the user fifth, between 30 and 20 minutes.
        using (var scope = app.Service.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
            int id = GameEntry.Data.User.AccountId;
            db.PracticeRecords.Add(new PracticeRecord { AccountId = id, Kind = RecordKind.Practice, Beats = 4, Rhythm = 1, Bpm = 60, Time = 1500 });
            db.SaveChanges();
            // The ranking reads the account's kept total, which the service adds every stored session to.
            db.Accounts.Where(a => a.Id == id).ExecuteUpdate(u => u.SetProperty(a => a.PracticeTime, a => a.PracticeTime + 1500));
        }
        // Closing and opening again makes the form request a new ranking; the database change
        // alone does not reach an open screen.
        app.Ui.Click(form, "BtnClose");
        app.Ui.WaitClosed(UIFormId.UIRanking);
        form = app.Ui.Open<UIRankingForm>(UIFormId.UIRanking);
        Assert.True(app.App.Driver.StepUntil(() => form.TextOf("txtRanking") == "第5名", 10), app.App.LogText);
        Assert.Equal("25分0秒", form.TextOf("txtTotal"));
        // Still seven rows: the user has moved from the extra last row to a place among the
        // others, index 4 for place 5.
        rows = WaitRows(app, form, 7);
        Assert.Equal(("5", "新鼓手"), (rows[4].txtRanking!.Content, rows[4].txtNick!.Content));
        // Pooled rows come back without the medal or the picture of the practiser they showed before.
        Assert.False(rows[4].imgRanking!.SceneObject.ActiveSelf);
        WaitHeads(app, rows);
    }

    [Fact]
    public void A_picture_that_cannot_be_had_keeps_the_placeholder_and_an_empty_reply_keeps_the_rows()
    {
        using var app = new AccountApp();
        app.Register("13800000162", "secret1");
        var form = app.Ui.Open<UIRankingForm>(UIFormId.UIRanking);
        WaitRows(app, form, 7);

        // The address points at the running service but at a picture it does not have, so the
        // download fails there.
        var missing = app.Service.BaseUrl.TrimEnd('/') + "/media/thumb/no-such-head.jpg";
        // Calling the handler directly replaces the seven rows by a single one without a request.
        form.OnRanking(new RetRankingUserProto
        {
            RankingCount = 1,
            CurrRankingList = [new RankingItem { OpenId = "77", NickName = "无图", ImgHead = missing, Ranking = 1, Time = 60 }],
        });
        var row = Assert.Single(WaitRows(app, form, 1));
        // Taken before the download has failed, to be compared with what the row shows afterwards.
        var placeholder = row.imgHead!.Sprite;
        Assert.NotNull(placeholder);
        // The file name in the log shows that the download was tried. The half second after it
        // leaves time for a late change of the sprite.
        Assert.True(app.App.Driver.StepUntil(() => app.App.LogText.Contains("no-such-head"), 10), app.App.LogText);
        app.App.StepSeconds(0.5);
        Assert.Same(placeholder, row.imgHead.Sprite);

        form.OnRanking(new RetRankingUserProto { RankingCount = 0, CurrRankingList = [] });
        app.App.StepSeconds(0.2);
        // The row from the previous reply is still there, so a count of 0 does not clear the list.
        Assert.Equal("无图", Assert.Single(Rows(form)).txtNick!.Content);
    }

    private static UIRankingItem[] Rows(UIRankingForm form) =>
        form.rankingView!.SceneObject.GetComponentsInChildren<UIRankingItem>().ToArray();

    private static UIRankingItem[] WaitRows(AccountApp app, UIRankingForm form, int count)
    {
        // Only the number of rows is checked; their pictures may still be loading when this
        // returns.
        Assert.True(app.App.Driver.StepUntil(() => Rows(form).Length == count, 10), $"{Rows(form).Length} rows\n" + app.App.LogText);
        return Rows(form);
    }

    /// <summary>Steps until every row shows its downloaded picture; no frame on the way shows an empty frame.</summary>
    private static void WaitHeads(AccountApp app, UIRankingItem[] rows)
    {
        bool Loaded()
        {
            // The assertion sits inside the condition, so it runs at each check and fails the test
            // as soon as one row has no sprite, even if a later frame would have one.
            Assert.All(rows, r => Assert.NotNull(r.imgHead!.Sprite));
            // A non-null sprite is not enough, since the placeholder is one too. White colour and
            // a width of 128 mark the downloaded picture.
            return rows.All(r => r.imgHead!.Color == Stage.Color.White && r.imgHead.Sprite!.Rect.Width == 128);
        }
        Assert.True(app.App.Driver.StepUntil(Loaded, 10), app.App.LogText);
    }
}
