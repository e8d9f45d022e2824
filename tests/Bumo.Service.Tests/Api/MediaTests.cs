/*
 * Checks which static files the service hands out, and that the media addresses in its replies do
 * not follow the caller's `Host` header. The first test fetches known files with `HttpClient`,
 * then sends paths that try to leave the folders through `RawStatus`, which writes the request
 * line by hand. The second posts signed API calls under a foreign `Host` and compares the
 * addresses in the replies with the one the service listens on.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Bumo.Service.Tests.Support;

namespace Bumo.Service.Tests.Api;

public sealed class MediaTests
{
    [Theory, Sqlite]
    public async Task Media_and_pages_are_served_and_nothing_outside_the_media_folder(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        using var http = new HttpClient { BaseAddress = new Uri(svc.Host.BaseUrl) };
        (string Path, string Type)[] served =
        [
            ("/media/thumb/1.jpg", "image/jpeg"), ("/media/thumb/cargo-11.jpg", "image/jpeg"), ("/media/audio/1.mp3", "audio/mpeg"),
            ("/media/score/1.json", "application/json"), ("/pages/agreement.html", "text/html"), ("/pages/privacy", "text/html"),
        ];
        // The last entry has no extension and still comes back as HTML, so page names work with or
        // without `.html`.
        foreach (var (path, type) in served)
        {
            using var r = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(type, r.Content.Headers.ContentType?.MediaType);
        }
        Assert.Contains("用户协议", await http.GetStringAsync("/pages/agreement.html"));
        Assert.Contains("隐私政策", await http.GetStringAsync("/pages/privacy.html"));
        // JPEG data starts with the bytes FF D8, so this shows real image content and not just a
        // matching content type.
        Assert.Equal([0xFF, 0xD8], (await http.GetByteArrayAsync("/media/thumb/2.jpg"))[..2]);

        // The paths climb with plain, percent-encoded and backslash separators, or name an
        // absolute path. The last two simply do not exist. They all get the same 404, so a reply
        // does not tell a forbidden file from an absent one.
        string[] refused =
        [
            "/media/../Bumo.Service.dll", "/media/%2e%2e/Bumo.Service.dll", "/media/thumb/..%2f..%2fBumo.Service.dll",
            "/media/thumb/%2e%2e%2f%2e%2e%2fappsettings.json", "/media/..\\Bumo.Service.dll", "/media//etc/passwd", "/pages/../appsettings.json",
            "/pages/nothing", "/media/thumb/none.jpg",
        ];
        foreach (var path in refused)
            Assert.Equal(404, await RawStatus(svc.Host.BaseUrl, path));
    }

    /// <summary>
    /// Run once bound to loopback and once to the wildcard address, where the service cannot take a
    /// reachable host name from its own binding. Port 0 has the system choose a free port.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:0")]
    [InlineData("http://0.0.0.0:0")]
    public async Task A_forged_Host_header_does_not_reach_the_media_addresses_of_any_reply(string urls)
    {
        await using var svc = await TestService.StartAsync(Db.Sqlite, o => o.Urls = urls);
        // The port is read back after start-up because it was not known before.
        var expected = $"http://127.0.0.1:{new Uri(svc.Host.BaseUrl).Port}/media/";
        // Straight to the loopback address: a wildcard one is no address to connect to.
        var device = "device-forged";
        using var http = new HttpClient();

        async Task<JsonElement> Forged(string path, params (string, string)[] fields)
        {
            long t = svc.Clock.GetUtcNow().ToUnixTimeSeconds();
            var form = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).Concat(
            [
                new("deviceIdentifier", device), new("deviceModel", "m"), new("sign", ApiClient.Sign(t, device)), new("t", t.ToString(CultureInfo.InvariantCulture)),
            ]);
            // Swaps the media path for the endpoint's, so `/api_v2/init` goes to the same host and
            // port that `expected` names.
            using var request = new HttpRequestMessage(HttpMethod.Post, expected.Replace("/media/", path, StringComparison.Ordinal)) { Content = new FormUrlEncodedContent(form) };
            // Changes only the header; the connection still goes to the host in the request's
            // address.
            request.Headers.Host = "attacker.example:8443";
            using var reply = await http.SendAsync(request);
            var envelope = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
            return JsonDocument.Parse(envelope.GetProperty("Value").GetString()!).RootElement.Clone();
        }

        Assert.Equal(expected, (await Forged("/api_v2/init", ("ChannelId", "1"), ("InnerVersion", "1"))).GetProperty("SourceUrl").GetString());
        var mobile = svc.NewPhone();
        // Registration needs a code, so one is requested first and then read back from the test's
        // SMS sender.
        await Forged("/api_v2/sms/send", ("Mobile", mobile));
        var reg = await Forged("/api_v2/account/reg", ("ChannelId", "1"), ("Mobile", mobile), ("Pwd", "secret1"), ("NickName", "小明"), ("SmsCode", svc.Sms.LastCode(mobile)!));
        Assert.StartsWith(expected, reg.GetProperty("ImgHead").GetString());
    }

    /// <summary>Sends the path exactly as written (HttpClient would tidy the dots away).</summary>
    private static async Task<int> RawStatus(string baseUrl, string path)
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        // The path goes into the request line untouched. `Connection: close` asks the server to
        // end the connection, as only the status line is read from it.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var status = await reader.ReadLineAsync();
        // A status line such as `HTTP/1.1 404 Not Found` splits on spaces, leaving the code at
        // index 1.
        return int.Parse(status!.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
