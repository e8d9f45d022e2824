using System.Collections;
using System.Diagnostics;
using Bumo.Desktop.Options;
using Stage.BlueZ;
using Stage.Hosts;
using Stage.Platform;
using Stage.Raylib;

namespace Bumo.Desktop;

/// <summary>Wires the host, the scene and the script from the options, runs the loop and returns the exit code.</summary>
public static class DesktopApp
{
    /// <summary>Exit code for bad options or files the program cannot start with.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code when window mode was asked for and no window can be opened.</summary>
    public const int NoWindow = 3;

    /// <summary>Runs the program; <paramref name="configure"/> sees the host before anything loads (tests register their components there).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Action<Host>? configure = null)
    {
        var startup = new StartupTimes();
        DesktopOptions options;
        try
        {
            options = OptionsParser.Parse(args, EnvironmentVariables(), DefaultDataDir);
        }
        catch (OptionsException e)
        {
            error.WriteLine("Bumo.Desktop: " + e.Message);
            error.WriteLine(DesktopOptions.Usage);
            return UsageError;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion) return PrintVersion(options, output, error);
        // The embedded service and the look for BlueZ start up while the host opens and the scene loads.
        // A window host decodes the first scene's pictures while it opens the window; headless there is
        // no such wait to fill, and the main thread decoding beside a warmed decoder is sooner.
        if (options.Headless) _ = Stage.Art.StageArt.WarmUpAsync();
        var service = ServiceWiring.StartEarly(options.Service, options.Scene, DefaultDataDir(options.DataDir), startup);
        using var bluez = DeviceWiring.StartEarly(options.Device);
        try
        {
            return options.Headless ? RunHeadless(options, service, bluez, output, error, configure, startup) : RunWindow(options, service, bluez, output, error, configure, startup);
        }
        finally
        {
            ServiceWiring.Release(service);
        }
    }

    private static int RunHeadless(DesktopOptions options, Task<ServiceWiring>? service, BlueZProbe? bluez, TextWriter output, TextWriter error, Action<Host>? configure, StartupTimes startup)
    {
        using var host = new HeadlessHost(HostOptionsFor(options));
        startup.Mark("host open");
        Stopwatch? clock = null;
        return HostLoop.Run(host, options, service, bluez, output, error, configure, startup, scripted =>
        {
            clock ??= Stopwatch.StartNew();
            host.Step();
            // Without a script there is nobody to race: keep to real time instead of spinning.
            if (scripted) return;
            var ahead = host.Engine.Time.UnscaledTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        });
    }

    private static int PrintVersion(DesktopOptions options, TextWriter output, TextWriter error)
    {
        var assets = options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        if (LaunchSceneVersion.Read(assets, out var problem) is { } version)
        {
            output.WriteLine("Bumo " + version);
            return 0;
        }
        error.WriteLine("Bumo.Desktop: the app version cannot be read: " + problem);
        return UsageError;
    }

    private static int RunWindow(DesktopOptions options, Task<ServiceWiring>? service, BlueZProbe? bluez, TextWriter output, TextWriter error, Action<Host>? configure, StartupTimes startup)
    {
        RaylibHost host;
        try
        {
            host = RaylibHost.Open(HostOptionsFor(options), WindowFor(options));
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine($"Bumo.Desktop: cannot open a window ({e.Message}). Run with --headless to go without one.");
            return NoWindow;
        }
        startup.Mark("host open");
        using (host) return HostLoop.Run(host, options, service, bluez, output, error, configure, startup, _ => host.Step());
    }

    /// <summary>True when the app runs with the virtual pad, whose strip then sits beside it.</summary>
    internal static bool ShowsPadPanel(DesktopOptions options) => options.Scene is null && options.Device != "bluez";

    /// <summary>The phone screen, widened by the virtual pad's strip when the pad is on.</summary>
    private static WindowOptions WindowFor(DesktopOptions options)
    {
        var phone = new WindowOptions();
        if (!ShowsPadPanel(options)) return phone;
        var strip = (int)Math.Round(Bumo.Pad.Panel.PadPanel.ReferenceWidth * phone.Height / 1280.0);
        return phone with { Width = phone.Width + strip };
    }

    // The program always names its data folder, so the headless host never falls back to a temporary one.
    private static HostOptions HostOptionsFor(DesktopOptions options) => new()
    {
        DataDir = DefaultDataDir(options.DataDir),
        AssetsDir = options.AssetsDir,
        PrefetchPicturesOf = options.Headless ? [] : [options.Scene ?? SceneOpener.BuildListPath],
    };

    private static Dictionary<string, string> EnvironmentVariables()
    {
        var result = new Dictionary<string, string>();
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && e.Value is string v) result[k] = v;
        return result;
    }

    private static string DefaultDataDir(string? overrideDir) => DataFolder.Resolve("Bumo", overrideDir).FullPath;
}
