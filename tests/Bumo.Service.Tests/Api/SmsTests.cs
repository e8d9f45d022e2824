using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

public sealed class SmsTests
{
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
        clock.Advance(61);
        var second = await app.SmsAsync(mobile);
        if (second != first)
            Assert.Equal(SysCodes.SmsCodeWrong, await app.RefusedAsync("/api_v2/account/reg", Reg(mobile, first)));
        await app.OkAsync("/api_v2/account/reg", Reg(mobile, second));
        // Spent: the same code cannot reset the new account's password.
        Assert.Equal(SysCodes.SmsCodeUsed, await app.RefusedAsync("/api_v2/account/reset", ("Mobile", mobile), ("SmsCode", second), ("Pwd", "other12")));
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
        var wrong = code == "000000" ? "000001" : "000000";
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
        clock.Advance(86_400 - 10 * 61 + 1);
        await app.SmsAsync(mobile);
        Assert.Equal(SysCodes.MobileInvalid, await app.RefusedAsync("/api_v2/sms/send", ("Mobile", "10086")));
    }
}
