using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Wire;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Api;

/// <summary>What the service accepts as a phone number, password and nickname, and what a new account gets.</summary>
public static partial class AccountRules
{
    public const int MinPassword = 6;
    public const int WelcomeScore = 100;
    public const string DefaultHead = "thumb/head-1.jpg";

    [GeneratedRegex(@"^1[3-9][0-9]{9}$")]
    private static partial Regex MobilePattern();

    /// <summary>A mainland mobile number: 11 digits starting with 1.</summary>
    public static string Mobile(WireRequest wire)
    {
        var m = wire.Text("Mobile", Limits.Mobile, required: false).Trim();
        return IsMobile(m) ? m : throw new WireFault(SysCodes.MobileInvalid);
    }

    public static bool IsMobile(string mobile) => MobilePattern().IsMatch(mobile);

    /// <summary>The address a client's requests come from, as the rate limiter counts it.</summary>
    public static string ClientOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "?";

    public static string NewPassword(WireRequest wire)
    {
        var p = wire.Text("Pwd", Limits.Password, required: false);
        return p.Length >= MinPassword ? p : throw new WireFault(SysCodes.PwdTooShort);
    }

    /// <summary>
    /// 1 to 20 characters (code points, as the app's input counts them and the database column holds
    /// them) after trimming, and only characters that show: no control or format characters (bidirectional
    /// overrides, zero-width ones), no line or paragraph separators, no lone surrogates.
    /// </summary>
    public static string NickName(WireRequest wire)
    {
        var raw = wire.Text("NickName", 200, required: false).Trim();
        return IsShownName(raw) ? raw : throw new WireFault(SysCodes.NickInvalid);
    }

    private static bool IsShownName(string name)
    {
        int length = 0;
        for (var rest = name.AsSpan(); !rest.IsEmpty; length++)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out int used) != System.Buffers.OperationStatus.Done) return false;
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return false;
            rest = rest[used..];
        }
        return length is > 0 and <= Limits.NickName;
    }

    /// <summary>A public number nobody else has (8 digits, random so accounts cannot be walked).</summary>
    public static async Task<int> NewOpenIdAsync(ServiceDb db, CancellationToken ct)
    {
        for (int i = 0; ; i++)
        {
            int id = RandomNumberGenerator.GetInt32(10_000_000, 100_000_000);
            if (i >= 8 || !await db.Accounts.AnyAsync(a => a.OpenId == id, ct)) return id;
        }
    }

    /// <summary>The reply record of registration and profile update.</summary>
    public sealed record AccountReply(int UserId, string OpenId, string Mobile, string NickName, string ImgHead, int Score, long Time);

    public static AccountReply ReplyOf(Account a, Links links) =>
        new(a.Id, a.OpenId.ToString(System.Globalization.CultureInfo.InvariantCulture), a.Mobile, a.NickName, links.Media(a.ImgHead), a.Score, a.CreatedAt);
}
