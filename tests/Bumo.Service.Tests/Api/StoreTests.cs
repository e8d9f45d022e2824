/*
 * Tests the points store: listing goods, buying them, and what remains of the account's points.
 * The first test walks through single purchases and each kind of refusal, and the other two send
 * many purchases at once for one account. The rule behind them all is that points and owned goods
 * change together: each success costs exactly its price, and no goods are owned twice.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

public sealed class StoreTests
{
    [Theory, Sqlite, Postgres]
    public async Task Buying_debits_the_points_and_grants_the_goods(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        var real = (await app.MineAsync("/api_v2/store/list", ("Type", 1))).Items("CargoCount");
        var unreal = (await app.MineAsync("/api_v2/store/list", ("Type", 2))).Items("CargoCount");
        Assert.NotEmpty(real);
        Assert.NotEmpty(unreal);
        Assert.All(real.Concat(unreal), c =>
        {
            // A price of zero or less would give goods away or add points on purchase.
            Assert.True(c.GetProperty("CargoPrice").GetInt32() > 0);
            Assert.StartsWith(app.BaseUrl + "/media/thumb/", c.GetProperty("CargoImg").GetString());
        });
        // 100 points: the starry background (100) is affordable with exactly enough, then nothing else is.
        Assert.Equal(0, (await app.OkAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", 11))).GetProperty("Score").GetInt32());
        // No points are left at this moment, yet the answer is AlreadyOwned: ownership decides
        // before the price does.
        Assert.Equal(SysCodes.AlreadyOwned, await app.RefusedAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", 11)));
        Assert.Equal(SysCodes.NotEnoughScore, await app.RefusedAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", 3)));
        Assert.Equal(SysCodes.CargoNotFound, await app.RefusedAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", 999)));

        var owned = (await app.MineAsync("/api_v2/store/list", ("Type", 2))).Items("CargoCount")
            .Where(c => c.GetProperty("CargoOwned").GetBoolean()).Select(c => c.GetProperty("CargoId").GetInt32());
        Assert.Equal([11], owned);
        var bgs = (await app.MineAsync("/api_v2/user/bg")).Items("BgCount");
        Assert.Equal([true, true, true, false], bgs.Select(b => b.GetProperty("Owned").GetBoolean()));
        // Buying a background does not select it; the current one is still 0.
        Assert.Equal(0, (await app.MineAsync("/api_v2/user/bg")).GetProperty("CurrentBgId").GetInt32());
        // An unknown type yields an empty list, not an error.
        Assert.Empty((await app.MineAsync("/api_v2/store/list", ("Type", 7))).Items("CargoCount"));
    }

    [Theory, Sqlite, Postgres]
    public async Task Racing_purchases_spend_the_points_once(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        // Four calls for goods 3 and four for goods 4, all against the same 100 points.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            app.PayloadAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", i % 2 == 0 ? 3 : 4))));
        // 100 points buy the stickers (80) or the notebook (120 - never), and the stickers once.
        Assert.Equal(1, answers.Count(a => a.GetProperty("IsSuccess").GetInt32() == 1));
        Assert.All(answers.Where(a => a.GetProperty("IsSuccess").GetInt32() == 0),
            a => Assert.Contains(a.GetProperty("MsgCode").GetInt32(), new[] { SysCodes.AlreadyOwned, SysCodes.NotEnoughScore }));
        // Used to read the balance, which this reply carries.
        var score = (await app.OkAsync("/api_v2/user/updateinfo", ("UserId", app.UserId), ("NickName", "买家"), ("ImgHead", ""))).GetProperty("Score").GetInt32();
        // 100 - 80 = 20: one purchase was charged, and the seven refused calls cost nothing.
        Assert.Equal(20, score);
    }

    /// <summary>
    /// Points only fall during this test. Goods refused as too dear at some moment must therefore
    /// still cost more than the final score, which the last check relies on.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task Fifty_racing_purchases_of_one_user_leave_the_exact_points_and_each_goods_owned_at_most_once(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        const int start = 1000;
        // Sets the balance directly in the table, so that several purchases succeed and the race
        // continues past the first one.
        await svc.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).ExecuteUpdateAsync(u => u.SetProperty(a => a.Score, start)));
        var price = Catalogue.Cargos().ToDictionary(c => c.Id, c => c.Price);
        // Together 1950 points, more than the 1000 held: some must be refused for want of points.
        int[] goods = [1, 2, 3, 4, 5, 7, 11, 12, 13, 16];
        // Fifty calls over ten goods: each is asked for five times, so repeats of the same goods
        // race as well as different ones.
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            app.PayloadAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", goods[i % goods.Length]))));

        var owned = await svc.DbAsync(d => d.OwnedCargos.Where(o => o.AccountId == app.UserId).Select(o => o.CargoId).ToListAsync());
        int score = await svc.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).Select(a => a.Score).FirstAsync());
        // A duplicate row would make the distinct count smaller, showing that two racing calls
        // both got the same goods.
        Assert.Equal(owned.Distinct().Count(), owned.Count);
        // Successful replies must match the stored rows in number: no purchase is reported without
        // goods, and none is granted behind a refusal.
        Assert.Equal(owned.Count, answers.Count(a => a.GetProperty("IsSuccess").GetInt32() == 1));
        // The balance is recomputed from the goods owned, so a lost update or a double charge
        // shows up as a difference.
        Assert.Equal(start - owned.Sum(g => price[g]), score);
        Assert.InRange(score, 0, start);
        Assert.All(answers.Where(a => a.GetProperty("IsSuccess").GetInt32() == 0),
            a => Assert.Contains(a.GetProperty("MsgCode").GetInt32(), new[] { SysCodes.AlreadyOwned, SysCodes.NotEnoughScore }));
        // Nothing refused for want of points that the points left would still buy.
        Assert.All(goods.Except(owned), g => Assert.True(price[g] > score, $"goods {g} ({price[g]}) refused with {score} left"));
    }
}
