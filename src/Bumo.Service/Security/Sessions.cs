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

    /// <summary>
    /// (0, account) when the device may act: as <paramref name="userId"/>, or as anybody when it is 0.
    /// Otherwise a code: <see cref="SysCodes.SessionExpired"/> for a lapsed or long unused session, else <see cref="SysCodes.NotLoggedOn"/>.
    /// </summary>
    public async Task<(int Status, int AccountId)> CheckAsync(string deviceId, int userId, CancellationToken ct)
    {
        var key = KeyOf(deviceId);
        var s = await KeptCommands.ReadAsync(db, SessionSql, ReadSession, ct, key);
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

    // A log-on's reads in one statement, kept prepared: the number's account, and whether the
    // presented secret (its hash, @p1) is the live token this device (@p2) holds for it.
    private const string LogOnRead = """
        SELECT a."Id", a."OpenId", a."Mobile", a."PasswordHash", a."NickName", a."ImgHead", a."Score", a."ChannelId",
            a."CurrentBgId", a."CurrentPetId", a."CreatedAt", a."PracticeTime",
            EXISTS (SELECT 1 FROM "Tokens" t WHERE t."TokenHash" = @p1 AND t."DeviceId" = @p2 AND t."ExpiresAt" > @p3 AND t."AccountId" = a."Id")
        FROM "Accounts" a WHERE a."Mobile" = @p0
        """;

    /// <summary>
    /// The account of <paramref name="mobile"/> (not tracked), and whether <paramref name="secret"/>
    /// is a live token issued to this device for it.
    /// </summary>
    public async Task<(Account? Account, bool ByToken)> LogOnReadAsync(string mobile, string secret, string deviceId, CancellationToken ct)
    {
        // What is not shaped like a token is never one: no hash to look for.
        var hash = CredentialTokens.LooksLikeToken(secret) ? CredentialTokens.HashOf(secret) : "";
        return await KeptCommands.ReadAsync(db, LogOnRead, r => ReadLogOn(r, hash.Length > 0), ct, mobile, hash, KeyOf(deviceId), Now);
    }

    private static (Account? Account, bool ByToken) ReadLogOn(System.Data.Common.DbDataReader r, bool askedForToken)
    {
        if (!r.Read()) return (null, false);
        var a = new Account
        {
            Id = r.GetInt32(0), OpenId = r.GetInt32(1), Mobile = r.GetString(2), PasswordHash = r.GetString(3), NickName = r.GetString(4),
            ImgHead = r.GetString(5), Score = r.GetInt32(6), ChannelId = r.GetInt32(7), CurrentBgId = r.GetInt32(8), CurrentPetId = r.GetInt32(9),
            CreatedAt = r.GetInt64(10), PracticeTime = r.GetInt64(11),
        };
        return (a, askedForToken && r.GetBoolean(12));
    }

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
