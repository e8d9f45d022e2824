/*
 * Runs an SMTP server inside the test process so that mail code can be exercised over a real
 * socket. StartAsync picks a port, wires the Store and Users handlers to the rig's queues, starts
 * the server and returns once a TCP connection succeeds. The handlers run on the server's side
 * while tests read the queues, which is why those are concurrent. DisposeAsync cancels the shared
 * token and waits for the server task to end.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace OrvFramework.Tests.Net.Mail;

/// <summary>A real SMTP server on a loopback port that keeps what it receives; with a certificate it offers STARTTLS.</summary>
internal sealed class SmtpRig : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _running;

    private SmtpRig(int port, ISmtpServerOptions options, SmtpServer.ComponentModel.ServiceProvider services)
    {
        Port = port;
        // The task lasts as long as the server runs, so it is kept here and awaited only in
        // DisposeAsync.
        _running = new SmtpServer.SmtpServer(options, services).StartAsync(_stop.Token);
    }

    public int Port { get; }

    public ConcurrentQueue<MimeMessage> Received { get; } = new();

    /// <summary>The user names and passwords offered, right or wrong.</summary>
    public ConcurrentQueue<(string User, string Password)> Logins { get; } = new();

    /// <summary>A server that takes <paramref name="password"/> (any user) and needs it, or takes mail from anyone when null.</summary>
    public static async Task<SmtpRig> StartAsync(string? password, X509Certificate2? certificate = null)
    {
        var port = LoopbackServer.FreePort();
        var options = new SmtpServerOptionsBuilder().ServerName("localhost").Endpoint(e =>
        {
            // Logins are allowed without TLS so that the plain-connection tests can authenticate.
            // A login is demanded only when a password was given.
            e.Endpoint(new IPEndPoint(IPAddress.Loopback, port)).AllowUnsecureAuthentication(true).AuthenticationRequired(password is not null);
            if (certificate is not null) e.Certificate(certificate);
        }).Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        // The handlers need the rig, and the rig needs the services that hold them. The lambdas
        // therefore capture this variable and read it only when a mail or login arrives; the
        // readiness probe sends neither.
        SmtpRig? rig = null;
        services.Add(new Store(m => rig!.Received.Enqueue(m)));
        services.Add(new Users(password, (u, p) => rig!.Logins.Enqueue((u, p))));
        rig = new SmtpRig(port, options, services);
        await rig.WaitListeningAsync();
        return rig;
    }

    /// <summary>A self-signed certificate for "localhost", for a server that speaks TLS.</summary>
    public static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from one day before now to one day after.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Re-read so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// The host is a loopback address, so allowPlain really takes effect in MailSettings.
    /// </summary>
    public MailSettings Settings(bool allowPlain) => new() { Host = "127.0.0.1", Port = Port, AllowPlainForLocalServer = allowPlain, TimeoutSeconds = 10 };

    /// <summary>
    /// Retries up to 100 times with 50 ms pauses, about 5 seconds of waiting. The next failure no
    /// longer matches the filter, so its SocketException reaches the caller of StartAsync.
    /// </summary>
    private async Task WaitListeningAsync()
    {
        for (var tries = 0; ; tries++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) when (tries < 100)
            {
                await Task.Delay(50);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancelling ends the server task, awaiting it lets the server finish
        // with the token, and only then is the source disposed. Cancellation is the expected
        // ending; other exceptions pass through.
        await _stop.CancelAsync();
        try { await _running; }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }

    private sealed class Store(Action<MimeMessage> keep) : MessageStore
    {
        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken ct)
        {
            // The buffer may consist of several segments, so it is flattened before parsing. The
            // message is queued before Ok is returned, so a test can inspect Received as soon as
            // its send succeeds.
            keep(MimeMessage.Load(new MemoryStream(buffer.ToArray()), ct));
            return Task.FromResult(SmtpResponse.Ok);
        }
    }

    private sealed class Users(string? password, Action<string, string> offered) : UserAuthenticator
    {
        public override Task<bool> AuthenticateAsync(ISessionContext context, string user, string given, CancellationToken ct)
        {
            // Recorded before the check, so refused logins are kept too. With a null password each
            // login is refused, though mail is accepted without one.
            offered(user, given);
            return Task.FromResult(password is not null && given == password);
        }
    }
}
