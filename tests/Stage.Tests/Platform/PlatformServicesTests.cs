/*
 * Builds the platform services over a temporary folder, with fakes for the clipboard, the
 * application and the environment. It writes through the resulting services, then checks which
 * files appear on disk and that the fakes are handed back as the same instances. A second test
 * covers the in-memory clipboard by itself.
 */
using Stage.Platform;

namespace Stage.Tests.Platform;

public class PlatformServicesTests
{
    private sealed class FakeApp : IApplicationControl
    {
        public bool QuitRequested { get; private set; }

        public void Quit() => QuitRequested = true;
    }

    [Fact]
    public void Create_puts_every_service_in_the_overridden_folder()
    {
        using var temp = new TempFolder();
        // The test does not create this folder. Create or the first write has to, or
        // Directory.GetFiles below would throw.
        var dataDir = temp.File("profile");
        var log = new EngineLog();
        var clipboard = new MemoryClipboard();
        var app = new FakeApp();
        // No PATH: the file store is used and the real secret service is never touched.
        var env = FakeEnvironment.Make(HostOs.Linux, "/home/u");

        var services = PlatformServices.Create(dataDir, log, clipboard, app, "Bumo", env);
        services.Settings.SetInt("a", 1);
        services.Credentials.Set("token", "s");
        var id = services.DeviceInfo.DeviceIdentifier;

        Assert.Equal(Path.GetFullPath(dataDir), services.DataFolder);
        // The identifier is a secret: it lives in the protected store, not in a file of its own.
        Assert.Equal(id, services.Credentials.Get(DeviceInfo.CredentialKey));
        // The list is compared whole and in ordinal order, so a leftover temporary file or an
        // extra store file fails the test.
        Assert.Equal(
            [FileCredentialStore.FileName, FileCredentialStore.KeyFileName, Settings.FileName],
            Directory.GetFiles(dataDir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
        Assert.Same(clipboard, services.Clipboard);
        Assert.Same(app, services.Application);
        Assert.True(log.Contains(services.DataFolder));
        // Falling back to the file store is a normal outcome here and may not be logged as a
        // warning.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Memory_clipboard_starts_empty_and_keeps_text()
    {
        var clipboard = new MemoryClipboard();
        Assert.Null(clipboard.GetText());
        clipboard.SetText("copied");
        Assert.Equal("copied", clipboard.GetText());
    }
}
