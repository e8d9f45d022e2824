using System.Net;
using System.Net.Sockets;
using System.Text;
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
        foreach (var (path, type) in served)
        {
            using var r = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(type, r.Content.Headers.ContentType?.MediaType);
        }
        Assert.Contains("用户协议", await http.GetStringAsync("/pages/agreement.html"));
        Assert.Contains("隐私政策", await http.GetStringAsync("/pages/privacy.html"));
        Assert.Equal([0xFF, 0xD8], (await http.GetByteArrayAsync("/media/thumb/2.jpg"))[..2]);

        string[] refused =
        [
            "/media/../Bumo.Service.dll", "/media/%2e%2e/Bumo.Service.dll", "/media/thumb/..%2f..%2fBumo.Service.dll",
            "/media/thumb/%2e%2e%2f%2e%2e%2fappsettings.json", "/media/..\\Bumo.Service.dll", "/media//etc/passwd", "/pages/../appsettings.json",
            "/pages/nothing", "/media/thumb/none.jpg",
        ];
        foreach (var path in refused)
            Assert.Equal(404, await RawStatus(svc.Host.BaseUrl, path));
    }

    /// <summary>Sends the path exactly as written (HttpClient would tidy the dots away).</summary>
    private static async Task<int> RawStatus(string baseUrl, string path)
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var status = await reader.ReadLineAsync();
        return int.Parse(status!.Split(' ')[1]);
    }
}
