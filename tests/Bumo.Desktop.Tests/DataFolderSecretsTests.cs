/*
 * Plays the secrets script headless on a fresh data folder, then searches what the run left on
 * disk. The values to look for come from the run itself: the SMS code from the captured console,
 * the device identifier and token from the credential store. Their shapes are asserted first,
 * because a search for an empty or wrong value would prove nothing. Outside Windows the permission
 * bits of the folder and its contents are checked as well.
 */
using System.Text;
using System.Text.RegularExpressions;
using Stage;
using Stage.Platform;

namespace Bumo.Desktop.Tests;

/// <summary>What another user of the machine finds in the data folder after the owner used the app.</summary>
public sealed class DataFolderSecretsTests : IDisposable
{
    private const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly string _data = Directory.CreateTempSubdirectory("bumo-secrets-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void A_logged_on_run_leaves_no_identifier_password_token_or_code_readable_in_its_data_folder()
    {
        var sms = RunCapturingConsole(() => HeadlessScript.Passes("secrets.txt", _data));
        // With no matching line the group is an empty string, which the six-digit assertion below
        // rejects.
        var code = Regex.Match(sms, @"\[bumo-service sms\] 13800000078: \D*(\d{6})").Groups[1].Value;
        var store = CredentialStores.Create(_data, new EngineLog());
        var deviceId = store.Get(DeviceInfo.CredentialKey);
        var token = store.Get("Pwd");
        Assert.Matches("^[0-9a-f]{32}$", deviceId);
        Assert.StartsWith("bmt1.", token);
        Assert.Matches(@"^\d{6}$", code);
        var log = File.ReadAllText(Path.Combine(_data, "logs", "bumo.log"));
        Assert.Contains("\"deviceIdentifier\":\"***\"", log);

        // These two files are left out of the content search only; the permission check below
        // still covers them.
        string[] protectedStore = [FileCredentialStore.FileName, FileCredentialStore.KeyFileName];
        var files = Directory.EnumerateFiles(_data, "*", SearchOption.AllDirectories).ToList();
        Assert.Contains(files, f => f.EndsWith("bumo-service.db", StringComparison.Ordinal));
        foreach (var file in files.Where(f => !protectedStore.Contains(Path.GetFileName(f))))
        {
            // Decoding raw bytes lets binary files be searched too: invalid sequences become
            // replacement characters, while ASCII text survives.
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            foreach (var secret in new[] { deviceId!, token!, "secret78" })
                Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{file} holds {secret}");
            // The lookarounds want the code standing alone: 123456 is not found inside 91234567.
            Assert.False(Regex.IsMatch(text, $@"(?<!\d){code}(?!\d)"), $"{file} holds the SMS code {code}");
        }
        if (OperatingSystem.IsWindows()) return;
        foreach (var entry in files.Concat(Directory.EnumerateDirectories(_data, "*", SearchOption.AllDirectories)).Append(_data))
            Assert.True((File.GetUnixFileMode(entry) & OthersAndGroup) == 0, $"{entry} is {File.GetUnixFileMode(entry)}");
    }

    // The development SMS sink prints on the process's console; that is where the code is learnt.
    private static string RunCapturingConsole(Action run)
    {
        var was = Console.Out;
        var console = new StringWriter();
        Console.SetOut(TextWriter.Synchronized(console));
        try { run(); }
        finally { Console.SetOut(was); }
        return console.ToString();
    }
}
