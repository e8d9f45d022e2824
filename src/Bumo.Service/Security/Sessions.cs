using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Security;

/// <summary>Which account each device is logged on as, and the credential tokens handed to devices.</summary>
public sealed class Sessions(ServiceDb db, ServiceOptions options, TimeProvider clock)
{
    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// (0, account) when the device may act: as <paramref name="userId"/>, or as anybody when it is 0.
    /// Otherwise a code: <see cref="SysCodes.SessionExpired"/> for a lapsed session, else <see cref="SysCodes.NotLoggedOn"/>.
    /// </summary>
    public async Task<(int Status, int AccountId)> CheckAsync(string deviceId, int userId, CancellationToken ct)
    {
        var s = await db.Sessions.AsNoTracking().Where(x => x.DeviceId == deviceId)
            .Select(x => new { x.AccountId, x.ExpiresAt }).FirstOrDefaultAsync(ct);
        if (s is null || (userId != 0 && s.AccountId != userId)) return (SysCodes.NotLoggedOn, 0);
        if (s.ExpiresAt <= Now) return (SysCodes.SessionExpired, 0);
        return (0, s.AccountId);
    }

    /// <summary>Logs the device on as the account (ending whatever session it had) and gives it a new token.</summary>
    public Task<string> LogOnAsync(int accountId, string deviceId, CancellationToken ct) =>
        db.InTransactionAsync(() => ReplaceAsync(accountId, deviceId, ct), ct);

    private async Task<string> ReplaceAsync(int accountId, string deviceId, CancellationToken ct)
    {
        long now = Now;
        await StartSessionAsync(accountId, deviceId, ct);
        // One token per account and device: the new one replaces the one this device had.
        await db.Tokens.Where(x => x.AccountId == accountId && x.DeviceId == deviceId).ExecuteDeleteAsync(ct);
        var token = CredentialTokens.New();
        db.Tokens.Add(new CredentialToken
        {
            AccountId = accountId, DeviceId = deviceId, TokenHash = CredentialTokens.HashOf(token), CreatedAt = now,
            ExpiresAt = now + options.TokenLifetimeDays * 86400L,
        });
        await db.SaveChangesAsync(ct);
        return token;
    }

    /// <summary>Logs the device on as the account without handing out a token (registration: the app keeps the typed password).</summary>
    public Task StartSessionAsync(int accountId, string deviceId, CancellationToken ct) => db.WriteAsync(async () =>
    {
        long now = Now;
        await db.Sessions.Where(x => x.DeviceId == deviceId).ExecuteDeleteAsync(ct);
        db.Sessions.Add(new DeviceSession
        {
            DeviceId = deviceId, AccountId = accountId, CreatedAt = now,
            ExpiresAt = now + options.SessionLifetimeDays * 86400L,
        });
        await db.SaveChangesAsync(ct);
    }, ct);

    /// <summary>The account of a live token issued to this device; null otherwise.</summary>
    public Task<int?> TokenOwnerAsync(string token, string deviceId, CancellationToken ct)
    {
        var hash = CredentialTokens.HashOf(token);
        long now = Now;
        return db.Tokens.AsNoTracking()
            .Where(x => x.TokenHash == hash && x.DeviceId == deviceId && x.ExpiresAt > now)
            .Select(x => (int?)x.AccountId).FirstOrDefaultAsync(ct);
    }

    /// <summary>Ends the device's session and revokes the token it holds for the account.</summary>
    public Task LogOutAsync(int accountId, string deviceId, CancellationToken ct) => db.WriteAsync(async () =>
    {
        await db.Sessions.Where(x => x.DeviceId == deviceId && x.AccountId == accountId).ExecuteDeleteAsync(ct);
        await db.Tokens.Where(x => x.DeviceId == deviceId && x.AccountId == accountId).ExecuteDeleteAsync(ct);
    }, ct);

    /// <summary>Ends every session and revokes every token of the account (password reset).</summary>
    public Task RevokeAllAsync(int accountId, CancellationToken ct) => db.WriteAsync(async () =>
    {
        await db.Sessions.Where(x => x.AccountId == accountId).ExecuteDeleteAsync(ct);
        await db.Tokens.Where(x => x.AccountId == accountId).ExecuteDeleteAsync(ct);
    }, ct);
}
