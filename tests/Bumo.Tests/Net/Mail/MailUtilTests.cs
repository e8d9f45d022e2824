/*
 * Sends mail through MailUtil to an SmtpRig on loopback and compares what the server stored, which
 * logins it saw and what the app logged. An AppHarness is built before any MailUtil, since its
 * engine supplies the log and platform stores that are checked. Two tests need no server: one
 * tabulates the TLS mode MailSettings picks for a host, port and plain flag, the other follows
 * host, port and credential from the platform's stores.
 */
using MailKit.Security;

namespace OrvFramework.Tests.Net.Mail;

/// <summary>Mail through a real SMTP server on loopback.</summary>
public sealed class MailUtilTests
{
    /// <summary>
    /// The recipient carries a display name, so the test can check that name and address are parsed
    /// apart.
    /// </summary>
    private const string From = "coach@bumo.test", To = "学员 <pupil@bumo.test>";
    private const string Subject = "练习小结 · 第3周 🥁";
    /// <summary>
    /// One line of 108 characters (9 × 12) follows the first. The text must not end in a newline,
    /// because trailing newlines are trimmed from the received body before the comparison.
    /// </summary>
    private static readonly string _body = "本周共练习 42 分钟，准确率 87.5%。\n" + string.Concat(Enumerable.Repeat("十六分音符要均匀，", 12));

    private static string[] Log(AppHarness app) => app.Engine.Log.Entries.Select(e => e.Text).ToArray();

    [Fact]
    public async Task A_mail_reaches_the_server_intact_and_the_credential_never_reaches_the_log()
    {
        const string credential = "授权码-Secr3t!";
        await using var server = await SmtpRig.StartAsync(credential);
        using var app = new AppHarness();
        const string wrong = "wrong-授权码-42";
        // Both made on the engine's thread, which the awaits below may leave.
        var good = new MailUtil(From, To, credential, server.Settings(allowPlain: true)).SetMail(Subject, _body);
        var refused = new MailUtil(From, To, wrong, server.Settings(allowPlain: true)).SetMail(Subject, _body);

        // The message argument is evaluated after the send has finished, so a failure prints the
        // log lines that the send wrote.
        Assert.True(await good.Send(), string.Join("\n", Log(app)));
        var mail = Assert.Single(server.Received);
        Assert.Equal(Subject, mail.Subject);
        // Mail travels with CRLF line ends and may gain a final one, so both are normalised. A
        // missing text part becomes an empty string and fails as a mismatch instead of throwing.
        Assert.Equal(_body, (mail.TextBody ?? "").ReplaceLineEndings("\n").TrimEnd('\n'));
        Assert.Equal(From, mail.From.Mailboxes.Single().Address);
        Assert.Equal(("学员", "pupil@bumo.test"), (mail.To.Mailboxes.Single().Name, mail.To.Mailboxes.Single().Address));
        // This must run before the refused send, which offers a second login and would break the
        // single-entry check.
        Assert.Equal((From, credential), Assert.Single(server.Logins));
        Assert.Contains(Log(app), l => l.StartsWith(MailUtil.SentLog, StringComparison.Ordinal));

        // A refused credential is logged as a failure, without itself, and nothing is delivered.
        Assert.False(await refused.Send());
        // Still the one message from the accepted send.
        Assert.Single(server.Received);
        Assert.Contains(Log(app), l => l.StartsWith("邮件发送失败", StringComparison.Ordinal));
        // Checked after both sends, so it covers the log lines of the success as well as those of
        // the failure.
        Assert.DoesNotContain(Log(app), l => l.Contains(credential) || l.Contains(wrong));
    }

    [Fact]
    public async Task TLS_is_required_so_a_plain_server_is_refused_unless_plain_is_allowed_for_this_machine()
    {
        using var app = new AppHarness();
        await using (var plain = await SmtpRig.StartAsync(password: null))
        {
            // The refused attempt comes first, so the empty queue shows that nothing slipped
            // through before the permitted send adds exactly one message.
            Assert.False(new MailUtil(From, To, "", plain.Settings(allowPlain: false)).SetMail(Subject, _body).SendMail());
            Assert.Empty(plain.Received);
            Assert.True(new MailUtil(From, To, "", plain.Settings(allowPlain: true)).SetMail(Subject, _body).SendMail());
            Assert.Single(plain.Received);
        }

        // A server that offers TLS is reached over it; its certificate must be trusted.
        using var certificate = SmtpRig.SelfSigned();
        await using var secure = await SmtpRig.StartAsync(password: null, certificate);
        // STARTTLS is offered here, but the self-signed certificate fails the default check, so
        // the send returns false.
        Assert.False(new MailUtil(From, To, "", secure.Settings(allowPlain: false)).SetMail(Subject, _body).SendMail());
        // Comparing hashes accepts exactly this certificate whatever chain errors are reported. A
        // null certificate gives a null hash, which does not match.
        var trusted = new MailUtil(From, To, "", secure.Settings(allowPlain: false))
        {
            CertificateCheck = (_, cert, _, _) => cert?.GetCertHashString() == certificate.GetCertHashString(),
        };
        Assert.True(trusted.SetMail(Subject, _body).SendMail(), string.Join("\n", Log(app)));
        // The single entry also shows that the earlier untrusted attempt delivered nothing.
        Assert.Equal(Subject, Assert.Single(secure.Received).Subject);
    }

    [Theory]
    [InlineData("smtp.example.com", 587, true, SecureSocketOptions.StartTls)]
    [InlineData("smtp.example.com", 465, true, SecureSocketOptions.SslOnConnect)]
    [InlineData("10.0.0.2", 25, true, SecureSocketOptions.StartTls)]
    [InlineData("127.0.0.1", 25, false, SecureSocketOptions.StartTls)]
    [InlineData("127.0.0.1", 25, true, SecureSocketOptions.StartTlsWhenAvailable)]
    [InlineData("::1", 465, true, SecureSocketOptions.StartTlsWhenAvailable)]
    [InlineData("localhost", 2525, true, SecureSocketOptions.StartTlsWhenAvailable)]
    public void Plain_is_allowed_only_for_a_server_on_this_machine(string host, int port, bool allowPlain, SecureSocketOptions expected) =>
        Assert.Equal(expected, new MailSettings { Host = host, Port = port, AllowPlainForLocalServer = allowPlain }.Security);

    [Fact]
    public void The_server_comes_from_the_settings_and_the_credential_from_the_protected_store()
    {
        using var app = new AppHarness();
        var platform = app.Engine.Platform;
        // With nothing stored yet, the port is 465 and the rest equals a new MailSettings.
        Assert.Equal(new MailSettings { Port = 465 }, MailSettings.From(platform.Settings));
        platform.Settings.SetString(MailSettings.HostKey, "smtp.example.com");
        platform.Settings.SetInt(MailSettings.PortKey, 587);
        MailSettings.StoreCredential(platform.Credentials, "授权码-in-store");
        // Without explicit settings, a MailUtil picks up the values stored just before.
        Assert.Equal("smtp.example.com", new MailUtil(From, To, "x").Settings.Host);
        Assert.Equal(587, new MailUtil(From, To, "x").Settings.Port);
        Assert.Equal("授权码-in-store", MailSettings.StoredCredential(platform.Credentials));
        // Saving first puts the current settings on disk, so the credential's absence from the
        // file is not merely due to unwritten changes.
        platform.Settings.Save();
        Assert.DoesNotContain("授权码-in-store", File.ReadAllText(platform.Settings.FilePath));
    }
}
