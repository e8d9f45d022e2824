using System.Net;
using MailKit.Security;
using Stage.Platform;

namespace OrvFramework;

/// <summary>
/// Where mail goes: the SMTP host and port, and whether a server on this machine may be spoken to
/// without TLS. Read from the platform settings; the mailbox's password is kept in the protected
/// credential store under <see cref="CredentialKey"/>, never in the settings.
/// </summary>
public sealed record MailSettings
{
    public const string HostKey = "mail_host", PortKey = "mail_port", AllowPlainKey = "mail_allow_plain";
    public const string CredentialKey = "mail-credential";

    /// <summary>Port 465 speaks TLS from the first byte; any other port must upgrade with STARTTLS.</summary>
    public const int ImplicitTlsPort = 465;

    public string Host { get; init; } = "";

    public int Port { get; init; } = ImplicitTlsPort;

    /// <summary>A server on a loopback address (a local relay, a test server) may be spoken to in the clear; any other still needs TLS.</summary>
    public bool AllowPlainForLocalServer { get; init; }

    /// <summary>Seconds each step of the conversation may take.</summary>
    public int TimeoutSeconds { get; init; } = 30;

    /// <summary>"mail_host", "mail_port" (465 when unset) and "mail_allow_plain" (1 allows) of <paramref name="settings"/>.</summary>
    public static MailSettings From(Settings settings) => new()
    {
        Host = settings.GetString(HostKey),
        Port = settings.GetInt(PortKey, ImplicitTlsPort),
        AllowPlainForLocalServer = settings.GetInt(AllowPlainKey) == 1,
    };

    /// <summary>The stored mailbox password, or null.</summary>
    public static string? StoredCredential(ICredentialStore store) => store.Get(CredentialKey);

    public static void StoreCredential(ICredentialStore store, string credential) => store.Set(CredentialKey, credential);

    internal bool IsLocalServer =>
        string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(Host, out var ip) && IPAddress.IsLoopback(ip));

    internal SecureSocketOptions Security =>
        AllowPlainForLocalServer && IsLocalServer ? SecureSocketOptions.StartTlsWhenAvailable
        : Port == ImplicitTlsPort ? SecureSocketOptions.SslOnConnect
        : SecureSocketOptions.StartTls;
}
