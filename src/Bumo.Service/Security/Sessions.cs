using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Wire;
using System.Security.Cryptography;
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Security;

/// <summary>
/// Which account each device is logged on as, and the credential tokens handed to devices. The
/// device identifier is all a caller shows to act as its account, so only its SHA-256 is stored:
/// a copy of the database gives no session away.
/// </summary>
public sealed class Sessions(ServiceDb db, ServiceOptions options, TimeProvider clock, GroupedWrites grouped)
{
    // A session's last use is written at most this often, so a busy device costs no write per request.
    private const long TouchSeconds = 3600;

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    private sealed record SessionState(int AccountId, long ExpiresAt, long LastUsedAt);

    // Compiled once: every request checks a session, and building the query each time was most of its cost.
    private static readonly PerProvider<Func<ServiceDb, string, CancellationToken, Task<SessionState?>>> _sessionOf =
        new(() => EF.CompileAsyncQuery((ServiceDb db, string key, CancellationToken ct) => db.Sessions.AsNoTracking()
            .Where(x => x.DeviceId == key).Select(x => new SessionState(x.AccountId, x.ExpiresAt, x.LastUsedAt)).FirstOrDefault()));

    private static readonly PerProvider<Func<ServiceDb, string, string, long, CancellationToken, Task<int?>>> _ownerOf =
        new(() => EF.CompileAsyncQuery((ServiceDb db, string hash, string key, long now, CancellationToken ct) => db.Tokens.AsNoTracking()
            .Where(x => x.TokenHash == hash && x.DeviceId == key && x.ExpiresAt > now).Select(x => (int?)x.AccountId).FirstOrDefault()));

    /// <summary>
    /// (0, account) when the device may act: as <paramref name="userId"/>, or as anybody when it is 0.
    /// Otherwise a code: <see cref="SysCodes.SessionExpired"/> for a lapsed or long unused session, else <see cref="SysCodes.NotLoggedOn"/>.
    /// </summary>
    public async Task<(int Status, int AccountId)> CheckAsync(string deviceId, int userId, CancellationToken ct)
    {
        var key = KeyOf(deviceId);
        var s = await _sessionOf.For(db)(db, key, ct);
        if (s is null || (userId != 0 && s.AccountId != userId)) return (SysCodes.NotLoggedOn, 0);
        long now = Now;
        if (s.ExpiresAt <= now || s.LastUsedAt + options.SessionIdleDays * 86400L <= now) return (SysCodes.SessionExpired, 0);
        if (now - s.LastUsedAt >= TouchSeconds)
            await db.WriteAsync(() => db.Sessions.Where(x => x.DeviceId == key && x.LastUsedAt < now)
                .ExecuteUpdateAsync(u => u.SetProperty(x => x.LastUsedAt, now), ct), ct);
        return (0, s.AccountId);
    }

    /// <summary>What the database keeps in place of a device identifier: its SHA-256 in hex.</summary>
    public static string KeyOf(string deviceId) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>
    /// Logs the device on as the account (ending whatever session it had) and gives it a new token.
    /// With <paramref name="presented"/> (a log-on by token) the token is only rotated while it is
    /// still the device's live one: a token works once, also when two log-ons race with it; null then.
    /// </summary>
    public async Task<string?> LogOnAsync(int accountId, string deviceId, CancellationToken ct, string? presented = null)
    {
        long now = Now;
        var token = CredentialTokens.New();
        // One token per account and device, rotated in place; the condition on the presented token is what makes it single use.
        var change = new LogOnChange(accountId, KeyOf(deviceId), CredentialTokens.HashOf(token),
            presented is null ? null : CredentialTokens.HashOf(presented), now,
            now + options.TokenLifetimeDays * 86400L, now + options.SessionLifetimeDays * 86400L, SessionsKept);
        // On SQLite grouped with the log-ons racing it into one commit: the disk flush of each commit was most of a log-on.
        bool written = db is SqliteServiceDb
            ? await grouped.RunAsync(db, d => SessionWrites.LogOnAsync(d, change), ct)
            : await SessionWrites.LogOnAsync(db, change);
        return written ? token : null;
    }

    private int SessionsKept => Math.Max(options.MaxSessionsPerAccount - 1, 0);

    /// <summary>
    /// Logs the device on as the account without handing out a token (registration: the app keeps the
    /// typed password). Beyond <see cref="ServiceOptions.MaxSessionsPerAccount"/> the account's oldest
    /// sessions end, with their tokens: a stolen identifier is shut out by the owner's next log-ons.
    /// </summary>
    public Task StartSessionAsync(int accountId, string deviceId, CancellationToken ct)
    {
        long now = Now;
        var key = KeyOf(deviceId);
        return db.WriteAsync(() => SessionWrites.StartSessionAsync(db, accountId, key, now, now + options.SessionLifetimeDays * 86400L, SessionsKept), ct);
    }

    /// <summary>The account of a live token issued to this device; null otherwise.</summary>
    public Task<int?> TokenOwnerAsync(string token, string deviceId, CancellationToken ct) =>
        _ownerOf.For(db)(db, CredentialTokens.HashOf(token), KeyOf(deviceId), Now, ct);

    /// <summary>Ends the device's session and revokes the token it holds for the account.</summary>
    public Task LogOutAsync(int accountId, string deviceId, CancellationToken ct) => db.WriteAsync(async () =>
    {
        var key = KeyOf(deviceId);
        await db.Sessions.Where(x => x.DeviceId == key && x.AccountId == accountId).ExecuteDeleteAsync(ct);
        await db.Tokens.Where(x => x.DeviceId == key && x.AccountId == accountId).ExecuteDeleteAsync(ct);
    }, ct);

    /// <summary>Ends every session and revokes every token of the account (password reset).</summary>
    public Task RevokeAllAsync(int accountId, CancellationToken ct) => db.WriteAsync(async () =>
    {
        await db.Sessions.Where(x => x.AccountId == accountId).ExecuteDeleteAsync(ct);
        await db.Tokens.Where(x => x.AccountId == accountId).ExecuteDeleteAsync(ct);
    }, ct);
}
