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
        var thief = svc.Client(owner.Device);
        thief.Mobile = owner.Mobile;
        thief.UserId = owner.UserId;
        var thiefToken = (await owner.LogOnAsync()).GetProperty("Pwd").GetString();
        await thief.MineAsync("/api_v2/game/worklist");

        var devices = new List<ApiClient>();
        for (var i = 0; i < 3; i++)
        {
            clock.Advance(1);
            var device = svc.Client();
            device.Mobile = owner.Mobile;
            device.Password = owner.Password;
            await device.LogOnAsync();
            devices.Add(device);
        }

        Assert.Equal(SysCodes.NotLoggedOn, await thief.ErrorAsync("/api_v2/game/worklist", ("UserId", owner.UserId)));
        Assert.Equal(SysCodes.WrongCredentials, await thief.RefusedAsync("/api_v2/account/logon", ("Mobile", owner.Mobile), ("Pwd", thiefToken)));
        foreach (var device in devices) await device.MineAsync("/api_v2/game/worklist");
        // The database knows devices only by a digest: a copy of it gives no session away.
        Assert.Equal(3, await svc.DbAsync(d => d.Sessions.CountAsync(x => x.AccountId == owner.UserId)));
        var ids = devices.Select(x => x.Device).Append(owner.Device).ToList();
        Assert.Equal(0, await svc.DbAsync(d => d.Sessions.CountAsync(x => ids.Contains(x.DeviceId))));
        Assert.Equal(0, await svc.DbAsync(d => d.Tokens.CountAsync(x => ids.Contains(x.DeviceId))));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_session_unused_for_30_days_ends_while_one_in_use_lives_on(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, o => o.SessionLifetimeDays = 365, clock);
        var used = await svc.Client().RegisterAsync();
        var idle = svc.Client();
        idle.Mobile = used.Mobile;
        idle.Password = used.Password;
        await idle.LogOnAsync();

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
}
