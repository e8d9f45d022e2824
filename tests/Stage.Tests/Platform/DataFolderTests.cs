/*
 * Checks how DataFolder picks the application's data folder and how EnsureExists creates and
 * protects it. The platform tests hand Resolve a FakeEnvironment, so the rules of one system can
 * be checked while running on another; the EnsureExists tests work on real folders inside a
 * TempFolder. Resolve only works out the path, and the folder appears on disk when EnsureExists is
 * called.
 */
using Stage.Platform;

namespace Stage.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// Each row holds the system, an environment variable, its value and the expected path.
    /// XDG_DATA_HOME counts on Linux but is ignored on macOS, and Windows without APPDATA falls
    /// back to a path under the home folder. Path.Join builds the expected paths with the separator
    /// of the machine that runs the test.
    /// </summary>
    public static TheoryData<HostOs, string?, string?, string> Cases => new()
    {
        { HostOs.Linux, null, null, Path.Join("/home/u", ".local", "share", "Bumo") },
        { HostOs.Linux, "XDG_DATA_HOME", "/data/xdg", Path.Join("/data/xdg", "Bumo") },
        // A relative XDG_DATA_HOME is invalid and falls back to the default.
        { HostOs.Linux, "XDG_DATA_HOME", "relative/xdg", Path.Join("/home/u", ".local", "share", "Bumo") },
        { HostOs.OtherUnix, null, null, Path.Join("/home/u", ".local", "share", "Bumo") },
        { HostOs.MacOS, "XDG_DATA_HOME", "/data/xdg", Path.Join("/home/u", "Library", "Application Support", "Bumo") },
        { HostOs.Windows, "APPDATA", @"C:\Users\u\AppData\Roaming", Path.Join(@"C:\Users\u\AppData\Roaming", "Bumo") },
        { HostOs.Windows, null, null, Path.Join("/home/u", "AppData", "Roaming", "Bumo") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_per_platform(HostOs os, string? variable, string? value, string expected)
    {
        // The rows without a variable expect paths under /home/u, so Make(os) has to use that home
        // by default.
        var env = variable is null ? FakeEnvironment.Make(os) : FakeEnvironment.Make(os, "/home/u", (variable, value!));
        Assert.Equal(expected, DataFolder.Resolve("Bumo", null, env).FullPath);
    }

    [Fact]
    public void Override_wins_and_is_made_absolute()
    {
        var env = FakeEnvironment.Make(HostOs.Linux, "/home/u", ("XDG_DATA_HOME", "/data/xdg"));
        // The override is the whole path: no "Bumo" is appended and XDG_DATA_HOME is ignored. A
        // relative one is resolved against the current directory.
        Assert.Equal(Path.GetFullPath("/srv/bumo"), DataFolder.Resolve("Bumo", "/srv/bumo", env).FullPath);
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("Bumo", "some/dir", env).FullPath);
    }

    /// <summary>
    /// A blank override is an error and not the same as null. The app name becomes a folder name,
    /// so ../ in it would lead out of the base folder.
    /// </summary>
    [Theory]
    [InlineData("Bumo", " ")]
    [InlineData("../Bumo", null)]
    [InlineData("", null)]
    public void Rejects_bad_names_and_empty_override(string app, string? overridePath)
    {
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(app, overridePath, FakeEnvironment.Make(HostOs.Linux)));
    }

    [Fact]
    public void Missing_home_is_a_clear_error()
    {
        // Without a home there is no base for a default path, so the message has to point to the
        // option that sets one.
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve("Bumo", null, FakeEnvironment.Make(HostOs.Linux, home: "")));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void EnsureExists_creates_nested_folder_owner_only()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.Resolve("Bumo", temp.File("a/b"));
        Assert.False(Directory.Exists(folder.FullPath));

        Assert.Equal(folder.FullPath, folder.EnsureExists());
        Assert.True(Directory.Exists(folder.FullPath));
        // This is mode 0700. GetUnixFileMode is not supported on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.FullPath));
        folder.EnsureExists(); // already there: fine
    }

    [Fact]
    public void EnsureExists_takes_others_access_from_what_an_older_run_left_readable()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var folder = DataFolder.Resolve("Bumo", temp.File("data"));
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        var logs = Directory.CreateDirectory(temp.File("data/logs"), open | UnixFileMode.UserExecute | UnixFileMode.OtherExecute).FullName;
        File.WriteAllText(temp.File("data/logs/bumo.log"), "old lines");
        File.WriteAllText(temp.File("data/device-id"), "0123");
        File.SetUnixFileMode(temp.File("data/logs/bumo.log"), open);
        File.SetUnixFileMode(temp.File("data/device-id"), open);
        // The data folder was created only as the parent of logs, so its mode is set here, to
        // 0745.
        File.SetUnixFileMode(temp.File("data"), open | UnixFileMode.UserExecute | UnixFileMode.OtherExecute);

        folder.EnsureExists();

        // Folders must end at 0700, because their owner cannot enter them without the execute bit,
        // and files at 0600. The log file shows that the change reaches below the first level.
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.FullPath));
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(logs));
        Assert.Equal(owner, File.GetUnixFileMode(temp.File("data/logs/bumo.log")));
        Assert.Equal(owner, File.GetUnixFileMode(temp.File("data/device-id")));
    }

    [Fact]
    public void EnsureExists_names_the_folder_when_it_fails()
    {
        using var temp = new TempFolder();
        // A plain file holds the path, so creating the folder fails even for a user whom
        // permissions would not stop.
        File.WriteAllText(temp.File("taken"), "a file, not a folder");
        var folder = DataFolder.Resolve("Bumo", temp.File("taken"));

        var e = Assert.Throws<IOException>(() => folder.EnsureExists());
        Assert.Contains(folder.FullPath, e.Message);
    }
}
