/*
 * Checks that accounts, balances and limits stay exact when requests reach one database through
 * two running services at once. Each test starts its own ServicePair and acts through ApiClient,
 * whose On copies a device and its credentials to the other instance, then judges the replies or
 * the rows left behind. Where requests are raced, the assertions are on totals that come out the
 * same whichever request wins. Tests that depend on waits or send gaps pass a TestClock, so time
 * moves only when the test moves it.
 */
using System.Text.Json;
using Bumo.Service.Infrastructure;
using Bumo.Service.Security;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.ScaleOut;

/// <summary>Two instances on one PostgreSQL database, every burst split over both as a round-robin proxy splits it.</summary>
public sealed class ScaleOutTests
{
    /// <summary>
    /// PayloadAsync hands back refusals as well as successes, so the racing tests sort the replies
    /// with this; OkAsync would fail on the first refusal.
    /// </summary>
    private static bool Succeeded(JsonElement reply) => reply.GetProperty("IsSuccess").GetInt32() == 1;

    private static int Code(JsonElement reply) => reply.GetProperty("MsgCode").GetInt32();

    [Theory, Postgres]
    public async Task Two_instances_starting_together_on_an_empty_database_both_serve_it_and_seed_it_once(Db db)
    {
        // The Postgres attribute supplies this one value, and ServicePair makes its own database
        // without looking at db.
        Assert.Equal(Db.Postgres, db);
        await using var pair = await ServicePair.StartAsync();
        var counts = await pair.A.DbAsync(async d => new[]
        {
            await d.Games.CountAsync(), await d.Cargos.CountAsync(), await d.HomeItems.CountAsync(), await d.Music.CountAsync(),
            await d.WorkAssignments.CountAsync(), await d.Messages.CountAsync(), await d.ContactWays.CountAsync(), await d.BindCodes.CountAsync(),
        });
        // Both hosts seed side by side, so a seed run twice would show up as a count above the
        // catalogue's.
        Assert.Equal(new[]
        {
            Catalogue.Games().Count(), Catalogue.Cargos().Count(), Catalogue.HomeItems().Count(), Catalogue.Music().Count(),
            Catalogue.Works().Count(), Catalogue.Messages().Count(), Catalogue.Contacts().Count(), Catalogue.BindCodes().Count(),
        }, counts);
        // An account made through one is logged on through the other.
        var app = await pair.Client(0).RegisterAsync();
        // On carries the device, user id and password to B, which has not met this client before.
        // MineAsync only demands a reply without an envelope error, while the log-on below must
        // succeed.
        await app.On(pair.B).MineAsync("/api_v2/game/worklist");
        await app.On(pair.B).LogOnAsync();
    }

    [Theory, Postgres]
    public async Task Purchases_of_one_account_raced_over_both_instances_leave_the_exact_balance_and_each_goods_once(Db db)
    {
        Assert.Equal(Db.Postgres, db);
        await using var pair = await ServicePair.StartAsync();
        var app = await pair.Client(0).RegisterAsync();
        const int start = 600;
        // Sets the balance straight in the table, so the expected result rests on 600 and the
        // prices alone.
        await pair.A.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).ExecuteUpdateAsync(u => u.SetProperty(a => a.Score, start)));
        var price = Catalogue.Cargos().ToDictionary(c => c.Id, c => c.Price);
        int[] goods = [1, 2, 3, 4, 11, 12, 13, 14];
        // Instance is the round, i / 8, and not i: with eight goods, i % 2 would tie each goods to
        // one instance. This way i = 0 and i = 8 both buy goods 1, through A and then B, and each
        // goods is asked for six times, three on each side.
        var buys = Enumerable.Range(0, 48).Select(i => (Goods: goods[i % goods.Length], Instance: i / goods.Length)).ToList();
        var answers = await Task.WhenAll(buys.Select(b =>
            app.On(pair[b.Instance]).PayloadAsync("/api_v2/store/buy", ("UserId", app.UserId), ("CargoId", b.Goods))));

        var owned = await pair.B.DbAsync(d => d.OwnedCargos.Where(o => o.AccountId == app.UserId).Select(o => o.CargoId).ToListAsync());
        int score = await pair.B.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).Select(a => a.Score).FirstAsync());
        Assert.Equal(owned.Distinct().Count(), owned.Count);
        // One successful reply per owned row: a success without a row, or a row whose buyer was
        // refused, breaks the equality.
        Assert.Equal(owned.Count, answers.Count(Succeeded));
        // Owning goods priced 100 and 200, say, must leave 300; a lost update would leave more, a
        // second charge for the same goods less.
        Assert.Equal(start - owned.Sum(g => price[g]), score);
        Assert.All(answers.Where(a => !Succeeded(a)), a => Assert.Contains(Code(a), new[] { SysCodes.AlreadyOwned, SysCodes.NotEnoughScore }));
        // Nothing refused for want of points that the points left would still buy.
        Assert.All(goods.Except(owned), g => Assert.True(price[g] > score, $"goods {g} ({price[g]}) refused with {score} left"));
    }

    [Theory, Postgres]
    public async Task Passes_of_one_level_raced_over_both_instances_pay_the_first_pass_bonus_once(Db db)
    {
        Assert.Equal(Db.Postgres, db);
        await using var pair = await ServicePair.StartAsync();
        var app = await pair.Client(0).RegisterAsync();
        const int uploads = 12;
        // All twelve report the same pass of level 1, six through each instance, so they compete
        // to be the first; OkAsync requires each one to be accepted.
        await Task.WhenAll(Enumerable.Range(0, uploads).Select(i => app.On(pair[i]).OkAsync("/api_v2/game/recordadd",
            ("UserId", app.UserId), ("GameId", 1), ("LevelId", 1), ("LevelScore", 900), ("LevelPass", true))));
        int score = await pair.A.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).Select(a => a.Score).FirstAsync());
        // Every upload earns LevelPassed, but LevelFirstPass is added once. A second bonus would
        // make the total too high, an overwritten payment too low.
        Assert.Equal(100 + uploads * Service.Api.ScoreRules.LevelPassed + Service.Api.ScoreRules.LevelFirstPass, score);
    }

    [Theory, Postgres]
    public async Task Guesses_alternating_over_both_instances_are_counted_together(Db db)
    {
        Assert.Equal(Db.Postgres, db);
        // A TestClock that is not advanced keeps the log-on wait from running out between the
        // guesses and the checks.
        await using var pair = await ServicePair.StartAsync(clock: new TestClock());
        var owner = await pair.Client(0).RegisterAsync();
        await owner.LogOnAsync();
        var attacker = pair.Client(0);
        // The bound is inclusive, so FreeFailures + 1 guesses are still answered as wrong, by A
        // and B in turn. Each instance sees only about half of them, so the throttling below needs
        // a count held in common.
        for (int i = 0; i <= LogonGuard.FreeFailures; i++)
            Assert.Equal(SysCodes.WrongCredentials, await attacker.On(pair[i]).RefusedAsync("/api_v2/account/logon", ("Mobile", owner.Mobile), ("Pwd", "guess" + i)));
        // The password is right here, so the refusal comes from the wait and not from the
        // credentials.
        foreach (var instance in new[] { pair.A, pair.B })
            Assert.Equal(SysCodes.LogOnThrottled, await attacker.On(instance).RefusedAsync("/api_v2/account/logon", ("Mobile", owner.Mobile), ("Pwd", owner.Password)));
        // The token from the owner's earlier log-on takes the place of the password and is
        // accepted during the wait, so wrong guesses from another device do not lock the owner's
        // out.
        await owner.On(pair.B).LogOnAsync(owner.Token);
    }

    [Theory, Postgres]
    public async Task A_burst_of_guesses_split_over_both_instances_gets_only_the_free_tries_checked(Db db)
    {
        Assert.Equal(Db.Postgres, db);
        // The clock stands still, so the first wait never runs out during the burst; the bound on
        // password checks at once is opened wide, so the throttle alone decides.
        await using var pair = await ServicePair.StartAsync(o => (o.PasswordHashConcurrency, o.PasswordHashesPerClient) = (64, 64), new TestClock());
        var owner = await pair.Client(0).RegisterAsync();
        await owner.LogOnAsync();
        var attacker = pair.Client(1);
        const int guesses = 40;
        // Wrong guesses only (a right one that lands early clears the count, as the owner's own log-on
        // does, and the guesses after it start afresh); the owner's device logs on with its token meanwhile.
        var burst = Enumerable.Range(0, guesses).Select(i => attacker.On(pair[i]).PayloadAsync("/api_v2/account/logon",
            ("Mobile", owner.Mobile), ("Pwd", "guess" + i))).ToList();
        // ToList above has already started the guesses, so this log-on runs among them; a lazy
        // Select would start them only at WhenAll.
        var byToken = owner.On(pair.B).PayloadAsync("/api_v2/account/logon", ("Mobile", owner.Mobile), ("Pwd", owner.Token));
        var answers = await Task.WhenAll(burst);

        // A throttled reply means the password was not checked, so successes and wrong credentials
        // together count the checks made.
        int checkedPasswords = answers.Count(a => Succeeded(a) || Code(a) == SysCodes.WrongCredentials);
        Assert.All(answers.Where(a => !Succeeded(a)), a => Assert.Contains(Code(a), new[] { SysCodes.WrongCredentials, SysCodes.LogOnThrottled }));
        Assert.True(checkedPasswords <= LogonGuard.FreeFailures + 1, $"{checkedPasswords} of {guesses} passwords checked");
        Assert.True(Succeeded(await byToken));
        // After the burst even the right password waits, on either instance.
        Assert.Equal(SysCodes.LogOnThrottled, await attacker.On(pair.B).RefusedAsync("/api_v2/account/logon", ("Mobile", owner.Mobile), ("Pwd", owner.Password)));
    }

    [Theory, Postgres]
    public async Task A_number_gets_one_code_a_minute_and_ten_a_day_over_both_instances(Db db)
    {
        Assert.Equal(Db.Postgres, db);
        var clock = new TestClock();
        await using var pair = await ServicePair.StartAsync(clock: clock);
        var mobile = pair.NewPhone();
        for (int i = 0; i < SmsCodes.DailySends; i++)
        {
            // Each round sends through one instance and is refused by the other. Client makes a
            // new device per call, so the limit has to follow the number.
            await pair.Client(i).SmsAsync(mobile);
            Assert.Equal(SysCodes.SmsSendTooOften, await pair.Client(i + 1).RefusedAsync("/api_v2/sms/send", ("Mobile", mobile)));
            // One second past the gap, so the next round is not refused as too soon. It also runs
            // after the last send, which leaves the daily limit as the reason to refuse below.
            clock.Advance(SmsCodes.ResendGap + 1);
        }
        Assert.Equal(SysCodes.SmsDailyLimit, await pair.Client(0).RefusedAsync("/api_v2/sms/send", ("Mobile", mobile)));
        Assert.Equal(SysCodes.SmsDailyLimit, await pair.Client(1).RefusedAsync("/api_v2/sms/send", ("Mobile", mobile)));
    }

    [Theory, Postgres]
    public async Task A_burst_of_sends_to_one_number_split_over_both_instances_sends_one_code(Db db)
    {
        Assert.Equal(Db.Postgres, db);
        await using var pair = await ServicePair.StartAsync(clock: new TestClock());
        var mobile = pair.NewPhone();
        // Twenty new devices, ten per instance, ask at the same clock time, so the gap cannot pass
        // between two of them.
        var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => pair.Client(i).PayloadAsync("/api_v2/sms/send", ("Mobile", mobile))));
        Assert.Equal(1, burst.Count(Succeeded));
        Assert.All(burst.Where(a => !Succeeded(a)), a => Assert.Equal(SysCodes.SmsSendTooOften, Code(a)));
        // The replies alone would not show a code that was stored for a refused request, so the
        // rows are counted too.
        Assert.Equal(1, await pair.A.DbAsync(d => d.SmsCodes.CountAsync(x => x.Mobile == mobile)));
    }
}
