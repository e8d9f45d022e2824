using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Bumo.Service.Tests.Support;

/// <summary>Talks to the service as the app does: URL-encoded form posts with the four device fields, signed.</summary>
public sealed class ApiClient(TestService service, string device, HttpClient? http = null)
{
    private static readonly HttpClient _shared = new();
    private readonly HttpClient _http = http ?? _shared;

    /// <summary>An HTTP client whose connections leave from <paramref name="sourceAddress"/>.</summary>
    public static HttpClient From(string sourceAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var source = System.Net.IPAddress.Parse(sourceAddress);
            var socket = new System.Net.Sockets.Socket(source.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    public string Device { get; } = device;
    public int UserId { get; set; }
    public string Mobile { get; set; } = "";
    public string Password { get; set; } = "";
    public string Token { get; set; } = "";
    public string BaseUrl => service.Host.BaseUrl;

    /// <summary>The same device, account and credentials talking to <paramref name="other"/> (another instance on the same database).</summary>
    public ApiClient On(TestService other) =>
        new(other, Device) { UserId = UserId, Mobile = Mobile, Password = Password, Token = Token };

    public static string Sign(long t, string device) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{t},{device}")));

    /// <summary>Posts the fields plus deviceIdentifier, deviceModel, sign and t; <paramref name="t"/> and <paramref name="sign"/> override the honest ones.</summary>
    public Task<HttpResponseMessage> PostAsync(string path, IEnumerable<(string Key, object? Value)> fields, long? t = null, string? sign = null)
    {
        long stamp = t ?? service.Clock.GetUtcNow().ToUnixTimeSeconds();
        var form = fields.Where(f => f.Value is not null)
            .Select(f => new KeyValuePair<string, string>(f.Key, Text(f.Value!)))
            .Append(new("deviceIdentifier", Device)).Append(new("deviceModel", "test-model"))
            .Append(new("sign", sign ?? Sign(stamp, Device))).Append(new("t", stamp.ToString(CultureInfo.InvariantCulture)));
        return _http.PostAsync(BaseUrl + path, new FormUrlEncodedContent(form));
    }

    /// <summary>The envelope of a 200 reply.</summary>
    public async Task<JsonElement> EnvelopeAsync(string path, params (string, object?)[] fields)
    {
        using var r = await PostAsync(path, fields);
        Assert.Equal(System.Net.HttpStatusCode.OK, r.StatusCode);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The reply record of a request that passed the envelope.</summary>
    public async Task<JsonElement> PayloadAsync(string path, params (string, object?)[] fields)
    {
        var e = await EnvelopeAsync(path, fields);
        Assert.False(e.GetProperty("HasError").GetBoolean(), $"{path}: envelope error {e.GetProperty("ErrorCode")}");
        return JsonDocument.Parse(e.GetProperty("Value").GetString()!).RootElement.Clone();
    }

    /// <summary>A successful action's record ("IsSuccess" 1).</summary>
    public async Task<JsonElement> OkAsync(string path, params (string, object?)[] fields)
    {
        var p = await PayloadAsync(path, fields);
        Assert.True(p.GetProperty("IsSuccess").GetInt32() == 1, $"{path}: refused with {p.GetProperty("MsgCode")}");
        return p;
    }

    /// <summary>The MsgCode of a refused action ("IsSuccess" 0).</summary>
    public async Task<int> RefusedAsync(string path, params (string, object?)[] fields)
    {
        var p = await PayloadAsync(path, fields);
        Assert.Equal(0, p.GetProperty("IsSuccess").GetInt32());
        return p.GetProperty("MsgCode").GetInt32();
    }

    /// <summary>The ErrorCode of a request refused in the envelope.</summary>
    public async Task<int> ErrorAsync(string path, params (string, object?)[] fields)
    {
        var e = await EnvelopeAsync(path, fields);
        Assert.True(e.GetProperty("HasError").GetBoolean(), $"{path}: expected an envelope error");
        Assert.Equal(JsonValueKind.Null, e.GetProperty("Value").ValueKind);
        return e.GetProperty("ErrorCode").GetInt32();
    }

    /// <summary>Asks for a code and returns it as the development sink saw it.</summary>
    public async Task<string> SmsAsync(string mobile)
    {
        await OkAsync("/api_v2/sms/send", ("Mobile", mobile));
        return service.Sms.LastCode(mobile)!;
    }

    /// <summary>Registers a new account on this device (which is then logged on as it).</summary>
    public async Task<ApiClient> RegisterAsync(string? mobile = null, string password = "secret1", string nick = "测试用户")
    {
        Mobile = mobile ?? service.NewPhone();
        Password = password;
        var code = await SmsAsync(Mobile);
        var r = await OkAsync("/api_v2/account/reg", ("ChannelId", 1), ("Mobile", Mobile), ("Pwd", password), ("NickName", nick), ("SmsCode", code));
        UserId = r.GetProperty(nameof(UserId)).GetInt32();
        return this;
    }

    /// <summary>Logs on with the password (or the given secret) and keeps the token from the reply.</summary>
    public async Task<JsonElement> LogOnAsync(string? secret = null)
    {
        var r = await OkAsync("/api_v2/account/logon", ("Mobile", Mobile), ("Pwd", secret ?? Password));
        Token = r.GetProperty("Pwd").GetString()!;
        UserId = r.GetProperty(nameof(UserId)).GetInt32();
        return r;
    }

    /// <summary>A call that names this client's account.</summary>
    public Task<JsonElement> MineAsync(string path, params (string, object?)[] fields) =>
        PayloadAsync(path, [("UserId", UserId), .. fields]);

    private static string Text(object v) => v switch
    {
        bool b => b ? "True" : "False",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString()!,
    };
}

/// <summary>Reading the app's list replies: items come first, by position.</summary>
public static class Payloads
{
    public static List<JsonElement> Items(this JsonElement payload, string countMember)
    {
        int count = payload.GetProperty(countMember).GetInt32();
        return payload.EnumerateObject().Take(count).Select(p => p.Value).ToList();
    }
}
