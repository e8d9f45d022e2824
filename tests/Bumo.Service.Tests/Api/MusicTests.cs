/*
 * Exercises the music endpoints as a registered user: listing, searching, favourites, best scores
 * and locked tracks. Each test starts its own service and works on the tracks it comes with, so
 * the counts and ids asserted here depend on that catalogue and must change with it. State is
 * changed through one endpoint and read back through another, for example a score sent to
 * `recordadd` and then seen in `music/info`.
 */
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;

namespace Bumo.Service.Tests.Api;

public sealed class MusicTests
{
    [Theory, Sqlite, Postgres]
    public async Task The_music_list_filters_searches_and_keeps_favourites(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        // Despite its name, `MusicCount` in the reply holds the list of tracks, so the number is
        // taken from the list's length.
        int Count(System.Text.Json.JsonElement p) => p.Items("MusicCount").Count;
        // Zero for both filters returns the whole list of 14, locked tracks included. The next two
        // calls narrow it by type, then by type and level together.
        Assert.Equal(14, Count(await app.MineAsync("/api_v2/music/list", ("Type", 0), ("level", 0))));
        Assert.Equal(3, Count(await app.MineAsync("/api_v2/music/list", ("Type", 1), ("level", 0))));
        Assert.Equal(4, Count(await app.MineAsync("/api_v2/music/list", ("Type", 2), ("level", 2))));
        var found = (await app.MineAsync("/api_v2/music/search", ("MusicInfo", "练习"))).Items("MusicCount");
        Assert.Equal([4], found.Select(m => m.GetProperty("MusicId").GetInt32()));
        // A percent sign is a wildcard in SQL `LIKE`. Passed on unescaped it would match each
        // track, so an empty result shows it is searched for literally.
        Assert.Empty((await app.MineAsync("/api_v2/music/search", ("MusicInfo", "%"))).Items("MusicCount"));

        var info = await app.MineAsync("/api_v2/music/info", ("MusicId", 1));
        // `IsFavorite` is compared as raw JSON text, which pins it to the number 0. A `false` or a
        // quoted "0" would fail here, although the request itself sends true or false.
        Assert.Equal(("雪人来袭", 80, "0", 0), (info.GetProperty("Name").GetString(), info.GetProperty("BPM").GetInt32(),
            info.GetProperty("IsFavorite").GetRawText(), info.GetProperty("MaxScore").GetInt32()));
        await app.OkAsync("/api_v2/music/favorite", ("UserId", app.UserId), ("MusicId", 1), ("IsFavorite", true));
        // The score is stored against level 1 and must then appear as the best score of track 1,
        // replacing the 0 seen before.
        await app.OkAsync("/api_v2/game/recordadd", ("UserId", app.UserId), ("GameId", 1), ("LevelId", 1), ("LevelScore", 640), ("LevelPass", true));
        info = await app.MineAsync("/api_v2/music/info", ("MusicId", 1));
        Assert.Equal(("1", 640), (info.GetProperty("IsFavorite").GetRawText(), info.GetProperty("MaxScore").GetInt32()));
        await app.OkAsync("/api_v2/music/favorite", ("UserId", app.UserId), ("MusicId", 1), ("IsFavorite", false));
        Assert.Equal("0", (await app.MineAsync("/api_v2/music/info", ("MusicId", 1))).GetProperty("IsFavorite").GetRawText());

        Assert.Equal(SysCodes.MusicNotFound, await app.ErrorAsync("/api_v2/music/info", ("UserId", app.UserId), ("MusicId", 99)));
        Assert.Equal(SysCodes.MusicNotFound, await app.RefusedAsync("/api_v2/music/favorite", ("UserId", app.UserId), ("MusicId", 99), ("IsFavorite", true)));
    }

    [Theory, Sqlite, Postgres]
    public async Task Locked_tracks_open_to_an_account_once_it_binds_a_code(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        // Asks the service again on each call, so the same helper shows the state before and after
        // the bind. The ids keep the order of the list.
        async Task<int[]> Locked()
        {
            var items = (await app.MineAsync("/api_v2/music/list", ("Type", 0), ("level", 0))).Items("MusicCount");
            return items.Where(m => m.GetProperty("IsLock").GetBoolean()).Select(m => m.GetProperty("MusicId").GetInt32()).ToArray();
        }
        Assert.Equal(new[] { 11, 12, 13, 14 }, await Locked());
        var found = (await app.MineAsync("/api_v2/music/search", ("MusicInfo", "午夜"))).Items("MusicCount");
        // Search results carry the lock flag too, so a track does not look open just because it
        // was found another way.
        Assert.True(Assert.Single(found).GetProperty("IsLock").GetBoolean());
        // Only adding a locked track is refused. Taking it off the favourites, as the next call
        // does, succeeds even while it is locked and was not a favourite.
        Assert.Equal(SysCodes.MusicLocked, await app.RefusedAsync("/api_v2/music/favorite", ("UserId", app.UserId), ("MusicId", 13), ("IsFavorite", true)));
        await app.OkAsync("/api_v2/music/favorite", ("UserId", app.UserId), ("MusicId", 13), ("IsFavorite", false));

        await app.OkAsync("/api_v2/user/bind", ("UserId", app.UserId), ("Code", "BUMO0003"));
        // One code opens the four tracks together, and the favourite refused above is then
        // accepted.
        Assert.Empty(await Locked());
        await app.OkAsync("/api_v2/music/favorite", ("UserId", app.UserId), ("MusicId", 13), ("IsFavorite", true));

        // Another account's bind opens nothing for this one.
        var other = await svc.Client().RegisterAsync();
        var theirs = (await other.MineAsync("/api_v2/music/list", ("Type", 0), ("level", 0))).Items("MusicCount");
        Assert.Equal(4, theirs.Count(m => m.GetProperty("IsLock").GetBoolean()));
    }
}
