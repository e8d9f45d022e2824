using System.Net.Security;
using MailKit.Net.Smtp;
using MimeKit;
using Stage;

namespace OrvFramework;

/// <summary>
/// One e-mail through an SMTP server (<see cref="MailSettings"/>), sent on a background thread.
/// The sender's address is also the SMTP user name; the credential is never logged.
/// </summary>
public sealed class MailUtil : IDisposable
{
    public const string SentLog = "邮件发送成功:";

    private readonly string _credential;
    private readonly EngineLog? _log;

    /// <summary>Sender and recipient set here, subject and body by <see cref="SetMail"/>.</summary>
    public readonly MimeMessage mMessage = new();

    /// <summary>The sender's address, also the SMTP user name.</summary>
    public string Address { get; }

    public MailSettings Settings { get; }

    /// <summary>Checks the server's certificate instead of the system's trust; tests give their own server's.</summary>
    internal RemoteCertificateValidationCallback? CertificateCheck { get; init; }

    /// <summary>A mail from <paramref name="from"/> to <paramref name="to"/>, sent with <paramref name="credential"/> to the server of <paramref name="settings"/> (the platform settings' when left out).</summary>
    public MailUtil(string from, string to, string credential, MailSettings? settings = null)
    {
        Address = from;
        _credential = credential ?? "";
        // Taken now: the send runs where no engine is current, and the log takes lines from any thread.
        var engine = Engine.CurrentOrNull;
        _log = engine?.Log;
        Settings = settings ?? (engine is null ? new MailSettings() : MailSettings.From(engine.Platform.Settings));
        mMessage.From.Add(MailboxAddress.Parse(from));
        mMessage.To.Add(MailboxAddress.Parse(to));
    }

    /// <summary>Sets the subject and the plain-text body.</summary>
    /// <summary>Releases the message (its parts may hold streams).</summary>
    public void Dispose() => mMessage.Dispose();

    public MailUtil SetMail(string title, string value)
    {
        mMessage.Subject = title;
        mMessage.Body = new TextPart("plain") { Text = value };
        return this;
    }

    /// <summary>Sends on a background thread and returns at once; the task ends with whether it was sent. Leave the mail alone until then.</summary>
    public Task<bool> Send() => Task.Run(SendMail);

    /// <summary>The blocking send; true when the server took the mail. A failure is logged and not retried.</summary>
    public bool SendMail()
    {
        try
        {
            using var client = new SmtpClient { Timeout = Settings.TimeoutSeconds * 1000 };
            if (CertificateCheck is not null) client.ServerCertificateValidationCallback = CertificateCheck;
            client.Connect(Settings.Host, Settings.Port, Settings.Security);
            if (_credential.Length > 0) client.Authenticate(Address, _credential);
            client.Send(mMessage);
            client.Disconnect(true);
            Write(LogLevel.Info, SentLog + DateTime.Now);
            return true;
        }
        catch (Exception e)
        {
            Write(LogLevel.Error, "邮件发送失败: " + e.GetType().Name + ": " + Scrub(e.Message));
            return false;
        }
    }

    // No server should echo the password, but a message that did must not carry it into the log.
    private string Scrub(string message) => _credential.Length == 0 ? message : message.Replace(_credential, "***", StringComparison.Ordinal);

    private void Write(LogLevel level, string text)
    {
        if (_log is not null) _log.Write(level, text);
        else Console.WriteLine(text);
    }
}
