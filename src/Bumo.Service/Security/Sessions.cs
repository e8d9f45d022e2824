using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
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

    private sealed record SessionState(int AccountId, long ExpiresAt, long LastUsedAt, CallerListing Listing);

    // Every request checks a session: prepared once per connection (building the query each time was
    // most of its cost). The caller's listing comes with it: one statement where the ranking made two.
    private const string SessionSql = $"""
        SELECT s."AccountId", s."ExpiresAt", s."LastUsedAt", COALESCE(v."Value", -1), {ListedAccount.Columns}
        FROM "Sessions" s LEFT JOIN "RankingVersion" v ON v."Id" = 1 LEFT JOIN "Accounts" a ON a."Id" = s."AccountId"
        WHERE s."DeviceId" = @p0
        """;

    private static SessionState? ReadSession(System.Data.Common.DbDataReader r) =>
        r.Read() ? new SessionState(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), new CallerListing(r.GetInt64(3), ListedAccount.At(r, 4))) : null;

    /// <summary>What the session check read of the caller's listing; null before a check passed.</summary>
    public CallerListing? Listing { get; private set; }

    private static readonly PerProvider<Func<ServiceDb, string, string, long, CancellationToken, Task<int?>>> _ownerOf =
        new(() => EF.CompileAsyncQuery((ServiceDb db, string hash, string key, long now, CancellationToken ct) => db.Tokens.AsNoTracking()
            .Where(x => x.TokenHash == hash && x.DeviceId == key && x.ExpiresAt > now).Select(x => (int?)x.AccountId).FirstOrDefault()));

    // The sessions a new one on the device (key) ends: the account's others beyond the newest kept.
    private static readonly PerProvider<Func<ServiceDb, int, string, int, IAsyncEnumerable<string>>> _endedBy =
        new(() => EF.CompileAsyncQuery((ServiceDb db, int accountId, string key, int kept) => db.Sessions
            .Where(x => x.AccountId == accountId && x.DeviceId != key).OrderByDescending(x => x.CreatedAt).Skip(kept).Select(x => x.DeviceId)));

    /// <summary>
    /// (0, account) when the device may act: as <paramref name="userId"/>, or as anybody when it is 0.
    /// Otherwise a code: <see cref="SysCodes.SessionExpired"/> for a lapsed or long unused session, else <see cref="SysCodes.NotLoggedOn"/>.
    /// </summary>
    public async Task<(int Status, int AccountId)> CheckAsync(string deviceId, int userId, CancellationToken ct)
    {
        var key = KeyOf(deviceId);
        var s = await PreparedReads.ReadAsync(db, SessionSql, ReadSession, ct, key);
        if (s is null || (userId != 0 && s.AccountId != userId)) return (SysCodes.NotLoggedOn, 0);
        long now = Now;
        if (s.ExpiresAt <= now || s.LastUsedAt + options.SessionIdleDays * 86400L <= now) return (SysCodes.SessionExpired, 0);
        if (now - s.LastUsedAt >= TouchSeconds)
            await db.WriteAsync(() => db.Sessions.Where(x => x.DeviceId == key && x.LastUsedAt < now)
                .ExecuteUpdateAsync(u => u.SetProperty(x => x.LastUsedAt, now), ct), ct);
        Listing = s.Listing;
        return (0, s.AccountId);
    }

    /// <summary>What the database keeps in place of a device identifier: its SHA-256 in hex.</summary>
    public static string KeyOf(string deviceId) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>
    /// Logs the device on as the account (ending whatever session it had) and gives it a new token.
    /// With <paramref name="presented"/> (a log-on by token) the token is only rotated while it is
    /// still the device's live one: a token works once, also when two log-ons race with it; null then.
    /// </summary>
    public Task<string?> LogOnAsync(int accountId, string deviceId, CancellationToken ct, string? presented = null) =>
        // Grouped with the log-ons racing it into one commit: on SQLite the disk flush of each commit was most of a log-on.
        grouped.RunAsync(db, d => new Sessions(d, options, clock, grouped).ReplaceAsync(accountId, deviceId, presented, CancellationToken.None), ct);

    private async Task<string?> ReplaceAsync(int accountId, string deviceId, string? presented, CancellationToken ct)
    {
        long now = Now;
        var key = KeyOf(deviceId);
        var token = CredentialTokens.New();
        var hash = CredentialTokens.HashOf(token);
        var presentedHash = presented is null ? null : CredentialTokens.HashOf(presented);
        long expires = now + options.TokenLifetimeDays * 86400L;
        // One token per account and device, rotated in place: one statement where a delete and an
        // insert were, and the condition on the presented token is what makes it single use.
        // Written as SQL: built through LINQ each time, this statement cost more than it took to run.
        int rotated = presentedHash is null
            ? await db.Database.ExecuteSqlAsync($"""
                UPDATE "Tokens" SET "TokenHash" = {hash}, "CreatedAt" = {now}, "ExpiresAt" = {expires}
                WHERE "AccountId" = {accountId} AND "DeviceId" = {key}
                """, ct)
            : await db.Database.ExecuteSqlAsync($"""
                UPDATE "Tokens" SET "TokenHash" = {hash}, "CreatedAt" = {now}, "ExpiresAt" = {expires}
                WHERE "AccountId" = {accountId} AND "DeviceId" = {key} AND "TokenHash" = {presentedHash} AND "ExpiresAt" > {now}
                """, ct);
        if (rotated == 0)
        {
            if (presentedHash is not null) return null;
            db.Tokens.Add(new CredentialToken { AccountId = accountId, DeviceId = key, TokenHash = hash, CreatedAt = now, ExpiresAt = expires });
            await db.SaveChangesAsync(ct);
        }
        await StartSessionAsync(accountId, deviceId, ct);
        return token;
    }

    /// <summary>
    /// Logs the device on as the account without handing out a token (registration: the app keeps the
    /// typed password). Beyond <see cref="ServiceOptions.MaxSessionsPerAccount"/> the account's oldest
    /// sessions end, with their tokens: a stolen identifier is shut out by the owner's next log-ons.
    /// </summary>
    public Task StartSessionAsync(int accountId, string deviceId, CancellationToken ct) => db.WriteAsync(async () =>
    {
        long now = Now;
        var key = KeyOf(deviceId);
        long expires = now + options.SessionLifetimeDays * 86400L;
        // Whatever session the device had is replaced, in one statement.
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "Sessions" ("DeviceId", "AccountId", "CreatedAt", "LastUsedAt", "ExpiresAt")
            VALUES ({key}, {accountId}, {now}, {now}, {expires})
            ON CONFLICT ("DeviceId") DO UPDATE SET "AccountId" = excluded."AccountId", "CreatedAt" = excluded."CreatedAt",
                "LastUsedAt" = excluded."LastUsedAt", "ExpiresAt" = excluded."ExpiresAt"
            """, ct);
        var ended = new List<string>();
        await foreach (var d in _endedBy.For(db)(db, accountId, key, Math.Max(options.MaxSessionsPerAccount - 1, 0)).WithCancellation(ct))
            ended.Add(d);
        if (ended.Count == 0) return;
        await db.Sessions.Where(x => x.AccountId == accountId && ended.Contains(x.DeviceId)).ExecuteDeleteAsync(ct);
        await db.Tokens.Where(x => x.AccountId == accountId && ended.Contains(x.DeviceId)).ExecuteDeleteAsync(ct);
    }, ct);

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
