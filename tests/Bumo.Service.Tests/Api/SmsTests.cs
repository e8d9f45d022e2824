/*
 * Covers text-message codes from sending to spending: their format, expiry and wrong tries, the
 * limits per number, per address and for the whole service, and what replies reveal about a
 * number. Tests request codes over the API, read what was sent from svc.Sms, and try them on the
 * reg and reset calls. Most move a TestClock by hand, because the limits are measured in seconds
 * since earlier codes. Refusals are told apart by their SysCodes value.
 */
using System.Globalization;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

public sealed class SmsTests
{
    /// <summary>
    /// Builds the fields of a registration in which only the number and the code vary, so a refusal
    /// can be put down to the code. The array goes straight into the params argument of the
    /// client's calls.
    /// </summary>
    private static (string, object?)[] Reg(string mobile, string code) =>
        [("ChannelId", 1), ("Mobile", mobile), ("Pwd", "secret1"), ("NickName", "新用户"), ("SmsCode", code)];

    [Theory, Sqlite, Postgres]
    public async Task A_code_is_six_digits_single_use_and_a_resend_replaces_it(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var app = svc.Client();
        var mobile = svc.NewPhone();
        var first = await app.SmsAsync(mobile);
        Assert.Matches("^[0-9]{6}$", first);
        Assert.Equal(SysCodes.SmsSendTooOften, await app.RefusedAsync("/api_v2/sms/send", ("Mobile", mobile)));
        // Just past the minute a number must wait between codes; the send above, at 0 seconds, was
        // refused for that reason.
        clock.Advance(61);
        var second = await app.SmsAsync(mobile);
        // Two random codes may happen to be equal. The old code would then be valid and register
        // the account, so the check is left out in that case.
        if (second != first)
            Assert.Equal(SysCodes.SmsCodeWrong, await app.RefusedAsync("/api_v2/account/reg", Reg(mobile, first)));
        await app.OkAsync("/api_v2/account/reg", Reg(mobile, second));
        // Spent: the same code cannot reset the new account's password, and a spent code says nothing about the number.
        Assert.Equal(SysCodes.SmsCodeWrong, await app.RefusedAsync("/api_v2/account/reset", ("Mobile", mobile), ("SmsCode", second), ("Pwd", "other12")));
        // The table must hold something other than the code itself, so reading it does not reveal
        // what was sent.
        var stored = await svc.DbAsync(d => d.SmsCodes.Where(s => s.Mobile == mobile).Select(s => s.CodeHash).ToListAsync());
        Assert.DoesNotContain(second, stored);
    }

    [Theory, Sqlite, Postgres]
    public async Task A_code_expires_after_five_minutes(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var app = svc.Client();
        var mobile = svc.NewPhone();
        var code = await app.SmsAsync(mobile);
        // Exactly 300 seconds, with no second to spare: a code is already expired when its age
        // reaches five minutes.
        clock.Advance(5 * 60);
        Assert.Equal(SysCodes.SmsCodeExpired, await app.RefusedAsync("/api_v2/account/reg", Reg(mobile, code)));
    }

    [Theory, Sqlite, Postgres]
    public async Task Five_wrong_tries_spend_the_code(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = svc.Client();
        var mobile = svc.NewPhone();
        var code = await app.SmsAsync(mobile);
        // The real code is random and could be 000000, so the wrong one is picked to differ from
        // it.
        var wrong = code == "000000" ? "000001" : "000000";
        // Tries one to four are answered as a wrong code, and the fifth as too many. The right
        // code sent after that gets the same refusal, and no account exists at the end.
        for (int i = 0; i < 4; i++) Assert.Equal(SysCodes.SmsCodeWrong, await app.RefusedAsync("/api_v2/account/reg", Reg(mobile, wrong)));
        Assert.Equal(SysCodes.SmsTooManyTries, await app.RefusedAsync("/api_v2/account/reg", Reg(mobile, wrong)));
        Assert.Equal(SysCodes.SmsTooManyTries, await app.RefusedAsync("/api_v2/account/reg", Reg(mobile, code)));
        Assert.Equal(0, await svc.DbAsync(d => d.Accounts.CountAsync()));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_registration_code_does_not_reset_a_password(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = svc.Client();
        var mobile = svc.NewPhone();
        var code = await app.SmsAsync(mobile);
        // The number gets an account some other way while its registration code is still live.
        await svc.DbAsync(async d =>
        {
            // Written directly to the table, because registering through the API would spend the
            // very code this test needs to stay live. The reset must then fail on the code's
            // purpose, not for want of an account.
            d.Accounts.Add(new Account { Mobile = mobile, NickName = "别处", PasswordHash = "x", OpenId = 12345678 });
            return await d.SaveChangesAsync();
        });
        Assert.Equal(SysCodes.SmsCodeWrong, await app.RefusedAsync("/api_v2/account/reset", ("Mobile", mobile), ("SmsCode", code), ("Pwd", "other12")));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_number_gets_one_code_a_minute_and_ten_a_day(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var app = svc.Client();
        var mobile = svc.NewPhone();
        // Each round takes 61 seconds: a resend at 30 is refused, and the next round's at 61 is
        // accepted. The refused sends must not count towards the ten, or the daily limit would
        // strike before the loop ends.
        for (int i = 0; i < 10; i++)
        {
            await app.SmsAsync(mobile);
            clock.Advance(30);
            Assert.Equal(SysCodes.SmsSendTooOften, await app.RefusedAsync("/api_v2/sms/send", ("Mobile", mobile)));
            clock.Advance(31);
        }
        Assert.Equal(SysCodes.SmsDailyLimit, await app.RefusedAsync("/api_v2/sms/send", ("Mobile", mobile)));
        // Another number is not held up, and the first one may send again a day after its first code.
        await app.SmsAsync(svc.NewPhone());
        // The loop used 10 * 61 = 610 seconds, so this brings the clock to 86,401 seconds after
        // the first code. Only that code is more than a day old; the other nine still count, which
        // leaves room for one.
        clock.Advance(86_400 - 10 * 61 + 1);
        await app.SmsAsync(mobile);
        Assert.Equal(SysCodes.MobileInvalid, await app.RefusedAsync("/api_v2/sms/send", ("Mobile", "10086")));
    }

    /// <summary>
    /// Sends a code and returns 0 on success or the refusal's MsgCode, so that racing sends can be
    /// counted without a refusal failing the test.
    /// </summary>
    private static async Task<int> SendAsync(ApiClient app, string mobile)
    {
        var p = await app.PayloadAsync("/api_v2/sms/send", ("Mobile", mobile));
        return p.GetProperty("IsSuccess").GetInt32() == 1 ? 0 : p.GetProperty("MsgCode").GetInt32();
    }

    [Theory, Sqlite, Postgres]
    public async Task One_address_sending_to_a_hundred_numbers_at_once_gets_five_codes_out_and_other_addresses_are_not_held_up(Db db)
    {
        var clock = new TestClock();
        // Five a minute and eight a day for one address. The hundred sends go to different
        // numbers, so the limits per number play no part.
        await using var svc = await TestService.StartAsync(db, o => (o.SmsPerAddressPerMinute, o.SmsPerAddressPerDay) = (5, 8), clock);
        var flooder = svc.Client();
        // ToArray fixes the numbers once. A lazy sequence would make new ones at each pass, and
        // the count of codes sent below would look up numbers nobody asked for.
        var numbers = Enumerable.Range(0, 100).Select(_ => svc.NewPhone()).ToArray();
        var answers = await Task.WhenAll(numbers.Select(n => SendAsync(flooder, n)));
        Assert.Equal(5, answers.Count(a => a == 0));
        Assert.All(answers.Where(a => a != 0), a => Assert.Equal(SysCodes.SmsSendTooOften, a));
        // The development sink counts like a gateway: only five codes went out.
        Assert.Equal(5, numbers.Count(n => svc.Sms.LastCode(n) is not null));
        await svc.ClientFrom("127.0.0.2").SmsAsync(svc.NewPhone());

        clock.Advance(61);
        // Five codes before and three now make the eight of the day. The next is refused with the
        // daily code, since the minute's limit of five is not reached.
        for (int i = 0; i < 3; i++) await flooder.SmsAsync(svc.NewPhone());
        Assert.Equal(SysCodes.SmsDailyLimit, await SendAsync(flooder, svc.NewPhone()));
        // This lands exactly 86,400 seconds after the first five, which no longer count. The three
        // sent at 61 seconds still do, so there is room again.
        clock.Advance(86_400 - 61);
        await flooder.SmsAsync(svc.NewPhone());
    }

    [Theory, Sqlite, Postgres]
    public async Task The_daily_budget_holds_for_the_whole_service_whichever_addresses_ask(Db db)
    {
        var clock = new TestClock();
        // Zero switches off both limits per address, leaving the budget of 3 as the only one that
        // can refuse these sends.
        await using var svc = await TestService.StartAsync(db, o => (o.SmsPerAddressPerMinute, o.SmsPerAddressPerDay, o.SmsDailyBudget) = (0, 0, 3), clock);
        // Twenty clients on twenty different addresses, each asking for a new number, so nothing
        // but the shared budget links them.
        var answers = await Task.WhenAll(Enumerable.Range(2, 20).Select(i => SendAsync(svc.ClientFrom($"127.0.0.{i}"), svc.NewPhone())));
        Assert.Equal(3, answers.Count(a => a == 0));
        Assert.All(answers.Where(a => a != 0), a => Assert.Equal(SysCodes.SmsDailyLimit, a));
        clock.Advance(86_401);
        await svc.Client().SmsAsync(svc.NewPhone());
    }

    [Theory, Sqlite, Postgres]
    public async Task Without_its_code_nobody_registers_a_number_and_no_reply_tells_whether_a_number_is_registered(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var owner = await svc.Client().RegisterAsync();
        // Registering already sent the owner's number a code, and a second within the minute would
        // be refused.
        clock.Advance(61);
        var attacker = svc.ClientFrom("127.0.0.2");
        var victim = svc.NewPhone();
        // Echoing is off unless set: no reply carries a code, whatever the number.
        foreach (var number in new[] { victim, owner.Mobile })
            Assert.Equal(0, (await attacker.OkAsync("/api_v2/sms/send", ("Mobile", number))).GetProperty("SmsCode").GetInt32());
        var codes = new[] { svc.Sms.LastCode(victim), svc.Sms.LastCode(owner.Mobile) };
        // Three candidates against two live codes: at least one is always wrong for both numbers,
        // so First cannot fail.
        var guess = Enumerable.Range(0, 3).Select(i => $"{i:D6}").First(g => !codes.Contains(g));
        // Registered, unregistered with a live code, unregistered without any: the same answers.
        foreach (var number in new[] { owner.Mobile, victim, svc.NewPhone() })
        {
            // Each number takes two wrong tries here, fewer than the five that spend a code, so
            // the victim's code still works at the end.
            Assert.Equal(SysCodes.SmsCodeWrong, await attacker.RefusedAsync("/api_v2/account/reg", Reg(number, guess)));
            Assert.Equal(SysCodes.SmsCodeWrong, await attacker.RefusedAsync("/api_v2/account/reset", ("Mobile", number), ("SmsCode", guess), ("Pwd", "other12")));
        }
        Assert.Equal(1, await svc.DbAsync(d => d.Accounts.CountAsync()));
        // The phone's owner still registers with the code it got.
        await svc.Client().OkAsync("/api_v2/account/reg", Reg(victim, codes[0]!));
    }

    [Theory, Sqlite, Postgres]
    public async Task With_echoing_on_a_registered_number_gets_a_stand_in_that_resets_nothing(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, o => o.EchoRegistrationSmsCode = true, clock);
        var owner = await svc.Client().RegisterAsync();
        clock.Advance(61);
        var app = svc.ClientFrom("127.0.0.2");
        var fresh = svc.NewPhone();
        int echoed = (await app.OkAsync("/api_v2/sms/send", ("Mobile", fresh))).GetProperty("SmsCode").GetInt32();
        // The reply carries the code as an integer, which drops leading zeros: 42 stands for
        // 000042. D6 restores the six digits before comparing or sending it back.
        Assert.Equal(svc.Sms.LastCode(fresh), echoed.ToString("D6", CultureInfo.InvariantCulture));
        int standIn = (await app.OkAsync("/api_v2/sms/send", ("Mobile", owner.Mobile))).GetProperty("SmsCode").GetInt32();
        var reset = svc.Sms.LastCode(owner.Mobile)!;
        // The echoed number must differ from the code really sent to the owner's phone, or the
        // reply would hand over a working reset code.
        Assert.NotEqual(reset, standIn.ToString("D6", CultureInfo.InvariantCulture));
        Assert.Equal(SysCodes.SmsCodeWrong, await app.RefusedAsync("/api_v2/account/reset", ("Mobile", owner.Mobile), ("SmsCode", standIn.ToString("D6", CultureInfo.InvariantCulture)), ("Pwd", "other12")));
        await app.OkAsync("/api_v2/account/reg", Reg(fresh, echoed.ToString("D6", CultureInfo.InvariantCulture)));
    }
}
