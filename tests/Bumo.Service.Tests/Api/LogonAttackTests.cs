/*
 * Puts log-on under hostile load and checks that the throttle, the number check and the limit on
 * concurrent password hashing each hold. The tests start a `TestService` with chosen limits, send
 * log-ons through `ApiClient` or `OtherAddress`, and count the result codes that come back. Where
 * waiting matters, a `TestClock` handed to the service is moved forward instead of sleeping. The
 * throttle's state is read straight from the `LogonThrottles` table, so a test sees both the
 * answer given and the row left behind.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Bumo.Service.Security;
using Bumo.Service.Tests.Support;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Tests.Api;

/// <summary>Log-on as someone who wants in attacks it: concurrent guesses, junk numbers, a flood of unknown numbers.</summary>
public sealed class LogonAttackTests
{
    [Theory, Sqlite, Postgres]
    public async Task A_burst_of_guesses_gets_only_the_free_tries_checked_and_the_owner_back_in_after_the_wait(Db db)
    {
        var clock = new TestClock();
        // Room for every guess to run at once, so only the throttle stands in the way.
        await using var svc = await TestService.StartAsync(db, o => (o.PasswordHashConcurrency, o.PasswordHashesPerClient) = (64, 64), clock);
        var owner = await svc.Client().RegisterAsync();
        await owner.LogOnAsync();
        var attacker = svc.Client();
        // The second target is a number nobody has registered. It must be throttled just as the
        // owner's is, or the difference would reveal which numbers have accounts.
        foreach (var target in new[] { owner.Mobile, svc.NewPhone() })
        {
            // The right password goes last among 59 wrong ones, all at once.
            var guesses = Enumerable.Range(0, 59).Select(i => "guess" + i).Append(owner.Password);
            var replies = await Task.WhenAll(guesses.Select(g => attacker.PayloadAsync("/api_v2/account/logon", ("Mobile", target), ("Pwd", g))));
            // A success becomes 0 and a refusal keeps its `MsgCode`, so one list of numbers
            // describes the 60 replies.
            var codes = replies.Select(r => r.GetProperty("IsSuccess").GetInt32() == 1 ? 0 : r.GetProperty("MsgCode").GetInt32()).ToList();
            // Only these two outcomes mean the password was compared: 0 when it matched and
            // `WrongCredentials` when it did not.
            int checkedTries = codes.Count(c => c is 0 or SysCodes.WrongCredentials);
            // The exact count depends on how the 60 requests interleave, so a range is asserted.
            // The upper end is the free failures plus the one further try that starts the wait.
            Assert.InRange(checkedTries, 1, LogonGuard.FreeFailures + 1);
            // Whatever was not checked must have been throttled, with no third outcome. If 4 were
            // checked, for instance, exactly 56 must carry `LogOnThrottled`.
            Assert.Equal(60 - checkedTries, codes.Count(c => c == SysCodes.LogOnThrottled));
        }
        // The owner's device holds a token and is never held up; after the wait the password works too.
        await owner.LogOnAsync(owner.Token);
        // Moves the service's clock by the wait that follows one failure more than the free ones,
        // the most the burst could have had counted.
        clock.Advance((int)LogonGuard.WaitFor(LogonGuard.FreeFailures + 1));
        await owner.LogOnAsync(owner.Password);
        // The correct password clears the number's row, so earlier failures do not count against
        // the owner's next mistake.
        Assert.Equal(0, await svc.DbAsync(d => d.LogonThrottles.CountAsync(x => x.Mobile == owner.Mobile)));
    }

    [Theory, Sqlite, Postgres]
    public async Task What_cannot_be_a_phone_number_is_refused_before_it_is_counted_or_checked(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var attacker = svc.Client();
        // Besides blanks and letters, the list has numbers of 10 and 12 digits, wrong leading
        // digits, a country prefix, and full-width digits. `char.IsDigit` accepts the last of
        // these, so a check built on it would let them through.
        string[] junk = ["", "   ", "abc", "1380013800", "138001380001", "23800138000", "12800138000", "１３８００１３８０００", "1380013800x", "+8613800138000"];
        foreach (var mobile in junk)
            Assert.Equal(SysCodes.MobileInvalid, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", mobile), ("Pwd", "secret1")));
        // The table is still empty, so junk input cannot be used to fill it with rows.
        Assert.Equal(0, await svc.DbAsync(d => d.LogonThrottles.CountAsync()));
        // Spaces around a real number are still the number.
        var user = await svc.Client().RegisterAsync();
        await user.OkAsync("/api_v2/account/logon", ("Mobile", $" {user.Mobile} "), ("Pwd", user.Password));
    }

    [Theory, Sqlite, Postgres]
    public async Task Typed_numbers_are_throttled_but_leave_no_row_once_forgotten(Db db)
    {
        var clock = new TestClock();
        await using var svc = await TestService.StartAsync(db, clock: clock);
        var attacker = svc.Client();
        var typed = Enumerable.Range(0, 5).Select(_ => svc.NewPhone()).ToList();
        foreach (var mobile in typed)
            Assert.Equal(SysCodes.WrongCredentials, await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", mobile), ("Pwd", "secret1")));
        // Unknown but well-formed numbers get a row each, which is what makes throttling them
        // possible.
        Assert.Equal(5, await svc.DbAsync(d => d.LogonThrottles.CountAsync()));
        clock.Advance(LogonGuard.ForgetAfter + 1);
        var last = svc.NewPhone();
        // The sixth number's log-on is the only request after the clock moved. The five old rows
        // are gone once it has been answered, leaving just its own.
        await attacker.RefusedAsync("/api_v2/account/logon", ("Mobile", last), ("Pwd", "secret1"));
        Assert.Equal([last], await svc.DbAsync(d => d.LogonThrottles.Select(x => x.Mobile).ToListAsync()));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_flood_of_unknown_numbers_from_one_address_is_shed_while_another_address_logs_on(Db db)
    {
        // Checks slow enough to overlap, four at once, one per address.
        await using var svc = await TestService.StartAsync(db, o => (o.PasswordIterations, o.PasswordHashConcurrency, o.PasswordHashesPerClient) = (200_000, 4, 1));
        var user = await svc.Client().RegisterAsync();
        using var flooder = new OtherAddress(svc, IPAddress.Parse("127.0.0.2"));
        // `ToList` starts the 24 requests at once. Left lazy, they would not be sent until
        // `WhenAll`, after the user had already logged on undisturbed.
        var flood = Enumerable.Range(0, 24).Select(_ => flooder.LogOnAsync(svc.NewPhone(), "secret1")).ToList();
        await user.LogOnAsync();
        var answers = await Task.WhenAll(flood);
        // Shed requests fail in the outer envelope, with `HasError` and `ErrorCode`. A checked
        // password is refused inside `Value`, a string holding JSON of its own, so the count below
        // parses it only when `HasError` is false.
        int shed = answers.Count(a => a.GetProperty("HasError").GetBoolean() && a.GetProperty("ErrorCode").GetInt32() == SysCodes.TooMany);
        int refused = answers.Count(a => !a.GetProperty("HasError").GetBoolean()
            && JsonDocument.Parse(a.GetProperty("Value").GetString()!).RootElement.GetProperty("MsgCode").GetInt32() == SysCodes.WrongCredentials);
        Assert.Equal(answers.Length, shed + refused);
        // Of 24 answers at least 13 must have been shed, so most of the flood cost no password
        // hash.
        Assert.True(shed > refused, $"{shed} shed, {refused} checked");
    }

    /// <summary>A client whose connections come from another loopback address, as a second machine's would.</summary>
    private sealed class OtherAddress(TestService svc, IPAddress from) : IDisposable
    {
        private readonly HttpClient _http = new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting is what sets the source address; port 0 lets the
                    // system pick a free one.
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // From here the stream owns the socket and closes it. Until then a failed bind
                    // or connect would leak it, hence the `catch`.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        });

        /// <summary>
        /// One identifier per instance, so the log-ons of a flood come from a single device.
        /// </summary>
        private readonly string _device = "device-" + Guid.NewGuid().ToString("N")[..10];

        public void Dispose() => _http.Dispose();

        /// <summary>The envelope of one log-on.</summary>
        public async Task<JsonElement> LogOnAsync(string mobile, string pwd)
        {
            // The time comes from the service's clock, and the same value is both signed and sent,
            // since the signature covers it.
            long t = svc.Clock.GetUtcNow().ToUnixTimeSeconds();
            var form = new Dictionary<string, string>
            {
                ["Mobile"] = mobile, ["Pwd"] = pwd, ["deviceIdentifier"] = _device, ["deviceModel"] = "test-model",
                ["sign"] = ApiClient.Sign(t, _device), ["t"] = t.ToString(CultureInfo.InvariantCulture),
            };
            using var r = await _http.PostAsync(svc.Host.BaseUrl + "/api_v2/account/logon", new FormUrlEncodedContent(form));
            return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
        }
    }
}
