using System.Diagnostics;

namespace Bumo.Desktop.Tests.Window;

/// <summary>Where the window tests show their windows: the display in DISPLAY, else a private virtual one from xvfb-run.</summary>
internal static class TestDisplay
{
    private static readonly string? _xvfbRun = FindOnPath("xvfb-run");

    /// <summary>Null when windows can be opened; else why the window tests are skipped.</summary>
    public static string? Unavailable { get; } = FindProblem();

    /// <summary>A command that runs <c>dotnet</c> with <paramref name="args"/> on the display.</summary>
    public static ProcessStartInfo OnDisplay(params string[] args)
    {
        if (HasDisplay()) return Dotnet(args);
        // -a picks a free display number; the screen is taller than the window so nothing is cut off.
        return Command(_xvfbRun!, ["-a", "-s", "-screen 0 1280x1400x24", DotnetHost, .. args]);
    }

    /// <summary>A command that runs <c>dotnet</c> with <paramref name="args"/> and the tests' own environment.</summary>
    public static ProcessStartInfo Dotnet(params string[] args) => Command(DotnetHost, args);

    /// <summary>The dotnet executable running these tests.</summary>
    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    private static ProcessStartInfo Command(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static bool HasDisplay() => !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };

    private static string? FindProblem()
    {
        if (HasDisplay() || _xvfbRun is not null) return null;
        return "no display: DISPLAY is not set and xvfb-run is not installed (.ci/run installs xvfb)";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A test of how the program behaves on a Linux machine without a display.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "only Linux decides about displays through DISPLAY";
    }
}
