using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Security;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>
/// Registration, log-on (password or credential token), password reset, deletion and log-out.
/// Log-out is the service's own addition: the app's documents have no call for it yet.
/// </summary>
public static class AccountApi
{
    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/logon", LogOn).Action(Caller.Anyone);
        g.MapPost("/reg", Register).Action(Caller.Anyone);
        g.MapPost("/reset", Reset).Action(Caller.Anyone);
        g.MapPost("/delete", Delete).Action(Caller.NamedUser);
        g.MapPost("/logout", LogOut).Action(Caller.NamedUser);
    }

    // Compiled once: a log-on by token is a handful of indexed reads, and building them was a large part of it.
    private static readonly PerProvider<Func<ServiceDb, string, CancellationToken, Task<Account?>>> _accountOf =
        new(() => EF.CompileAsyncQuery((ServiceDb db, string mobile, CancellationToken ct) => db.Accounts.FirstOrDefault(a => a.Mobile == mobile)));

    public sealed record LogOnReply(int UserId, string OpenId, string Mobile, string Pwd, string NickName, string ImgHead, int Score);

    private static async Task<Ok<Envelope>> LogOn(WireRequest wire, HttpContext http, ServiceDb db, Sessions sessions, LogonGuard guard,
        PasswordHasher hasher, HashBudget budget, Links links, CancellationToken ct)
    {
        // What cannot be a phone number has no account: refused before it costs a hash or a row.
        var mobile = wire.Text("Mobile", Limits.Mobile, required: false).Trim();
        if (!AccountRules.IsMobile(mobile)) return Reply.Refused(SysCodes.MobileInvalid);
        var pwd = wire.Text("Pwd", Limits.Password, required: false);
        var (account, byToken) = await sessions.LogOnReadAsync(mobile, pwd, wire.DeviceId, ct);
        if (!byToken)
        {
            using var slot = await budget.EnterAsync(AccountRules.ClientOf(http), ct) ?? throw new WireFault(SysCodes.TooMany);
            if (await guard.ReserveAsync(mobile, ct) is not { } reserved) return Reply.Refused(SysCodes.LogOnThrottled);
            var (right, rehash) = await hasher.VerifyAsync(pwd, account?.PasswordHash);
            if (!right) return Reply.Refused(SysCodes.WrongCredentials);
            await guard.SucceededAsync(reserved, ct);
            if (rehash)
            {
                db.Accounts.Attach(account!);
                account!.PasswordHash = hasher.Hash(pwd);
                await db.WriteAsync(() => db.SaveChangesAsync(ct), ct);
            }
        }
        var a = account!;
        // A token spent by a log-on racing this one answers as a revoked one.
        if (await sessions.LogOnAsync(a.Id, wire.DeviceId, ct, byToken ? pwd : null) is not { } token) return Reply.Refused(SysCodes.WrongCredentials);
        var r = AccountRules.ReplyOf(a, links);
        return Reply.Success(new LogOnReply(r.UserId, r.OpenId, r.Mobile, token, r.NickName, r.ImgHead, r.Score));
    }

    private static async Task<Ok<Envelope>> Register(WireRequest wire, ServiceDb db, Sessions sessions, SmsCodes sms,
        PasswordHasher hasher, TimeProvider clock, Links links, CancellationToken ct)
    {
        int channel = wire.Int("ChannelId");
        if (channel is < 0 or > ushort.MaxValue) throw new WireFault(SysCodes.BadParameter);
        var mobile = AccountRules.Mobile(wire);
        var nick = AccountRules.NickName(wire);
        var pwd = AccountRules.NewPassword(wire);
        var code = wire.Text("SmsCode", 16, required: false).Trim();
        // The code first: a taken number has no registration code, so without its code nobody
        // learns that it is taken.
        await sms.ConsumeAsync(mobile, SmsPurpose.Register, code, ct);
        if (await db.Accounts.AnyAsync(a => a.Mobile == mobile, ct)) return Reply.Refused(SysCodes.MobileTaken);
        var account = new Account
        {
            Mobile = mobile, NickName = nick, PasswordHash = hasher.Hash(pwd), ChannelId = channel,
            Score = AccountRules.WelcomeScore, ImgHead = AccountRules.DefaultHead,
            CreatedAt = clock.GetUtcNow().ToUnixTimeSeconds(),
        };
        try
        {
            await db.InTransactionAsync(async () =>
            {
                account.OpenId = await AccountRules.NewOpenIdAsync(db, ct);
                db.Accounts.Add(account);
                await db.SaveChangesAsync(ct);
                // Every new account starts with the whole homework catalogue.
                var works = await db.WorkAssignments.Select(w => w.Id).ToListAsync(ct);
                db.AccountWorks.AddRange(works.Select(w => new AccountWork { AccountId = account.Id, WorkId = w }));
                await db.SaveChangesAsync(ct);
                await sessions.StartSessionAsync(account.Id, wire.DeviceId, ct);
                return true;
            }, ct);
        }
        catch (DbUpdateException)
        {
            // Another registration of the same number committed first.
            return Reply.Refused(SysCodes.MobileTaken);
        }
        return Reply.Success(AccountRules.ReplyOf(account, links));
    }

    private static async Task<Ok<Envelope>> Reset(WireRequest wire, ServiceDb db, Sessions sessions, SmsCodes sms,
        LogonGuard guard, PasswordHasher hasher, CancellationToken ct)
    {
        var mobile = AccountRules.Mobile(wire);
        var code = wire.Text("SmsCode", 16, required: false).Trim();
        var pwd = AccountRules.NewPassword(wire);
        // The code first, so an unknown number is refused as a wrong code: only registered numbers get reset codes.
        await sms.ConsumeAsync(mobile, SmsPurpose.Reset, code, ct);
        var account = await _accountOf.For(db)(db, mobile, ct);
        if (account is null) return Reply.Refused(SysCodes.SmsCodeWrong);
        await db.InTransactionAsync(async () =>
        {
            account.PasswordHash = hasher.Hash(pwd);
            await db.SaveChangesAsync(ct);
            // Whoever knew the old password or held a token is out.
            await sessions.RevokeAllAsync(account.Id, ct);
            await guard.SucceededAsync(mobile, ct);
            return true;
        }, ct);
        return Reply.Success();
    }

    private static async Task<Ok<Envelope>> Delete(WireRequest wire, HttpContext http, ServiceDb db, LogonGuard guard,
        PasswordHasher hasher, HashBudget budget, CancellationToken ct)
    {
        var pwd = wire.Text("Pwd", Limits.Password, required: false);
        var account = await db.Accounts.AsNoTracking().FirstAsync(a => a.Id == wire.UserId, ct);
        using (var slot = await budget.EnterAsync(AccountRules.ClientOf(http), ct) ?? throw new WireFault(SysCodes.TooMany))
        {
            if (await guard.ReserveAsync(account.Mobile, ct) is null) return Reply.Refused(SysCodes.LogOnThrottled);
            if (!(await hasher.VerifyAsync(pwd, account.PasswordHash)).Right) return Reply.Refused(SysCodes.WrongPwd);
        }
        await db.InTransactionAsync(async () =>
        {
            // Records, tokens, sessions, goods, homework and favourites go with the account (cascade).
            await db.Accounts.Where(a => a.Id == account.Id).ExecuteDeleteAsync(ct);
            await db.SmsCodes.Where(s => s.Mobile == account.Mobile).ExecuteDeleteAsync(ct);
            await db.LogonThrottles.Where(s => s.Mobile == account.Mobile).ExecuteDeleteAsync(ct);
            return true;
        }, ct);
        return Reply.Success();
    }

    private static async Task<Ok<Envelope>> LogOut(WireRequest wire, Sessions sessions, CancellationToken ct)
    {
        await sessions.LogOutAsync(wire.UserId, wire.DeviceId, ct);
        return Reply.Success();
    }
}
