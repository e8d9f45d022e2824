/*
 * Drives the music library from the main menu against a running service: filters, search,
 * favourites, playback and unlocking by a bound code. Each test registers a fresh account, opens
 * the library through OpenLibrary and then alternates clicks with waits, since a list changes only
 * after a reply. WaitRows returns once the rows are filled and the network overlay is gone, which
 * makes the next click possible. Tests that need special data write it to the service's database
 * through a scope before the request that should read it.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Stage;
using Stage.Testing;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Screens.Music;

/// <summary>The music library and the bind form against the real service's seeded catalogue, reached from the main menu.</summary>
public sealed class MusicLibraryTests
{
    [Fact]
    public void Filters_and_search_list_the_services_tracks_and_an_empty_answer_shows_the_empty_state()
    {
        using var app = Registered();
        var library = OpenLibrary(app);
        // Compares order as well as content: the unfiltered list must run from track 1 to track
        // 14.
        Assert.Equal(Enumerable.Range(1, 14), Rows(library).Select(r => r.data.MusicId));
        var first = Row(library, 1);
        Assert.Equal(("雪人来袭", "Bumo 乐队"), (first.TxtName!.Content, first.TxtAuthor!.Content));
        Assert.True(app.App.Driver.StepUntil(() => first.ImgThumb!.SceneObject.ActiveSelf && first.ImgThumb.Sprite is not null, 10), app.App.LogText);
        Assert.Equal([7, 8, 10, 12, 14], Rows(library).Where(r => r.GoNew!.ActiveSelf).Select(r => r.data.MusicId));

        app.Ui.Click(library, "BtnType1");
        Assert.Equal([1, 2, 3], WaitRows(app, library, 3).Select(r => r.data.MusicId));
        // The filters add up: type 1 leaves tracks 1 to 3, and level 2 on top of it leaves only
        // track 2.
        app.Ui.Click(library, "BtnLevel2");
        Assert.Equal([2], WaitRows(app, library, 1).Select(r => r.data.MusicId));
        // Type 0 lifts the type filter while level 2 stays, so the list grows from one track to
        // the five of that level.
        app.Ui.Click(library, "BtnType0");
        Assert.Equal([2, 6, 7, 11, 12], WaitRows(app, library, 5).Select(r => r.data.MusicId));

        app.App.Driver.Type("UIVideo/Search/InputSearch", "放克");
        app.Ui.Click(library, "BtnSearch");
        // Track 13 was not among the five level 2 tracks just listed, so the search reaches beyond
        // the level chosen before it.
        Assert.Equal([7, 13], WaitRows(app, library, 2).Select(r => r.data.MusicId));
        Assert.False(library.GoEmpty!.ActiveSelf);

        app.App.Driver.Type("UIVideo/Search/InputSearch", "没有这首歌");
        app.Ui.Click(library, "BtnSearch");
        // WaitRows cannot serve here because it insists on at least one row, so the empty list is
        // awaited directly.
        Assert.True(app.App.Driver.StepUntil(() => Rows(library).Length == 0 && library.GoEmpty!.ActiveSelf, 10), app.App.LogText);
        Assert.Equal(UIVideoForm.EmptySearch, library.TxtEmpty!.Content);

        // A library with no tracks at all says so instead of keeping the last rows.
        using (var scope = app.Service.Services.CreateScope())
            scope.ServiceProvider.GetRequiredService<ServiceDb>().Music.ExecuteDelete();
        app.Ui.Click(library, "BtnLevel0");
        // The empty state is already showing from the failed search, so only the change of its
        // text proves that the new reply has arrived.
        Assert.True(app.App.Driver.StepUntil(() => library.TxtEmpty!.Content == UIVideoForm.EmptyLibrary, 10), app.App.LogText);
        Assert.True(library.GoEmpty!.ActiveSelf);
        Assert.Empty(Rows(library));
    }

    [Fact]
    public void Favourites_go_on_and_off_with_their_tips_a_refused_one_springs_back_and_a_stored_one_sends_nothing()
    {
        using var app = Registered();
        using (var scope = app.Service.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ServiceDb>();
            // Stored before the library opens, so the first list the service sends already marks
            // track 5 as a favourite.
            db.Favorites.Add(new Favorite { AccountId = GameEntry.Data.User.AccountId, MusicId = 5 });
            db.SaveChanges();
        }
        var from = app.Ui.LogCount;
        var library = OpenLibrary(app);
        app.Ui.Click(library, "BtnLevel1");
        WaitRows(app, library, 5);
        var stored = Row(library, 5);
        Assert.True(stored.isFavo && stored.TgFavorite!.IsOn);
        Assert.False(Row(library, 4).TgFavorite!.IsOn);
        app.App.StepSeconds(1);
        // Setting the toggle from stored data must not count as a user's click. The second stepped
        // above gives a stray request time to reach the log.
        Assert.Empty(app.Ui.Lines(MusicFavoriteProto.Api, from));

        var row = Row(library, 4);
        var heart = row.TgFavorite!;
        Click(app, heart);
        app.WaitTip(UIMusicItem.FavoriteOnTip);
        Assert.True(row.isFavo && heart.IsOn);
        // The tip has to be gone before the next click, so that the following WaitTip starts with
        // none showing.
        app.Ui.WaitClosed(UIFormId.UITip);
        Click(app, heart);
        app.WaitTip(UIMusicItem.FavoriteOffTip);
        Assert.False(row.isFavo || heart.IsOn);
        app.Ui.WaitClosed(UIFormId.UITip);

        // A locked track cannot be made a favourite: the service refuses and the heart goes back.
        app.App.Driver.Type("UIVideo/Search/InputSearch", "午夜");
        app.Ui.Click(library, "BtnSearch");
        var locked = WaitRows(app, library, 1)[0];
        Click(app, locked.TgFavorite!);
        // The heart turns on within the frame of the click, before the service answers. Only the
        // refusal below turns it and isFavo back.
        Assert.True(locked.TgFavorite!.IsOn);
        app.WaitTip(GameEntry.Data.Sys.GetSysCodeContent(5006));
        Assert.False(locked.isFavo || locked.TgFavorite.IsOn);
    }

    [Fact]
    public void Play_shows_the_track_and_its_state_and_stop_ends_it()
    {
        using var app = Registered();
        var library = OpenLibrary(app);
        Assert.Equal((UIVideoForm.Idle, false), (library.TxtPlayState!.Content, library.BtnStop!.ActiveSelf));
        var row = Rows(library)[0];
        Click(app, row.BtnPlay!);
        // Title and id are set in the frame of the click, while the playing state is awaited below
        // because the audio starts later.
        Assert.Equal(("雪人来袭", 1), (library.TxtPlaying!.Content, library.PlayingId));
        Assert.True(library.BtnStop.ActiveSelf);
        Assert.True(app.App.Driver.StepUntil(() => library.TxtPlayState.Content == UIVideoForm.Playing && GameEntry.Audio.IsBgPlaying, 10), app.App.LogText);
        Assert.Equal("1", GameEntry.Audio.AudioManager.AudioBackGround.AudioName);

        app.Ui.Click(library, "BtnStop");
        // Stopping needs no wait: state, title, button and id are all reset within the frame of
        // the click.
        Assert.Equal((UIVideoForm.Idle, "", false, 0), (library.TxtPlayState.Content, library.TxtPlaying.Content, library.BtnStop.ActiveSelf, library.PlayingId));
        Assert.Equal(0f, GameEntry.Audio.BgProgress);
    }

    [Fact]
    public void The_lock_opens_the_bind_form_and_a_bound_code_unlocks_the_tracks()
    {
        using var app = Registered();
        var library = OpenLibrary(app);
        app.Ui.Click(library, "BtnLevel2");
        WaitRows(app, library, 5);
        // Level 2 lists tracks 2, 6, 7, 11 and 12, and of these the last two are locked for a new
        // account.
        Assert.Equal([11, 12], Rows(library).Where(r => r.BtnLock!.SceneObject.ActiveSelf).Select(r => r.data.MusicId));
        Assert.False(Row(library, 11).BtnPlay!.SceneObject.ActiveSelf);

        Click(app, Row(library, 11).BtnLock!);
        var bind = app.Ui.WaitOpen<UIBindForm>(UIFormId.UIBind);
        var from = app.Ui.LogCount;
        app.Ui.Click(bind, "BtnConfirm");
        app.WaitTip(UIBindForm.EmptyTip);
        // An empty code is turned down in the form itself, so no bind request appears in the log
        // after the mark taken above.
        Assert.Empty(app.Ui.Lines(UserBindProto.Api, from));
        app.Ui.WaitClosed(UIFormId.UITip);

        app.App.Driver.Type("UIBind/Panel/InputCode", "NOPE");
        app.Ui.Click(bind, "BtnConfirm");
        app.WaitTip(GameEntry.Data.Sys.GetSysCodeContent(2011));
        // A refused code leaves the form open, so the next code can be typed into the same
        // instance.
        Assert.NotNull(app.Ui.OpenForm(UIFormId.UIBind));
        app.Ui.WaitClosed(UIFormId.UITip);

        app.App.Driver.Type("UIBind/Panel/InputCode", "bumo0002");
        app.Ui.Click(bind, "BtnConfirm");
        app.WaitTip(UIBindForm.SuccessTip);
        app.Ui.WaitClosed(UIFormId.UIBind);
        // The library refreshes without a click and keeps its level filter, hence five rows again.
        // Checking Visible too rules out rows whose details are still loading.
        Assert.True(app.App.Driver.StepUntil(() => Rows(library) is { Length: 5 } rows && rows.All(r => Visible(r) && !r.BtnLock!.SceneObject.ActiveSelf), 10), app.App.LogText);
        Assert.True(Row(library, 11).BtnPlay!.SceneObject.ActiveSelf);
    }

    private static AccountApp Registered()
    {
        // The caller owns the returned app and disposes it with using.
        var app = new AccountApp();
        app.Register("13800000161", "secret1");
        app.App.StepSeconds(1.5);
        return app;
    }

    private static UIVideoForm OpenLibrary(AccountApp app)
    {
        var main = app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        // The overlay must be gone before the tile is clicked, or it would take the click.
        WaitIdle(app);
        app.Ui.Click(main, "BtnVideo");
        var library = app.Ui.WaitOpen<UIVideoForm>(UIFormId.UIVideo);
        WaitRows(app, library);
        return library;
    }

    private static UIMusicItem[] Rows(UIVideoForm library) => library.Container!.SceneObject.GetComponentsInChildren<UIMusicItem>().ToArray();

    /// <summary>
    /// Single makes a missing or doubled track fail here instead of returning some other row.
    /// </summary>
    private static UIMusicItem Row(UIVideoForm library, int id) => Rows(library).Single(r => r.data.MusicId == id);

    /// <summary>
    /// A row exists before its details do; it counts as visible only at full alpha and with a name.
    /// </summary>
    private static bool Visible(UIMusicItem row) => row.Group!.Alpha == 1f && row.TxtName!.Content.Length > 0;

    /// <summary>Steps until <paramref name="count"/> rows (any, when 0) show their details.</summary>
    private static UIMusicItem[] WaitRows(AccountApp app, UIVideoForm library, int count = 0)
    {
        // With count 0 one filled row is enough, but an empty list never passes. The message lists
        // the ids present, which shows whether a filter or the loading went wrong.
        Assert.True(app.App.Driver.StepUntil(() => Rows(library) is { Length: > 0 } rows && (count == 0 || rows.Length == count) && rows.All(Visible), 10),
            $"rows: {string.Join(",", Rows(library).Select(r => r.data.MusicId))}\n" + app.App.LogText);
        WaitIdle(app);
        return Rows(library);
    }

    /// <summary>Steps until no request is in flight: the network-wait overlay takes every click meanwhile.</summary>
    private static void WaitIdle(AccountApp app) =>
        Assert.True(app.App.Driver.StepUntil(() => app.Ui.OpenForm(UIFormId.UINetLoading) is null, 10), app.App.LogText);

    private static void Click(AccountApp app, Component target)
    {
        // Takes the component itself rather than a node name, because the same names recur in each
        // row of the list.
        Assert.True(Interaction.Click(target.SceneObject, out var problem), problem);
        app.App.Step();
    }
}
