/*
 * Runs the account endpoints of a real service instance over its HTTP paths: registration by SMS
 * code, log-on by password or token, reset, log-out, deletion, throttling and password hashing. A
 * test starts its own TestService on the database its attribute supplies, makes clients with
 * svc.Client() and looks behind the API with DbAsync. In a client, OkAsync expects success, while
 * RefusedAsync and ErrorAsync return the code of a failure. A client keeps its Mobile, UserId,
 * Password and Token, which later calls depend on, so the order of the calls matters.
 */
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

public sealed class AccountTests
{
    [Theory, Sqlite, Postgres]
    public async Task Registration_logs_the_device_on_and_log_on_hands_out_a_token_that_replaces_the_password(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = svc.Client();
        var mobile = svc.NewPhone();
        var sms = await app.OkAsync("/api_v2/sms/send", ("Mobile", mobile));
        var code = svc.Sms.LastCode(mobile)!;
        // Standalone, the code is not sent back: only the phone has it.
        Assert.Equal(0, sms.GetProperty("SmsCode").GetInt32());
        // Registration is called directly here, without the RegisterAsync helper, so that the raw
        // reply can be checked and the client has to be filled in by hand below.
        var reg = await app.OkAsync("/api_v2/account/reg", ("ChannelId", 1), ("Mobile", mobile), ("Pwd", "secret1"), ("NickName", "小明"), ("SmsCode", code));
        Assert.Equal(mobile, reg.GetProperty("Mobile").GetString());
        Assert.Equal("小明", reg.GetProperty("NickName").GetString());
        Assert.Equal(100, reg.GetProperty("Score").GetInt32());
        Assert.True(int.TryParse(reg.GetProperty("OpenId").GetString(), out _));
        Assert.StartsWith(app.BaseUrl + "/media/thumb/", reg.GetProperty("ImgHead").GetString());
        // The calls made for the account need this id, so it must be set before MineAsync is used.
        app.UserId = reg.GetProperty("UserId").GetInt32();
        // Registered means logged on: the device may act as the account at once.
        await app.MineAsync("/api_v2/game/worklist");

        app.Mobile = mobile;
        var first = await app.LogOnAsync("secret1");
        var token = first.GetProperty("Pwd").GetString()!;
        Assert.NotEqual("secret1", token);
        Assert.True(token.Length >= 22);
        // The Pwd field takes either the password or a token. A log-on by token uses that token up
        // and its reply carries the next one.
        var second = await app.LogOnAsync(token);
        var rotated = second.GetProperty("Pwd").GetString()!;
        Assert.NotEqual(token, rotated);
        // A used token is gone; the new one works, and so does the password.
        Assert.Equal(SysCodes.WrongCredentials, await app.RefusedAsync("/api_v2/account/logon", ("Mobile", mobile), ("Pwd", token)));
        await app.LogOnAsync(rotated);
        await app.LogOnAsync("secret1");
        // Looks for the plain password inside the stored hash, which must not contain it.
        Assert.Equal(0, await svc.DbAsync(d => d.Accounts.CountAsync(a => a.PasswordHash.Contains("secret1"))));
    }

    [Theory, Sqlite, Postgres]
    public async Task An_unknown_number_and_a_wrong_password_get_the_same_answer(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var user = await svc.Client().RegisterAsync();
        var other = svc.Client();
        var unknown = await other.PayloadAsync("/api_v2/account/logon", ("Mobile", svc.NewPhone()), ("Pwd", "secret1"));
        var wrong = await other.PayloadAsync("/api_v2/account/logon", ("Mobile", user.Mobile), ("Pwd", "secret2"));
        // The raw JSON is compared, so a difference in any field, the message text included, would
        // fail the test and would tell a caller which numbers are registered.
        Assert.Equal(unknown.GetRawText(), wrong.GetRawText());
        Assert.Equal(SysCodes.WrongCredentials, wrong.GetProperty("MsgCode").GetInt32());
        Assert.False(wrong.TryGetProperty("UserId", out _));
        // A token is only good on the device it was handed to.
        var token = (await user.LogOnAsync()).GetProperty("Pwd").GetString();
        Assert.Equal(SysCodes.WrongCredentials, await other.RefusedAsync("/api_v2/account/logon", ("Mobile", user.Mobile), ("Pwd", token)));
    }

    /// <summary>Names that would show something other than they are: reversed text, hidden characters, broken lines.</summary>
    public static readonly string[] HiddenCharacterNames =
        ["\u202Egnp.exe", "ad\u200Bmin", "小\u200D明", "\uFEFF小明", "a\u2066b\u2069", "一\u2028二", "一\u2029二", "a\u0085b", "a\tb", "a\u0001b"];

    [Theory, Sqlite, Postgres]
    public async Task Registration_refuses_a_taken_number_and_bad_fields(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var first = await svc.Client().RegisterAsync();
        var app = svc.Client();
        (string Mobile, string Pwd, string Nick, int Code)[] cases =
        [
            // Without its code a taken number answers as any other: nothing tells it is taken.
            (first.Mobile, "secret1", "重复", SysCodes.SmsCodeWrong),
            ("1234567890a", "secret1", "号码", SysCodes.MobileInvalid),
            (svc.NewPhone(), "12345", "短密码", SysCodes.PwdTooShort),
            (svc.NewPhone(), "secret1", "  ", SysCodes.NickInvalid),
            (svc.NewPhone(), "secret1", new string('长', 21), SysCodes.NickInvalid),
            (svc.NewPhone(), "secret1", string.Concat(Enumerable.Repeat("🥁", 21)), SysCodes.NickInvalid),
            .. HiddenCharacterNames.Select(n => (svc.NewPhone(), "secret1", n, SysCodes.NickInvalid)),
        ];
        // The SMS code is wrong in all the cases, yet the bad fields give their own codes: the
        // fields are checked before the SMS code. The taken number has good fields, so it gets as
        // far as the code and fails there.
        foreach (var c in cases)
            Assert.Equal(c.Code, await app.RefusedAsync("/api_v2/account/reg",
                ("ChannelId", 1), ("Mobile", c.Mobile), ("Pwd", c.Pwd), ("NickName", c.Nick), ("SmsCode", "000000")));
        // Only the account registered at the start exists; the refused calls have left no rows
        // behind.
        Assert.Equal(1, await svc.DbAsync(d => d.Accounts.CountAsync()));
        // Twenty characters outside the basic plane are forty UTF-16 units, and still twenty characters.
        var drums = string.Concat(Enumerable.Repeat("🥁", 20));
        await svc.Client().RegisterAsync(nick: drums);
        // Finding the row by the name and reading it back shows that the database keeps characters
        // outside the basic plane whole.
        Assert.Equal(drums, await svc.DbAsync(d => d.Accounts.Where(a => a.NickName == drums).Select(a => a.NickName).SingleAsync()));
    }

    [Theory, Sqlite, Postgres]
    public async Task Reset_changes_the_password_and_revokes_every_token_and_session(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var phone = await svc.Client().RegisterAsync();
        await phone.LogOnAsync();
        clock.Advance(61);
        // Kept from before the reset, to show afterwards that this very token has stopped working.
        var oldToken = phone.Token;
        var stranger = svc.Client();
        // A reset code never comes back in the reply: only the phone's owner can read it.
        Assert.Equal(0, (await stranger.OkAsync("/api_v2/sms/send", ("Mobile", phone.Mobile))).GetProperty("SmsCode").GetInt32());
        var code = svc.Sms.LastCode(phone.Mobile)!;
        // The reset comes from a client that has no session: the number and its SMS code are
        // enough, and no UserId is sent.
        await stranger.OkAsync("/api_v2/account/reset", ("Mobile", phone.Mobile), ("SmsCode", code), ("Pwd", "newpass1"));

        // The session opened before the reset must end as well, or a device that was logged on
        // would stay in after the password changed.
        Assert.Equal(SysCodes.NotLoggedOn, await phone.ErrorAsync("/api_v2/game/worklist", ("UserId", phone.UserId)));
        Assert.Equal(SysCodes.WrongCredentials, await phone.RefusedAsync("/api_v2/account/logon", ("Mobile", phone.Mobile), ("Pwd", oldToken)));
        Assert.Equal(SysCodes.WrongCredentials, await phone.RefusedAsync("/api_v2/account/logon", ("Mobile", phone.Mobile), ("Pwd", "secret1")));
        await phone.LogOnAsync("newpass1");
        // A number without an account gets the same answer as a wrong code, so the reply does not
        // tell whether the number is registered.
        Assert.Equal(SysCodes.SmsCodeWrong, await stranger.RefusedAsync("/api_v2/account/reset",
            ("Mobile", svc.NewPhone()), ("SmsCode", "123456"), ("Pwd", "newpass1")));
    }

    [Theory, Sqlite, Postgres]
    public async Task Log_out_ends_the_session_and_revokes_the_token(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        await app.LogOnAsync();
        await app.OkAsync("/api_v2/account/logout", ("UserId", app.UserId));
        Assert.Equal(SysCodes.NotLoggedOn, await app.ErrorAsync("/api_v2/store/list", ("UserId", app.UserId), ("Type", 1)));
        // Ending the session alone would not be enough: the device still holds its token and could
        // log on again with it.
        Assert.Equal(SysCodes.WrongCredentials, await app.RefusedAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", app.Token)));
    }

    [Theory, Sqlite, Postgres]
    public async Task Deletion_needs_the_password_and_removes_the_account_with_all_its_data(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        await app.LogOnAsync();
        // A second account with the same kinds of data, to show that the deletion is limited to
        // its own account.
        var keep = await svc.Client().RegisterAsync();
        // Fills several tables for both accounts, so that the counts after the deletion have
        // something to prove. Each account binds a code of its own.
        foreach (var who in new[] { app, keep })
        {
            await who.OkAsync("/api_v2/game/recordpracticeadd", [("UserId", who.UserId), .. GameTests.Practice(300)]);
            await who.OkAsync("/api_v2/store/buy", ("UserId", who.UserId), ("CargoId", 3));
            await who.OkAsync("/api_v2/music/favorite", ("UserId", who.UserId), ("MusicId", 2), ("IsFavorite", true));
            await who.OkAsync("/api_v2/game/recordadd", ("UserId", who.UserId), ("GameId", 1), ("LevelId", 1), ("LevelScore", 900), ("LevelPass", true));
            await who.OkAsync("/api_v2/user/bind", ("UserId", who.UserId), ("Code", who == app ? "BUMO0001" : "BUMO0002"));
        }

        // A wrong password is refused with WrongPwd and changes nothing, as the deletion with the
        // right one still finds the account.
        Assert.Equal(SysCodes.WrongPwd, await app.RefusedAsync("/api_v2/account/delete", ("UserId", app.UserId), ("Pwd", "wrong12")));
        await app.OkAsync("/api_v2/account/delete", ("UserId", app.UserId), ("Pwd", app.Password));

        int id = app.UserId;
        // One count per table that holds account data. SMS codes are tied to the number and not to
        // the account id, so they are looked up by Mobile. A new table with account data needs a
        // line here.
        var left = await svc.DbAsync(async d => new[]
        {
            await d.Accounts.CountAsync(x => x.Id == id), await d.Tokens.CountAsync(x => x.AccountId == id),
            await d.Sessions.CountAsync(x => x.AccountId == id), await d.PracticeRecords.CountAsync(x => x.AccountId == id),
            await d.GameRecords.CountAsync(x => x.AccountId == id), await d.OwnedCargos.CountAsync(x => x.AccountId == id),
            await d.AccountWorks.CountAsync(x => x.AccountId == id), await d.Favorites.CountAsync(x => x.AccountId == id),
            await d.BindCodes.CountAsync(x => x.AccountId == id), await d.SmsCodes.CountAsync(x => x.Mobile == app.Mobile),
        });
        Assert.All(left, n => Assert.Equal(0, n));
        // The other account's session is still there, so the deletion filtered by account.
        Assert.Equal(1, await svc.DbAsync(d => d.PracticeRecords.CountAsync(x => x.AccountId == keep.UserId)));
        Assert.Equal(SysCodes.WrongCredentials, await app.RefusedAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", app.Password)));
        // The number is free again.
        await svc.Client().RegisterAsync(app.Mobile);
    }

    [Theory, Sqlite, Postgres]
    public async Task Failed_log_ons_make_the_number_wait_longer_each_time_but_a_token_still_works(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var app = await svc.Client().RegisterAsync();
        await app.LogOnAsync();
        var attacker = svc.Client();
        // The fourth failure in a row is the first that brings a wait, of one second.
        for (int i = 0; i < 4; i++)
            Assert.Equal(SysCodes.WrongCredentials, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", "guess" + i)));
        // Even the right password waits now, and the attacker learns nothing new from trying.
        Assert.Equal(SysCodes.LogOnThrottled, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", app.Password)));
        // The token gets in during the wait but does not clear the failures: the next wrong guess
        // counts as the fifth and not as the first, which is why it brings a wait again.
        await app.LogOnAsync(app.Token);
        // Two seconds are past the one-second wait, so the next guess is judged again; as the
        // fifth failure it sets a wait of two seconds.
        clock.Advance(2);
        Assert.Equal(SysCodes.WrongCredentials, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", "guess5")));
        // One of the two seconds has gone, so even the right password is turned away. That refusal
        // is not counted as a failure: a sixth would mean four seconds, and the log-on after two
        // more would not succeed.
        clock.Advance(1);
        Assert.Equal(SysCodes.LogOnThrottled, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", app.Mobile), ("Pwd", app.Password)));
        clock.Advance(2);
        await app.LogOnAsync(app.Password);
        // A log-on with the password removes the number's throttle row, so the count begins again
        // from nothing.
        var throttled = await svc.DbAsync(d => d.LogonThrottles.CountAsync(x => x.Mobile == app.Mobile));
        Assert.Equal(0, throttled);
        // An unknown number is throttled the same way, so the wait tells nothing about accounts.
        var nobody = svc.NewPhone();
        for (int i = 0; i < 4; i++) await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", nobody), ("Pwd", "guess" + i));
        Assert.Equal(SysCodes.LogOnThrottled, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", nobody), ("Pwd", "x")));
    }

    [Fact]
    public void The_wait_doubles_and_is_capped()
    {
        // Covers 4 to 17 failures. The wait is 2 to the power of (n - 4) seconds: 1 for 4 failures
        // and 512 for 13. For 14 it would be 1024, so the cap of 900 takes over and holds from
        // there on.
        long[] waits = [.. Enumerable.Range(4, 14).Select(n => Security.LogonGuard.WaitFor(n))];
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 900, 900, 900, 900], waits);
    }

    [Theory, Sqlite]
    public async Task A_stored_hash_records_at_least_600000_iterations_by_default(Db db)
    {
        // Sets the count to what a fresh ServiceOptions holds, so the test judges the default of
        // the service and not a value chosen for the tests.
        await using var svc = await TestService.StartAsync(db, o => o.PasswordIterations = new Hosting.ServiceOptions().PasswordIterations);
        var app = await svc.Client().RegisterAsync();
        var hash = await svc.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).Select(a => a.PasswordHash).FirstAsync());
        // The stored text is split at '$': the scheme, the iteration count, then a base64 part of
        // 16 bytes. Keeping the count in the hash lets older hashes be checked after the setting
        // has changed.
        var parts = hash.Split('$');
        Assert.Equal("pbkdf2-sha256", parts[0]);
        Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) >= 600_000);
        Assert.Equal(16, Convert.FromBase64String(parts[2]).Length);
    }

    [Theory, Sqlite, Postgres]
    public async Task A_weaker_stored_hash_is_upgraded_at_the_next_log_on(Db db)
    {
        await using var svc = await TestService.StartAsync(db, o => o.PasswordIterations = 2000);
        var app = await svc.Client().RegisterAsync();
        // Made with 1000 iterations while the service runs with 2000, then written straight into
        // the row, as no endpoint would store such a hash.
        var weak = new Security.PasswordHasher(new Hosting.ServiceOptions { PasswordIterations = 1000 }).Hash(app.Password);
        await svc.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).ExecuteUpdateAsync(u => u.SetProperty(a => a.PasswordHash, weak)));
        // The log-on has to accept the weaker hash by the count recorded in it. It is also the
        // moment when the plain password is at hand, which a new hash needs.
        await app.LogOnAsync();
        var stored = await svc.DbAsync(d => d.Accounts.Where(a => a.Id == app.UserId).Select(a => a.PasswordHash).FirstAsync());
        Assert.Equal("2000", stored.Split('$')[1]);
    }
}
