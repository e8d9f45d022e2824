using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Bumo.Service.Bench;

/// <summary>The app's way of calling the service: a signed form post over a kept-alive connection.</summary>
internal static class SignedPost
{
    /// <summary>The reply's HTTP status and text.</summary>
    public static async Task<(int Status, string Body)> SendAsync(HttpClient http, string url, string device, params (string Key, string Value)[] fields)
    {
        long t = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{t},{device}")));
        var form = fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))
            .Append(new("deviceIdentifier", device)).Append(new("deviceModel", "bench"))
            .Append(new("sign", sign)).Append(new("t", t.ToString(CultureInfo.InvariantCulture)));
        using var r = await http.PostAsync(url, new FormUrlEncodedContent(form));
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }
}
