/*
 * Exercises the user, message and init endpoints over HTTP, checking both the payloads and the
 * refusal codes. Each test starts its own service on the database the theory hands it and
 * registers fresh accounts, so nothing carries over between tests. Calls expected to succeed go
 * through OkAsync or MineAsync, expected refusals through RefusedAsync, and a later logon or a
 * database count shows what was really stored.
 */
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

public sealed class UserTests
{
    [Theory, Sqlite, Postgres]
    public async Task Profiles_show_other_users_masked_and_take_only_hosted_pictures(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var me = await svc.Client().RegisterAsync(nick: "我");
        var other = await svc.Client().RegisterAsync(nick: "他");
        var mine = await me.LogOnAsync();
        // Logon sends OpenId as a JSON string, while getinfo below sends it as a number, so it is
        // parsed here to make the two comparable.
        int myOpenId = int.Parse(mine.GetProperty("OpenId").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        int theirOpenId = int.Parse((await other.LogOnAsync()).GetProperty("OpenId").GetString()!, System.Globalization.CultureInfo.InvariantCulture);

        var self = await me.OkAsync("/api_v2/user/getinfo", ("OpenId", myOpenId));
        Assert.Equal((myOpenId, me.Mobile), (self.GetProperty("OpenId").GetInt32(), self.GetProperty("Mobile").GetString()));
        var them = await me.OkAsync("/api_v2/user/getinfo", ("OpenId", theirOpenId));
        // Keeps the first three and the last four characters: 13800001234 must come back as
        // 138****1234.
        Assert.Equal(other.Mobile[..3] + "****" + other.Mobile[^4..], them.GetProperty("Mobile").GetString());
        // Relies on 1 not being the OpenId of a registered account.
        Assert.Equal(SysCodes.AccountNotFound, await me.RefusedAsync("/api_v2/user/getinfo", ("OpenId", 1)));

        var head = me.BaseUrl + "/media/thumb/head-3.jpg";
        // The spaces around the nickname are deliberate: the next check expects them trimmed off.
        var updated = await me.OkAsync("/api_v2/user/updateinfo", ("UserId", me.UserId), ("ImgHead", head), ("NickName", " 新名字 "));
        Assert.Equal(("新名字", head), (updated.GetProperty("NickName").GetString(), updated.GetProperty("ImgHead").GetString()));
        // In turn: a foreign host, a path that climbs out of the media folder, a name without the
        // base URL, and a hosted file that is not under thumb.
        foreach (var bad in new[] { "http://elsewhere.example/a.jpg", me.BaseUrl + "/media/thumb/../../x.jpg", "thumb/none.jpg", me.BaseUrl + "/media/audio/1.mp3" })
            Assert.Equal(SysCodes.BadParameter, await me.RefusedAsync("/api_v2/user/updateinfo", ("UserId", me.UserId), ("ImgHead", bad), ("NickName", "x")));
        // A fresh logon reads the picture back, which shows that the refused updates changed
        // nothing.
        Assert.Equal(head, (await me.LogOnAsync()).GetProperty("ImgHead").GetString());
        foreach (var hidden in AccountTests.HiddenCharacterNames)
            Assert.Equal(SysCodes.NickInvalid, await me.RefusedAsync("/api_v2/user/updateinfo", ("UserId", me.UserId), ("ImgHead", ""), ("NickName", hidden)));
        // The refused names came with an empty ImgHead, and the name set earlier must have
        // survived them.
        Assert.Equal("新名字", (await me.LogOnAsync()).GetProperty("NickName").GetString());
    }

    [Theory, Sqlite, Postgres]
    public async Task A_binding_code_belongs_to_one_account_and_an_account_cannot_take_codes_in_bulk(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var a = await svc.Client().RegisterAsync();
        var b = await svc.Client().RegisterAsync();
        await a.OkAsync("/api_v2/user/bind", ("UserId", a.UserId), ("Code", "bumo0005"));
        // Repeating a bind by the same account succeeds, and letter case does not make it a
        // different code.
        await a.OkAsync("/api_v2/user/bind", ("UserId", a.UserId), ("Code", "BUMO0005"));
        // A code held by someone else, an unknown code and a second code for an account that has
        // one all get the same refusal.
        Assert.Equal(SysCodes.BindCodeInvalid, await b.RefusedAsync("/api_v2/user/bind", ("UserId", b.UserId), ("Code", "BUMO0005")));
        Assert.Equal(SysCodes.BindCodeInvalid, await b.RefusedAsync("/api_v2/user/bind", ("UserId", b.UserId), ("Code", "NOPE")));
        Assert.Equal(SysCodes.BindCodeInvalid, await a.RefusedAsync("/api_v2/user/bind", ("UserId", a.UserId), ("Code", "BUMO0006")));
        // All the other codes at once from one account: one at most is taken.
        var answers = await Task.WhenAll(Enumerable.Range(6, 5).Select(i => b.PayloadAsync("/api_v2/user/bind", ("UserId", b.UserId), ("Code", $"BUMO{i:D4}"))));
        // The range is 6 to 10, so BUMO0006 to BUMO0010 race. b holds no code yet, as both its
        // earlier tries were refused, so exactly one must win.
        Assert.Equal(1, answers.Count(p => p.GetProperty("IsSuccess").GetInt32() == 1));
        // Counting rows as well catches a request that was answered with a refusal but still
        // stored its code.
        Assert.Equal(1, await svc.DbAsync(d => d.BindCodes.CountAsync(x => x.AccountId == b.UserId)));
    }

    [Theory, Sqlite, Postgres]
    public async Task Init_contact_ways_messages_and_pets_are_there_from_the_start(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        var init = await app.PayloadAsync("/api_v2/init", ("ChannelId", 1), ("InnerVersion", 7));
        Assert.Equal(7, init.GetProperty("InnerVersion").GetInt32());
        Assert.Equal(app.BaseUrl + "/media/", init.GetProperty("SourceUrl").GetString());
        // Both sides are in Unix seconds; five seconds either way allow for the time the call
        // takes.
        Assert.InRange(init.GetProperty("ServerTime").GetInt64() - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -5, 5);

        var contact = await app.MineAsync("/api_v2/message/contactway");
        Assert.All(new[] { "Mobile", "WeChat", "Email" }, m => Assert.NotEmpty(contact.GetProperty(m).GetString()!));
        var messages = (await app.MineAsync("/api_v2/message/list")).Items("MessageCount");
        Assert.NotEmpty(messages);
        Assert.All(messages, m => Assert.NotEmpty(m.GetProperty("Title").GetString()!));
        var pets = await app.MineAsync("/api_v2/user/pet");
        Assert.Equal(9, pets.Items("PetCount").Count);
        Assert.Equal(5, pets.Items("PetCount").Count(p => p.GetProperty("Owned").GetBoolean()));
        // Items come first, the count after them: the app reads items by position.
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7", "8", "CurrentPetId", "PetCount"], pets.EnumerateObject().Select(p => p.Name));
    }
}
