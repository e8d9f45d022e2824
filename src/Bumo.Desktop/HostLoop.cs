using Bumo.Desktop.Options;
using Bumo.Pad.Panel;
using Stage;
using Stage.BlueZ;
using Stage.Hosts;
using Stage.Scripting;
using Stage.Templates;

namespace Bumo.Desktop;

/// <summary>What both hosts run: logs, the scene, the script, the timed screenshot and quit, the frame loop, the outcome.</summary>
internal static class HostLoop
{
    /// <summary>
    /// Wires <paramref name="host"/> from the options, then calls <paramref name="step"/> (told whether a
    /// script plays) for each frame until the host quits or --quit-after passes; returns the exit code.
    /// </summary>
    public static int Run(Host host, DesktopOptions options, Task<ServiceWiring>? earlyService, BlueZProbe? earlyBlueZ, TextWriter output, TextWriter error, Action<Host>? configure, StartupTimes startup, Action<bool> step)
    {
        var logPath = Path.Combine(host.Options.DataDir!, "logs", "bumo.log");
        using var logFile = FileLogSink.TryCreate(logPath, out var logProblem);
        host.Engine.Log.AddSink(new ConsoleLogSink(output == Console.Out ? null : output));
        if (logFile is not null) host.Engine.Log.AddSink(logFile);
        else
        {
            // A log that cannot be written is no reason not to start: its lines go to standard error.
            host.Engine.Log.AddSink(new ConsoleLogSink(error, colours: false));
            host.Engine.Log.Warning($"log file {logPath} cannot be opened ({logProblem}); logging to standard error");
        }
        host.Assets.Registry.RegisterAssembly(typeof(OrvFramework.GameEntry).Assembly);
        OrvFramework.GameEntry.ResetForNewRun();
        host.Assets.Registry.RegisterAssembly(typeof(HostLoop).Assembly);
        if (options.Font is { } font) host.Engine.Fonts.UseFont(font, host.Assets);
        var pad = DeviceWiring.Install(host, options.Device, earlyBlueZ);
        PadCommands.Register(ScenarioCommands.Registry, () => pad);
        GameCommands.Register(ScenarioCommands.Registry, () => pad);
        CalibrationCommands.Register(ScenarioCommands.Registry, () => pad);
        ServiceWiring? service = null;
        ServiceCommands.Register(ScenarioCommands.Registry, () => service);
        StatisticsCommands.Register(ScenarioCommands.Registry, () => service);
        configure?.Invoke(host);
        if (SceneOpener.Open(host, options.Scene) is { } problem)
        {
            error.WriteLine("Bumo.Desktop: " + problem);
            return DesktopApp.UsageError;
        }
        startup.Mark("scene loaded");
        // Before the first frame: the app's launch sends its first request from its start hooks.
        using var serviceLifetime = service = ServiceWiring.Connect(host.Engine, options.Service, host.Options.DataDir!, earlyService);
        startup.Mark("service connected");
        host.Engine.Log.Info(startup.ToString());
        // The pad's strip sits beside the app in the window; headless runs and other scenes go without it.
        if (DesktopApp.ShowsPadPanel(options) && host is not HeadlessHost) PadPanel.Create(pad!);

        ScenarioRunner? runner = null;
        if (options.Script is { } scriptPath)
        {
            if (!File.Exists(scriptPath))
            {
                error.WriteLine($"Bumo.Desktop: script '{scriptPath}' not found.");
                return DesktopApp.UsageError;
            }
            runner = new ScenarioRunner(host, ScenarioScript.Load(scriptPath), ScenarioCommands.Registry).Start();
        }

        var screenshot = options.Screenshot;
        var timedOut = false;
        while (!host.QuitRequested)
        {
            var now = host.Engine.Time.UnscaledTime;
            if (screenshot is not null && now >= options.ScreenshotAfter)
            {
                // Taken at the end of the coming frame, so that frame runs even when --quit-after is due too.
                if (!host.TryScreenshot(screenshot, out var why)) host.Engine.Log.Warning($"screenshot {screenshot} skipped: {why}");
                screenshot = null;
            }
            else if (options.QuitAfter is { } limit && now >= limit)
            {
                timedOut = true;
                break;
            }
            step(runner is not null);
        }
        return Outcome(host, runner, timedOut, options, output, error);
    }

    private static int Outcome(Host host, ScenarioRunner? runner, bool timedOut, DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (runner is null) return host.ExitCode;
        if (!runner.IsFinished)
        {
            var by = timedOut ? "by --quit-after" : "by closing the window";
            error.WriteLine($"Bumo.Desktop: {options.Script}: stopped {by} before the script ended (after {runner.LinesPassed} commands).");
            return 1;
        }
        if (runner.Failure is { } failure)
        {
            error.WriteLine("FAILED " + failure);
            return 1;
        }
        output.WriteLine($"PASSED {options.Script} ({runner.LinesPassed} commands)");
        return host.ExitCode;
    }
}
