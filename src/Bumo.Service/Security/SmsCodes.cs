using System.Security.Cryptography;
using System.Text;
using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Security;

/// <summary>
/// SMS codes: six digits from a cryptographic source, valid five minutes, single use, bound to a
/// purpose; a resend replaces the old code; five wrong tries spend it. Sends are limited per number
/// (one a minute, ten a day), per client address and in all (<see cref="ServiceOptions"/>), whatever
/// the sender. Codes are stored salted and hashed.
/// </summary>
public sealed class SmsCodes(ServiceDb db, ISmsSender sender, ServiceOptions options, TimeProvider clock, ILogger<SmsCodes> log)
{
    public const int Lifetime = 5 * 60;
    public const int MaxTries = 5;
    public const int ResendGap = 60;
    public const int DailySends = 10;
    private const int Day = 86400;

    /// <summary>Sends a new code; returns it, or throws <see cref="WireFault"/> with the refusal.</summary>
    public async Task<string> SendAsync(string mobile, SmsPurpose purpose, string clientAddress, CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        var row = await db.InTransactionAsync(async () =>
        {
            // Every instance counts the same rows: without the lock two racing sends would both fit.
            await db.HoldAsync(DatabaseLock.SmsSend, 0, ct);
            // Rows older than a day count for nothing any more.
            await db.SmsCodes.Where(x => x.SentAt <= now - Day).ExecuteDeleteAsync(ct);
            var sent = await db.SmsCodes.Where(x => x.Mobile == mobile).Select(x => x.SentAt).ToListAsync(ct);
            if (sent.Count > 0 && sent.Max() > now - ResendGap) throw new WireFault(SysCodes.SmsSendTooOften);
            if (sent.Count >= DailySends) throw new WireFault(SysCodes.SmsDailyLimit);
            await CheckBudgetsAsync(clientAddress, now, ct);
            await db.SmsCodes.Where(x => x.Mobile == mobile && x.State == SmsCodeState.Active)
                .ExecuteUpdateAsync(u => u.SetProperty(x => x.State, SmsCodeState.Replaced), ct);
            var salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            var r = new SmsCode
            {
                Mobile = mobile, ClientAddress = clientAddress, Purpose = purpose, Salt = salt, CodeHash = HashOf(salt, code),
                SentAt = now, ExpiresAt = now + Lifetime, State = SmsCodeState.Active,
            };
            db.SmsCodes.Add(r);
            await db.SaveChangesAsync(ct);
            return r;
        }, ct);
        try
        {
            await sender.SendAsync(mobile, code, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("SMS to a number failed: {Reason}", e.Message);
            await db.WriteAsync(() => db.SmsCodes.Where(x => x.Id == row.Id).ExecuteUpdateAsync(u => u.SetProperty(x => x.State, SmsCodeState.Replaced), ct), ct);
            throw new WireFault(SysCodes.SmsSendFailed);
        }
        return code;
    }

    /// <summary>
    /// Spends the number's current code if it matches; otherwise throws the refusal. Call it outside
    /// any transaction: a wrong try must stay counted when the caller's work is rolled back.
    /// </summary>
    public async Task ConsumeAsync(string mobile, SmsPurpose purpose, string code, CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        var row = await db.SmsCodes.AsNoTracking().Where(x => x.Mobile == mobile && x.State != SmsCodeState.Replaced)
            .OrderByDescending(x => x.SentAt).ThenByDescending(x => x.Id).FirstOrDefaultAsync(ct)
            ?? throw new WireFault(SysCodes.SmsCodeWrong);
        // A used code answers as no code at all: that one was used says the number is registered now.
        if (row.State == SmsCodeState.Used || (row.Purpose != purpose && row.State != SmsCodeState.Active))
            throw new WireFault(SysCodes.SmsCodeWrong);
        if (row.State == SmsCodeState.Exhausted) throw new WireFault(SysCodes.SmsTooManyTries);
        if (row.ExpiresAt <= now) throw new WireFault(SysCodes.SmsCodeExpired);
        bool right = code.Length == Limits.SmsCode && code.All(char.IsAsciiDigit)
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(HashOf(row.Salt, code)), Encoding.ASCII.GetBytes(row.CodeHash));
        // A code for the other purpose is as good as a wrong one, and costs a try like one.
        if (!right || row.Purpose != purpose)
        {
            // Counted in the statement itself, so racing wrong tries cannot slip past the limit.
            await db.WriteAsync(() => db.SmsCodes.Where(x => x.Id == row.Id && x.State == SmsCodeState.Active)
                .ExecuteUpdateAsync(u => u.SetProperty(x => x.Tries, x => x.Tries + 1)
                    .SetProperty(x => x.State, x => x.Tries + 1 >= MaxTries ? SmsCodeState.Exhausted : SmsCodeState.Active), ct), ct);
            throw new WireFault(row.Tries + 1 >= MaxTries ? SysCodes.SmsTooManyTries : SysCodes.SmsCodeWrong);
        }
        // Conditional, so two requests racing with the same code cannot both spend it.
        int spent = await db.InTransactionAsync(() => db.SmsCodes.Where(x => x.Id == row.Id && x.State == SmsCodeState.Active)
            .ExecuteUpdateAsync(u => u.SetProperty(x => x.State, SmsCodeState.Used), ct), ct);
        if (spent != 1) throw new WireFault(SysCodes.SmsCodeUsed);
    }

    /// <summary>One address, whatever numbers it names, and the service as a whole (a paid gateway's bill).</summary>
    private async Task CheckBudgetsAsync(string clientAddress, long now, CancellationToken ct)
    {
        if (options.SmsPerAddressPerMinute > 0
            && await db.SmsCodes.CountAsync(x => x.ClientAddress == clientAddress && x.SentAt > now - 60, ct) >= options.SmsPerAddressPerMinute)
            throw new WireFault(SysCodes.SmsSendTooOften);
        if (options.SmsPerAddressPerDay > 0
            && await db.SmsCodes.CountAsync(x => x.ClientAddress == clientAddress, ct) >= options.SmsPerAddressPerDay)
            throw new WireFault(SysCodes.SmsDailyLimit);
        if (options.SmsDailyBudget > 0 && await db.SmsCodes.CountAsync(ct) >= options.SmsDailyBudget)
            throw new WireFault(SysCodes.SmsDailyLimit);
    }

    private static string HashOf(string salt, string code) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + code)));
}
