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
public sealed class Sessions(ServiceDb db, ServiceOptions options, TimeProvider clock)
{
    // A session's last use is written at most this often, so a busy device costs no write per request.
    private const long TouchSeconds = 3600;

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// (0, account) when the device may act: as <paramref name="userId"/>, or as anybody when it is 0.
    /// Otherwise a code: <see cref="SysCodes.SessionExpired"/> for a lapsed or long unused session, else <see cref="SysCodes.NotLoggedOn"/>.
    /// </summary>
    public async Task<(int Status, int AccountId)> CheckAsync(string deviceId, int userId, CancellationToken ct)
    {
        var key = KeyOf(deviceId);
        var s = await db.Sessions.AsNoTracking().Where(x => x.DeviceId == key)
            .Select(x => new { x.AccountId, x.ExpiresAt, x.LastUsedAt }).FirstOrDefaultAsync(ct);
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

    /// <summary>Logs the device on as the account (ending whatever session it had) and gives it a new token.</summary>
    public Task<string> LogOnAsync(int accountId, string deviceId, CancellationToken ct) =>
        db.InTransactionAsync(() => ReplaceAsync(accountId, deviceId, ct), ct);

    private async Task<string> ReplaceAsync(int accountId, string deviceId, CancellationToken ct)
    {
        long now = Now;
        var key = KeyOf(deviceId);
        await StartSessionAsync(accountId, deviceId, ct);
        // One token per account and device: the new one replaces the one this device had.
        await db.Tokens.Where(x => x.AccountId == accountId && x.DeviceId == key).ExecuteDeleteAsync(ct);
        var token = CredentialTokens.New();
        db.Tokens.Add(new CredentialToken
        {
            AccountId = accountId, DeviceId = key, TokenHash = CredentialTokens.HashOf(token), CreatedAt = now,
            ExpiresAt = now + options.TokenLifetimeDays * 86400L,
        });
        await db.SaveChangesAsync(ct);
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
        await db.Sessions.Where(x => x.DeviceId == key).ExecuteDeleteAsync(ct);
        db.Sessions.Add(new DeviceSession
        {
            DeviceId = key, AccountId = accountId, CreatedAt = now, LastUsedAt = now,
            ExpiresAt = now + options.SessionLifetimeDays * 86400L,
        });
        await db.SaveChangesAsync(ct);
        var ended = await db.Sessions.Where(x => x.AccountId == accountId && x.DeviceId != key)
            .OrderByDescending(x => x.CreatedAt).Skip(Math.Max(options.MaxSessionsPerAccount - 1, 0))
            .Select(x => x.DeviceId).ToListAsync(ct);
        if (ended.Count == 0) return;
        await db.Sessions.Where(x => x.AccountId == accountId && ended.Contains(x.DeviceId)).ExecuteDeleteAsync(ct);
        await db.Tokens.Where(x => x.AccountId == accountId && ended.Contains(x.DeviceId)).ExecuteDeleteAsync(ct);
    }, ct);

    /// <summary>The account of a live token issued to this device; null otherwise.</summary>
    public Task<int?> TokenOwnerAsync(string token, string deviceId, CancellationToken ct)
    {
        var hash = CredentialTokens.HashOf(token);
        var key = KeyOf(deviceId);
        long now = Now;
        return db.Tokens.AsNoTracking()
            .Where(x => x.TokenHash == hash && x.DeviceId == key && x.ExpiresAt > now)
            .Select(x => (int?)x.AccountId).FirstOrDefaultAsync(ct);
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
