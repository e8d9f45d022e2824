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
/// The reply is the same for both: 0, or a code when echoing is on.
/// </summary>
public static class SmsApi
{
    public static void Map(RouteGroupBuilder g) => g.MapPost("/send", Send).Action(Caller.Anyone);

    public sealed record SmsReply(int SmsCode);

    private static async Task<Ok<Envelope>> Send(WireRequest wire, HttpContext http, ServiceDb db, SmsCodes sms, ServiceOptions options, CancellationToken ct)
    {
        var mobile = AccountRules.Mobile(wire);
        var purpose = await db.Accounts.AnyAsync(a => a.Mobile == mobile, ct) ? SmsPurpose.Reset : SmsPurpose.Register;
        var code = await sms.SendAsync(mobile, purpose, ClientAddresses.KeyOf(http), ct);
        if (!options.EchoRegistrationSmsCode) return Reply.Success(new SmsReply(0));
        // A reset code stays secret; a random stand-in in its place keeps the reply from telling
        // which numbers are registered (it opens nothing: that number's code is a reset code).
        var echoed = purpose == SmsPurpose.Register ? int.Parse(code, System.Globalization.CultureInfo.InvariantCulture)
            : System.Security.Cryptography.RandomNumberGenerator.GetInt32(0, 1_000_000);
        return Reply.Success(new SmsReply(echoed));
    }
}
