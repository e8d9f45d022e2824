using System.Diagnostics;

namespace Bumo.Desktop.Tests.Window;

/// <summary>Runs a program to its end and keeps what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Error)
{
    /// <summary>Generous: only a hung program comes near it.</summary>
    private static readonly TimeSpan _limit = TimeSpan.FromMinutes(2);

    /// <param name="info">The program to run.</param>
    /// <param name="limit">How long a run may take when its script plays in real time for minutes (a game level); default 2 minutes.</param>
    public static ProgramRun Start(ProcessStartInfo info, TimeSpan? limit = null)
    {
        var wait = limit ?? _limit;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {info.FileName}");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(wait))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not end within {wait}");
        }
        return new ProgramRun(process.ExitCode, output.Result, error.Result);
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}
