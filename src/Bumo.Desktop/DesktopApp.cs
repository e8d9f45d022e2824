using System.Collections;
using System.Diagnostics;
using Bumo.Desktop.Options;
using Stage;
using Stage.Hosts;
using Stage.Platform;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>Wires the host, the scene and the script from the options, runs the loop and returns the exit code.</summary>
public static class DesktopApp
{
    /// <summary>Exit code for bad options or files the program cannot start with.</summary>
    public const int UsageError = 2;

    /// <summary>Runs the program; <paramref name="configure"/> sees the host before anything loads (tests register their components there).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Action<Host>? configure = null)
    {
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
        if (!options.Headless)
        {
            error.WriteLine("Bumo.Desktop: this build has no window backend yet; run with --headless.");
            return UsageError;
        }
        return RunHeadless(options, output, error, configure);
    }

    private static int RunHeadless(DesktopOptions options, TextWriter output, TextWriter error, Action<Host>? configure)
    {
        // The program always names its data folder, so the headless host never falls back to a temporary one.
        var dataDir = DefaultDataDir(options.DataDir);
        using var host = new HeadlessHost(new HostOptions { DataDir = dataDir, AssetsDir = options.AssetsDir });
        using var logFile = new FileLogSink(Path.Combine(dataDir, "logs", "bumo.log"));
        host.Engine.Log.AddSink(new ConsoleLogSink(output == Console.Out ? null : output));
        host.Engine.Log.AddSink(logFile);
        host.Assets.Registry.RegisterAssembly(typeof(OrvFramework.GameEntry).Assembly);
        var pad = DeviceWiring.Install(host, options.Device);
        PadCommands.Register(ScenarioCommands.Registry, () => pad);
        configure?.Invoke(host);
        if (SceneOpener.Open(host, options.Scene) is { } problem)
        {
            error.WriteLine("Bumo.Desktop: " + problem);
            return UsageError;
        }

        ScenarioRunner? runner = null;
        if (options.Script is { } scriptPath)
        {
            if (!File.Exists(scriptPath))
            {
                error.WriteLine($"Bumo.Desktop: script '{scriptPath}' not found.");
                return UsageError;
            }
            runner = new ScenarioRunner(host, ScenarioScript.Load(scriptPath), ScenarioCommands.Registry).Start();
        }

        var paced = runner is null;
        var clock = Stopwatch.StartNew();
        while (!host.QuitRequested)
        {
            if (options.QuitAfter is { } limit && host.Engine.Time.UnscaledTime >= limit) break;
            host.Step();
            // Without a script there is nobody to race: keep to real time instead of spinning.
            if (paced)
            {
                var ahead = host.Engine.Time.UnscaledTime - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        if (runner is not null)
        {
            if (!runner.IsFinished)
            {
                error.WriteLine($"Bumo.Desktop: {options.Script}: stopped by --quit-after before the script ended (after {runner.LinesPassed} commands).");
                return 1;
            }
            if (runner.Failure is { } failure)
            {
                error.WriteLine("FAILED " + failure);
                return 1;
            }
            output.WriteLine($"PASSED {options.Script} ({runner.LinesPassed} commands)");
        }
        return host.ExitCode;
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

    private static Dictionary<string, string> EnvironmentVariables()
    {
        var result = new Dictionary<string, string>();
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && e.Value is string v) result[k] = v;
        return result;
    }

    private static string DefaultDataDir(string? overrideDir) => DataFolder.Resolve("Bumo", overrideDir).FullPath;
}
