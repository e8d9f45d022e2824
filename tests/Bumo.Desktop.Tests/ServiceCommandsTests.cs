/*
 * Checks that $sms(NUMBER) in a script becomes the last code the embedded service sent to that
 * number, and that the script fails with a telling message when there is no code or no embedded
 * service. SendSmsAsync asks the service for a code over HTTP, the test reads the same code from
 * the development sink, and Play runs a one-line script to see what the expansion gave.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stage.Hosts;
using Stage.Scripting;

namespace Bumo.Desktop.Tests;

/// <summary>The $sms(NUMBER) expansion reads the embedded service's development sink.</summary>
public sealed class ServiceCommandsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-desktop-sms-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private static async Task SendSmsAsync(string baseUrl, string mobile)
    {
        var t = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        const string device = "desktop-test-device";
        // The signature is the MD5, in hex, of the time and the device joined by a comma. The form
        // below must carry the same two values, so t is read from the clock just once.
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{t},{device}")));
        using var http = new HttpClient();
        using var reply = await http.PostAsync(baseUrl + "/api_v2/sms/send", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Mobile"] = mobile, ["deviceIdentifier"] = device, ["deviceModel"] = "test", ["sign"] = sign, ["t"] = t.ToString(CultureInfo.InvariantCulture),
        }));
        reply.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Gives back the text the script's "remember" command received, and the runner's failure,
    /// which is null after a passing run. A null service stands for a run without the embedded one.
    /// </summary>
    private static (string? Seen, string? Failure) Play(ServiceWiring? service, string script)
    {
        using var host = new HeadlessHost();
        var registry = ScenarioCommandRegistry.CreateDefault();
        ServiceCommands.Register(registry, () => service);
        string? seen = null;
        // A command made for this test: it stores its text after expansion and adds no further
        // steps, so "remember code $sms(...)" leaves "code " followed by the six digits.
        registry.Register("remember", c =>
        {
            seen = c.Text(0);
            return [];
        });
        var runner = new ScenarioRunner(host, ScenarioScript.Parse(script), registry).Start();
        // The runner advances only while the host steps. A script that does not finish within the
        // limit fails here, before its results are read.
        Assert.True(host.StepUntil(() => runner.IsFinished, 5));
        return (seen, runner.Failure);
    }

    [Fact]
    public async Task The_expansion_gives_the_last_code_sent_to_the_number_and_fails_clearly_without_one()
    {
        using var service = ServiceWiring.StartEmbedded(_data);
        await SendSmsAsync(service.BaseUrl, "13900001111");
        var code = service.Embedded!.DevelopmentSms!.LastCode("13900001111");
        Assert.Matches("^[0-9]{6}$", code);

        Assert.Equal(("code " + code, null), Play(service, "remember code $sms(13900001111)\n"));
        // Nothing was sent to this second number, so the service is there but has no code to give.
        var (_, failure) = Play(service, "remember $sms(13900002222)\n");
        Assert.Contains("has sent no SMS code to 13900002222", failure);
        Assert.Contains("needs the embedded web service", Play(null, "remember $sms(13900001111)\n").Failure);
    }
}
