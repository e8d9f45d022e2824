using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Stage.Platform;

internal readonly record struct ProcessResult(bool Started, bool TimedOut, int ExitCode, string StandardOutput, string StandardError)
{
    public bool Succeeded => Started && !TimedOut && ExitCode == 0;
}

/// <summary>Runs a command without a shell, feeding it standard input and bounding its run time.</summary>
internal static class ProcessRunner
{
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Runs <paramref name="fileName"/> with <paramref name="arguments"/> passed one by one (never parsed
    /// by a shell) and writes <paramref name="standardInput"/> to it. Kills it after <paramref name="timeout"/>.
    /// </summary>
    public static ProcessResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = _utf8,
            StandardOutputEncoding = _utf8,
            StandardErrorEncoding = _utf8,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);

        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return new ProcessResult(false, false, -1, "", e.Message);
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Written on its own task: a command that never reads must not block us past the time-out.
        var input = Task.Run(() =>
        {
            try
            {
                if (standardInput is not null) process.StandardInput.Write(standardInput);
                process.StandardInput.Close();
            }
            catch (IOException) { /* the command exited without reading; its exit code tells why */ }
        });

        if (!process.WaitForExit(timeout))
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { /* exited meanwhile */ }
            process.WaitForExit(TimeSpan.FromSeconds(2));
            return new ProcessResult(true, true, -1, "", "timed out");
        }
        // The pipes close with the process; the bound guards against a child that inherited them.
        Task.WaitAll([output, error, input], TimeSpan.FromSeconds(2));
        return new ProcessResult(true, false, process.ExitCode,
            output.IsCompletedSuccessfully ? output.Result : "",
            error.IsCompletedSuccessfully ? error.Result : "");
    }
}
