/*
 * Exercises sessions and log-on tokens through the HTTP API, against a service started anew in
 * each test on the database given as Db. A test registers a client, opens more sessions on other
 * devices of the same account, then moves a TestClock or races log-ons. It checks the replies
 * first and the Sessions and Tokens rows after. ApiClient carries the state between calls: device,
 * mobile, password, user id and current token.
 */
using Bumo.Service.Security;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

/// <summary>Someone holding a copied device identifier, and what takes the session back from them.</summary>
public sealed class SessionTests
{
    [Theory, Sqlite, Postgres]
    public async Task A_copied_identifier_is_shut_out_once_the_owner_logs_on_beyond_the_cap(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, o => o.MaxSessionsPerAccount = 3, clock);
        var owner = await svc.Client().RegisterAsync();
        // This client never logs on: it only repeats the owner's device identifier and user id.
        // The worklist call below must succeed first, or the later refusal would prove nothing
        // about the cap.
        var thief = svc.Client(owner.Device);
        thief.Mobile = owner.Mobile;
        thief.UserId = owner.UserId;
        var thiefToken = (await owner.LogOnAsync()).GetProperty("Pwd").GetString();
        await thief.MineAsync("/api_v2/game/worklist");

        var devices = new List<ApiClient>();
        for (var i = 0; i < 3; i++)
        {
            // One second apart, so the owner's device holds the oldest of the four sessions. With
            // a cap of 3 the third log-on here pushes that one out, and the three new devices
            // stay.
            clock.Advance(1);
            var device = svc.Client();
            device.Mobile = owner.Mobile;
            device.Password = owner.Password;
            await device.LogOnAsync();
            devices.Add(device);
        }

        Assert.Equal(SysCodes.NotLoggedOn, await thief.ErrorAsync("/api_v2/game/worklist", ("UserId", owner.UserId)));
        // The Pwd of a log-on reply is a token that a later log-on may send in place of the
        // password. Losing the session has to void it too, or the copied device could simply log
        // on again.
        Assert.Equal(SysCodes.WrongCredentials, await thief.RefusedAsync("/api_v2/account/logon", ("Mobile", owner.Mobile), ("Pwd", thiefToken)));
        foreach (var device in devices) await device.MineAsync("/api_v2/game/worklist");
        // The database knows devices only by a digest: a copy of it gives no session away.
        Assert.Equal(3, await svc.DbAsync(d => d.Sessions.CountAsync(x => x.AccountId == owner.UserId)));
        // These are the identifiers as the clients send them. Rows are stored under Sessions.KeyOf
        // of the identifier, so a search for the plain values must find none, for the owner's
        // device or the three new ones.
        var ids = devices.Select(x => x.Device).Append(owner.Device).ToList();
        Assert.Equal(0, await svc.DbAsync(d => d.Sessions.CountAsync(x => ids.Contains(x.DeviceId))));
        Assert.Equal(0, await svc.DbAsync(d => d.Tokens.CountAsync(x => ids.Contains(x.DeviceId))));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_session_unused_for_30_days_ends_while_one_in_use_lives_on(Db db)
    {
        var clock = new TestClock();
        // A lifetime of 365 days keeps that limit out of play, so only disuse can end a session
        // within the 40 days of this test.
        await using var svc = await TestService.StartAsync(db, o => o.SessionLifetimeDays = 365, clock);
        var used = await svc.Client().RegisterAsync();
        var idle = svc.Client();
        idle.Mobile = used.Mobile;
        idle.Password = used.Password;
        await idle.LogOnAsync();

        // Four steps of ten days. The session in use never rests longer than 10 days, while the
        // idle one has rested 40 by the end, past the 30 allowed.
        for (var day = 10; day <= 40; day += 10)
        {
            clock.Advance(10 * 86400);
            await used.MineAsync("/api_v2/game/worklist");
        }

        Assert.Equal(SysCodes.SessionExpired, await idle.ErrorAsync("/api_v2/game/worklist", ("UserId", idle.UserId)));
        // Its owner's password brings it back.
        await idle.LogOnAsync();
        await idle.MineAsync("/api_v2/game/worklist");
    }

    [Theory, Sqlite, Postgres]
    public async Task A_token_logs_on_once_even_when_log_ons_race_with_it(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        await app.LogOnAsync();
        var token = app.Token;
        // All eight send the same token from the same device, so at most one may find it unspent.
        var envelopes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => app.EnvelopeAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", token))));
        // Envelopes with HasError set are dropped before parsing. In the rest, Value is a string
        // that itself holds JSON, hence the second parse before IsSuccess can be read.
        var replies = envelopes.Where(e => !e.GetProperty("HasError").GetBoolean())
            .Select(e => System.Text.Json.JsonDocument.Parse(e.GetProperty("Value").GetString()!).RootElement).ToList();

        // The others are refused (a spent token, or the password check it then falls to, shed when busy).
        var won = Assert.Single(replies, r => r.GetProperty("IsSuccess").GetInt32() == 1);
        // The winner's token is the device's one token now, and it works.
        Assert.Equal(1, await svc.DbAsync(d => d.Tokens.CountAsync(x => x.AccountId == app.UserId)));
        await app.LogOnAsync(won.GetProperty("Pwd").GetString());
    }

    [Theory, Sqlite, Postgres]
    public async Task Token_log_ons_of_many_devices_at_once_each_rotate_their_own_token(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var devices = new List<ApiClient>();
        foreach (var account in new[] { await svc.Client().RegisterAsync(), await svc.Client().RegisterAsync() })
            for (var i = 0; i < 6; i++)
            {
                var device = svc.Client();
                device.Mobile = account.Mobile;
                device.Password = account.Password;
                await device.LogOnAsync();
                devices.Add(device);
            }

        // Twice over, so the second round rotates what the first one wrote while they share commits.
        for (var round = 0; round < 2; round++)
            await Task.WhenAll(devices.Select(d => d.LogOnAsync(d.Token)));

        // Two accounts with six devices each give twelve tokens to check. Exactly one row per
        // device key, with the right account and the hash of the token the client last received,
        // shows that no log-on overwrote or lost another's.
        foreach (var d in devices)
        {
            await d.MineAsync("/api_v2/game/worklist");
            var key = Sessions.KeyOf(d.Device);
            var held = await svc.DbAsync(x => x.Tokens.Where(t => t.DeviceId == key).Select(t => new { t.AccountId, t.TokenHash }).ToListAsync());
            Assert.Equal(d.UserId, Assert.Single(held).AccountId);
            Assert.Equal(CredentialTokens.HashOf(d.Token), held[0].TokenHash);
        }
    }
}
