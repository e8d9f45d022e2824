using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.Screens;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Games.Alien.Screens;

/// <summary>The closing card's record report and the level chooser against the real service.</summary>
public sealed class AlienRecordTests
{
    private const string Mobile = "13800000031";
    private const string Pwd = "secret1";

    [Fact]
    public void The_closing_card_reports_at_once_and_next_level_waits_for_the_services_progress()
    {
        using var app = Registered();
        var entered = AlienRig.Listen(GameEventId.GameAlienLevelEnter);
        var talk = app.Ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, AlienRig.Closing(2));
        Assert.Equal(1, talk.pendingReports);
        // The network-wait overlay covers the card while the report is out; the press may still come first.
        talk.BtnClick(talk.Node("BtnGoOn"));
        Assert.Empty(entered);

        Assert.True(app.App.Driver.StepUntil(() => entered.Count > 0, 10), app.App.LogText);
        // The level loaded next is the one the service named, and the card is gone.
        Assert.Equal([2], entered);
        Assert.Equal(2, GameEntry.Data.Cache.CurrGameItem.GameProgress);
        Assert.Equal(ServiceScore(app), GameEntry.Data.User.AccountEntity.Score);
        Assert.True(GameEntry.Data.User.AccountEntity.Score > 0);
        app.Ui.WaitClosed(UIFormId.UIAlienTalk);
    }

    [Fact]
    public void Each_press_of_talk_reports_again_and_a_refused_report_keeps_score_and_progress()
    {
        using var app = Registered();
        var talk = app.Ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, AlienRig.Closing(1));
        Assert.True(app.App.Driver.StepUntil(() => talk.pendingReports == 0, 10), app.App.LogText);
        var first = GameEntry.Data.User.AccountEntity.Score;
        talk.UpdateTalk();
        Assert.True(app.App.Driver.StepUntil(() => talk.pendingReports == 0, 10), app.App.LogText);
        Assert.True(GameEntry.Data.User.AccountEntity.Score > first);
        Assert.Equal(ServiceScore(app), GameEntry.Data.User.AccountEntity.Score);

        // A game the service does not know: the refusal is a tip, and the same level comes again.
        var cache = GameEntry.Data.Cache;
        cache.CurrGameItem = cache.CurrGameItem with { GameId = 99 };
        var progress = cache.CurrGameItem.GameProgress;
        var score = GameEntry.Data.User.AccountEntity.Score;
        var entered = AlienRig.Listen(GameEventId.GameAlienLevelEnter);
        app.App.StepSeconds(1.5);
        talk.UpdateTalk();
        talk.BtnClick(talk.Node("BtnGoOn"));
        app.WaitTip(GameEntry.Data.Sys.GetSysCodeContent(SysCodes.GameNotFound));
        Assert.Equal([progress], entered);
        Assert.Equal(score, GameEntry.Data.User.AccountEntity.Score);
    }

    [Fact]
    public void The_level_chooser_locks_levels_past_the_next_one_and_enters_the_chosen_level()
    {
        using var app = Registered();
        var list = app.Ui.Open<UIAlienLevelListForm>(UIFormId.UIAlienLevelList);
        AssertRows(app, list, [(1, true, UIAlienLevelItem.OpenText), (2, false, UIAlienLevelItem.LockedText), (3, false, UIAlienLevelItem.LockedText)]);

        var talk = app.Ui.Open<UIAlienTalkForm>(UIFormId.UIAlienTalk, AlienRig.Closing(2));
        Assert.True(app.App.Driver.StepUntil(() => talk.pendingReports == 0, 10), app.App.LogText);
        GameEntry.UI.CloseUIForm(list);
        app.Ui.WaitClosed(UIFormId.UIAlienLevelList);
        list = app.Ui.Open<UIAlienLevelListForm>(UIFormId.UIAlienLevelList);
        // Level 3 is in the service's game but not in this build's level table.
        AssertRows(app, list, [(1, true, "优秀"), (2, true, UIAlienLevelItem.OpenText), (3, false, UIAlienLevelItem.LockedText)]);

        // A locked level takes no press; an open one becomes the game's progress.
        var rows = AssertRows(app, list, [(1, true, "优秀"), (2, true, UIAlienLevelItem.OpenText), (3, false, UIAlienLevelItem.LockedText)]);
        Stage.Testing.Interaction.Click(rows[2].Btn!.SceneObject, out _);
        app.App.Step();
        Assert.Equal(2, GameEntry.Data.Cache.CurrGameItem.GameProgress);
        Assert.True(Stage.Testing.Interaction.Click(rows[0].Btn!.SceneObject, out var problem), problem);
        app.App.Step();
        Assert.Equal(1, GameEntry.Data.Cache.CurrGameItem.GameProgress);
        Assert.Equal(GameType.Alien, GameEntry.Data.Cache.CurrGameType);
    }

    /// <summary>Steps until the list shows <paramref name="expected"/> (level, open, state text), a reopened list's old rows being replaced; returns the rows.</summary>
    private static UIAlienLevelItem[] AssertRows(AccountApp app, UIAlienLevelListForm list, (int, bool, string)[] expected)
    {
        UIAlienLevelItem[] Active() => list.Container!.SceneObject.GetComponentsInChildren<UIAlienLevelItem>().ToArray();
        (int, bool, string)[] Shown() => Active().Select(r => (r.data.LevelId, r.isOpen, r.TxtState!.Content)).ToArray();
        app.App.Driver.StepUntil(() => Shown().SequenceEqual(expected), 10);
        Assert.Equal(expected, Shown());
        Assert.Equal(expected.Select(e => !e.Item2), Active().Select(r => r.GoLock!.ActiveSelf));
        return Active();
    }

    /// <summary>A registered account with game 1 at level 1 chosen, as the game list leaves it.</summary>
    private static AccountApp Registered()
    {
        var app = new AccountApp();
        app.Register(Mobile, Pwd);
        app.App.StepSeconds(1.5);
        app.Ui.UseLevel(1);
        return app;
    }

    private static int ServiceScore(AccountApp app)
    {
        using var scope = app.Service.Services.CreateScope();
        var id = GameEntry.Data.User.AccountId;
        return scope.ServiceProvider.GetRequiredService<ServiceDb>().Accounts.AsNoTracking().Single(a => a.Id == id).Score;
    }
}
