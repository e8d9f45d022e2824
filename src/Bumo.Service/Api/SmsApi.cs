using Bumo.Service.Hosting;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Security;
using Bumo.Service.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>
/// SMS codes. The call names no purpose, so the number decides: an unregistered number gets a
/// registration code, a registered one a reset code (registering it again is impossible anyway).
/// </summary>
public static class SmsApi
{
    public static void Map(RouteGroupBuilder g) => g.MapPost("/send", Send).Action(Caller.Anyone);

    public sealed record SmsReply(int SmsCode);

    private static async Task<Ok<Envelope>> Send(WireRequest wire, ServiceDb db, SmsCodes sms, ServiceOptions options, CancellationToken ct)
    {
        var mobile = AccountRules.Mobile(wire);
        var purpose = await db.Accounts.AnyAsync(a => a.Mobile == mobile, ct) ? SmsPurpose.Reset : SmsPurpose.Register;
        var code = await sms.SendAsync(mobile, purpose, ct);
        // The app's registration screen checks the typed code against this one; a reset code stays secret.
        bool echo = purpose == SmsPurpose.Register && options.EchoRegistrationSmsCode;
        return Reply.Success(new SmsReply(echo ? int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) : 0));
    }
}
