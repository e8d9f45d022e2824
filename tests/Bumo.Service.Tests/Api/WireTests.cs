/*
 * Checks the rules around a request before and after its handler: sign, time stamp, form limits,
 * session ownership, rate limit and the envelope of the answer. Signature is tested directly; the
 * other tests each start a TestService and go over HTTP, mostly through its client. Form builds
 * raw bodies for requests the client would not make, and Code reduces a reply to 0 or its
 * ErrorCode. Time stamps come from the service's clock, since a stale one would be refused as
 * Expired and hide the answer a case is after.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;

namespace Bumo.Service.Tests.Api;

public sealed class WireTests
{
    [Fact]
    public void A_sign_matches_the_digest_of_its_pattern_in_any_case_and_nothing_else()
    {
        // Puts the device placeholder before the time one and adds 600 characters between them, so
        // neither a fixed order nor a short pattern can be assumed.
        string salted = "{1}|" + new string('s', 600) + "|{0}";
        foreach (var (pattern, device) in new[] { ("{0},{1}", "d-1"), ("{0},{1}", "设备-ü"), (salted, "d-1") })
        {
            var right = Signature.Compute(pattern, 1766700000, device);
            Assert.True(Signature.Matches(pattern, 1766700000, device, right));
            Assert.True(Signature.Matches(pattern, 1766700000, device, right.ToLowerInvariant()));
            // One character short, one too many, last character changed, last replaced by a
            // full-width letter, empty, and the sign of the next second. The conditional makes
            // sure the changed character differs: a sign ending in A gets B, any other gets A. The
            // full-width letter is a separate code point that a loose text comparison could take
            // for a plain one.
            foreach (var wrong in new[] { right[..^1], right + "0", right[..^1] + (right[^1] == 'A' ? 'B' : 'A'), right[..^1] + "ａ", "", Signature.Compute(pattern, 1766700001, device) })
                Assert.False(Signature.Matches(pattern, 1766700000, device, wrong));
        }
    }

    [Theory, Sqlite, Postgres]
    public async Task A_tampered_sign_or_a_stale_time_stamp_is_refused_before_the_handler(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = svc.Client();
        // Taken from the service's clock, not the machine's, because that is what stamps are
        // measured against.
        long now = svc.Clock.GetUtcNow().ToUnixTimeSeconds();
        (string, object?)[] sms = [("Mobile", svc.NewPhone())];
        // The sign is well formed but made for a different device name than the one the client
        // sends.
        Assert.Equal(SysCodes.BadSign, await Code(app.PostAsync("/api_v2/sms/send", sms, sign: ApiClient.Sign(now, "another-device"))));
        // Here the device is right and the sign is one second off the t sent with it, so t cannot
        // be altered after signing.
        Assert.Equal(SysCodes.BadSign, await Code(app.PostAsync("/api_v2/sms/send", sms, t: now, sign: ApiClient.Sign(now + 1, app.Device))));
        // An hour too early and an hour too late are both refused: the window is closed on the
        // future side as well.
        Assert.Equal(SysCodes.Expired, await Code(app.PostAsync("/api_v2/sms/send", sms, t: now - 3600)));
        Assert.Equal(SysCodes.Expired, await Code(app.PostAsync("/api_v2/sms/send", sms, t: now + 3600)));
        // Times at the ends of the range, where now - t overflows: stale like any other, and no fault in the log.
        foreach (long t in new[] { now + long.MinValue, long.MinValue, long.MaxValue, now - long.MaxValue })
            Assert.Equal(SysCodes.Expired, await Code(app.PostAsync("/api_v2/sms/send", sms, t: t)));
        // An empty log shows that the extreme times were turned down as ordinary refusals and not
        // through a logged exception.
        Assert.Empty(svc.Log.Lines);
        // All the requests above used this one number, so a single lookup shows that none of them
        // reached the sending of a code.
        Assert.Null(svc.Sms.LastCode((string)sms[0].Item2!));
        // The sign is checked in any letter case; init takes any time, since it is how the app learns the clock.
        Assert.Equal(0, await Code(app.PostAsync("/api_v2/init", [("ChannelId", 1), ("InnerVersion", 1)], t: 12, sign: ApiClient.Sign(12, app.Device).ToLowerInvariant())));
    }

    [Theory, Sqlite, Postgres]
    public async Task Unreadable_forms_get_an_envelope_error(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = svc.Client();
        var url = app.BaseUrl + "/api_v2/init";
        using var http = new HttpClient();
        long t = svc.Clock.GetUtcNow().ToUnixTimeSeconds();
        // A correct tail shared by most cases, so that each fails for its own flaw only. The JSON
        // body and the case without deviceIdentifier do not use it. The two TooLarge cases are
        // valid apart from size: one carries 20,000 characters of padding, the other 50 extra
        // fields on top of the six needed.
        string signed = $"deviceIdentifier=d1&deviceModel=m&sign={ApiClient.Sign(t, "d1")}&t={t}";
        (HttpContent Body, int Code)[] cases =
        [
            (new StringContent("{\"ChannelId\":1}", Encoding.UTF8, "application/json"), SysCodes.BadParameter),
            (Form("ChannelId=1&InnerVersion=1&deviceModel=m&t=1&sign=x"), SysCodes.BadParameter),
            (Form($"ChannelId=abc&InnerVersion=1&{signed}"), SysCodes.BadParameter),
            (Form($"ChannelId=1&ChannelId=2&InnerVersion=1&{signed}"), SysCodes.BadParameter),
            (Form($"ChannelId=1&InnerVersion=70000&{signed}"), SysCodes.BadParameter),
            (Form($"ChannelId=1&InnerVersion=1&{signed}&pad={new string('x', 20_000)}"), SysCodes.TooLarge),
            (Form($"ChannelId=1&InnerVersion=1&{signed}&" + string.Join('&', Enumerable.Range(0, 50).Select(i => $"f{i}=1"))), SysCodes.TooLarge),
        ];
        // Code also asserts status 200, so each refusal must arrive inside an envelope and not as
        // a bare HTTP error.
        foreach (var (body, code) in cases)
            Assert.Equal(code, await Code(http.PostAsync(url, body)));
        // The service is still fine afterwards.
        Assert.Equal(0, await Code(http.PostAsync(url, Form($"ChannelId=1&InnerVersion=1&{signed}"))));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_device_may_only_act_for_the_account_it_logged_on_as(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var victim = await svc.Client().RegisterAsync();
        var intruder = await svc.Client().RegisterAsync();
        var nobody = svc.Client();
        // Covers both ways of lacking the right session: logged on as somebody else, and not
        // logged on at all.
        foreach (var device in new[] { intruder, nobody })
        {
            Assert.Equal(SysCodes.NotLoggedOn, await device.RefusedAsync("/api_v2/store/buy", ("UserId", victim.UserId), ("CargoId", 3)));
            // The correct password is sent on purpose: knowing it does not replace a session on
            // this device.
            Assert.Equal(SysCodes.NotLoggedOn, await device.RefusedAsync("/api_v2/account/delete", ("UserId", victim.UserId), ("Pwd", victim.Password)));
            Assert.Equal(SysCodes.NotLoggedOn, await device.ErrorAsync("/api_v2/game/record", ("UserId", victim.UserId)));
        }
        // This request names no UserId, yet it still needs a logged-on device.
        Assert.Equal(SysCodes.NotLoggedOn, await nobody.RefusedAsync("/api_v2/user/getinfo", ("OpenId", 1)));
        // The intruder does have a session, so leaving out UserId is reported as a bad parameter
        // and not as a missing logon.
        Assert.Equal(SysCodes.BadParameter, await intruder.ErrorAsync("/api_v2/game/record"));
        // Logging on as another account ends the device's previous session.
        intruder.Mobile = victim.Mobile;
        intruder.Password = victim.Password;
        // Read before the logon, so that the check below uses the old account's id whatever the
        // logon does to UserId.
        int own = intruder.UserId;
        await intruder.LogOnAsync();
        Assert.Equal(SysCodes.NotLoggedOn, await intruder.ErrorAsync("/api_v2/game/record", ("UserId", own)));
        // The victim's device keeps its session although a second device has logged on to the same
        // account. The Score of 100 shows that the refused purchases took nothing.
        Assert.Equal(100, (await victim.OkAsync("/api_v2/user/updateinfo", ("UserId", victim.UserId), ("NickName", "原主"), ("ImgHead", ""))).GetProperty("Score").GetInt32());
    }

    [Theory, Sqlite]
    public async Task Past_the_rate_limit_the_answer_is_429_with_an_envelope(Db db)
    {
        // With a burst of 3 and 1 more each second, twenty calls in a row run out of allowance
        // long before the loop ends.
        await using var svc = await TestService.StartAsync(db, o => { o.RateLimitPerSecond = 1; o.RateLimitBurst = 3; });
        var app = svc.Client();
        var statuses = new List<HttpStatusCode>();
        string? body = null;
        for (int i = 0; i < 20; i++)
        {
            using var r = await app.PostAsync("/api_v2/init", [("ChannelId", 1), ("InnerVersion", 1)]);
            statuses.Add(r.StatusCode);
            // Read inside the loop because the reply is disposed at the end of each round; the
            // last 429 body is the one kept.
            if (r.StatusCode == HttpStatusCode.TooManyRequests) body = await r.Content.ReadAsStringAsync();
        }
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        // The body cannot be null here: the line above fails first if no 429 was seen.
        Assert.Equal(SysCodes.TooMany, JsonDocument.Parse(body!).RootElement.GetProperty("ErrorCode").GetInt32());
    }

    [Theory, Sqlite, Postgres]
    public async Task Every_endpoint_of_the_app_answers_with_an_envelope(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var app = await svc.Client().RegisterAsync();
        // Logon is the source of the OpenId that getinfo needs below.
        var openId = (await app.LogOnAsync()).GetProperty("OpenId").GetString();
        (string Path, (string, object?)[] Fields)[] calls =
        [
            ("/api_v2/init", [("ChannelId", 1), ("InnerVersion", 1)]),
            ("/api_v2/account/logon", [("Mobile", app.Mobile), ("Pwd", app.Password)]),
            ("/api_v2/user/getinfo", [("OpenId", openId)]),
            ("/api_v2/user/updateinfo", [("UserId", app.UserId), ("ImgHead", ""), ("NickName", "改名")]),
            ("/api_v2/user/bind", [("UserId", app.UserId), ("Code", "BUMO0003")]),
            ("/api_v2/user/bg", [("UserId", app.UserId)]),
            ("/api_v2/user/pet", [("UserId", app.UserId)]),
            ("/api_v2/game/list", [("UserId", app.UserId)]),
            ("/api_v2/game/detail", [("UserId", app.UserId), ("GameId", 1)]),
            ("/api_v2/game/record", [("UserId", app.UserId)]),
            ("/api_v2/game/recordadd", [("UserId", app.UserId), ("GameId", 1), ("LevelId", 1), ("LevelScore", 10), ("LevelPass", false)]),
            ("/api_v2/game/recordpractice", [("UserId", app.UserId)]),
            ("/api_v2/game/recordpracticeadd", [("UserId", app.UserId), .. GameTests.Practice(60)]),
            ("/api_v2/game/recordworkadd", [("UserId", app.UserId), ("OperationId", 1), .. GameTests.Practice(60)]),
            ("/api_v2/game/worklist", [("UserId", app.UserId)]),
            ("/api_v2/message/contactway", [("UserId", app.UserId)]),
            ("/api_v2/message/list", [("UserId", app.UserId)]),
            ("/api_v2/music/list", [("UserId", app.UserId), ("Type", 0), ("level", 0)]),
            ("/api_v2/music/search", [("UserId", app.UserId), ("MusicInfo", "练习")]),
            ("/api_v2/music/info", [("UserId", app.UserId), ("MusicId", 1)]),
            ("/api_v2/music/favorite", [("UserId", app.UserId), ("MusicId", 1), ("IsFavorite", true)]),
            ("/api_v2/ranking/user", [("UserId", app.UserId), ("Count", 30)]),
            ("/api_v2/statistics/record", [("UserId", app.UserId)]),
            ("/api_v2/statistics/recoredadd", [("UserId", app.UserId), .. GameTests.Practice(60, "Accruacy")]),
            ("/api_v2/store/list", [("UserId", app.UserId), ("Type", 1)]),
            ("/api_v2/store/buy", [("UserId", app.UserId), ("CargoId", 3)]),
            ("/api_v2/sms/send", [("Mobile", svc.NewPhone())]),
        ];
        // The calls run in order on one account, so a call sees what the earlier ones changed.
        // Paths and field names, recoredadd and Accruacy among them, go out exactly as written, so
        // changing a spelling changes the request.
        foreach (var (path, fields) in calls)
        {
            var p = await app.PayloadAsync(path, fields);
            // Not every payload has IsSuccess; for those without it, it is enough that
            // PayloadAsync returned. The message names the path, since one test covers all the
            // calls.
            if (p.TryGetProperty("IsSuccess", out var ok)) Assert.True(ok.GetInt32() == 1, $"{path}: {p}");
        }
    }

    /// <summary>
    /// Sends the text as it stands, with no escaping, which lets a case repeat a field or give it a
    /// value of the wrong type.
    /// </summary>
    private static HttpContent Form(string body) => new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    /// <summary>0 for a good envelope, else its ErrorCode.</summary>
    private static async Task<int> Code(Task<HttpResponseMessage> call)
    {
        using var r = await call;
        // A refusal must come with status 200 and be told apart by HasError. A 429 would fail
        // here, which is why the rate limit test reads its replies itself.
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var e = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        return e.GetProperty("HasError").GetBoolean() ? e.GetProperty("ErrorCode").GetInt32() : 0;
    }
}
