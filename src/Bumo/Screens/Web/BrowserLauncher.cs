using System.Diagnostics;

namespace OrvFramework;

/// <summary>Hands a web address to the desktop's browser through <c>xdg-open</c>; only http and https addresses are passed on.</summary>
public static class BrowserLauncher
{
    /// <summary>What starts the browser; tests put a recorder here so no browser opens.</summary>
    public static Func<Uri, bool> Launch { get; set; } = StartXdgOpen;

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens <paramref name="url"/> in the browser; false (and logged) for any other kind of address or when no browser starts.</summary>
    public static bool TryOpen(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            GameEntry.LogError("not a web address, not opened: {0}", url ?? "");
            return false;
        }
        return Launch(uri);
    }

    private static bool StartXdgOpen(Uri uri)
    {
        // The address is one argument of its own, never parsed by a shell.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            GameEntry.LogError("the browser could not be started: {0}", e.Message);
            return false;
        }
    }
}
