/*
 * Delivers one plain-text mail per call, over SMTP or as a file, with the configured host deciding
 * which. Both paths take the sender from the settings, and the SMTP path returns before the file
 * is built, so a mail goes one way only. A failure on either path reaches the caller as an
 * exception; a failed SMTP delivery does not fall back to the outbox.
 */
using System.Text;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Ironclash.Server.Settings;
using Ironclash.Server.Storage;

namespace Ironclash.Server.Services;

/// <summary>
/// Sends mail over SMTP (MailKit) when a host is configured, otherwise drops .eml files into the outbox folder.
/// <c>Mail:SmtpSsl</c> asks for STARTTLS and refuses a server that does not offer it; port 465 means TLS from the
/// first byte.
/// </summary>
public sealed class MailSender(MailSettings settings, string outbox, TimeProvider clock, ILogger<MailSender> log)
{
    public async Task SendAsync(string to, string subject, string body)
    {
        // A host of blanks counts as unset, so such a configuration writes files instead of
        // connecting.
        if (!string.IsNullOrWhiteSpace(settings.SmtpHost))
        {
            using var message = new MimeMessage();
            message.From.Add(MailboxAddress.Parse(settings.From));
            message.To.Add(MailboxAddress.Parse(to));
            message.Subject = subject;
            message.Body = new TextPart("plain") { Text = body };
            using var client = new SmtpClient();
            // Port 465 is tested first, so it gets TLS at connect even with SmtpSsl false. The
            // defaults, port 25 and SmtpSsl false, give None, an unencrypted session.
            var security = settings.SmtpPort == 465 ? SecureSocketOptions.SslOnConnect
                : settings.SmtpSsl ? SecureSocketOptions.StartTls : SecureSocketOptions.None;
            await client.ConnectAsync(settings.SmtpHost, settings.SmtpPort, security);
            // An empty user name skips the log-in, for a server that takes mail without one.
            if (settings.SmtpUser.Length > 0)
                await client.AuthenticateAsync(settings.SmtpUser, settings.SmtpPassword);
            await client.SendAsync(message);
            await client.DisconnectAsync(quit: true);
            log.LogInformation("Mail sent over SMTP");
            return;
        }

        // The outbox holds live links: owner-only, like the database.
        OwnerOnly.CreateFolder(outbox);
        // One clock reading serves both the Date header and the file name, so the two agree.
        var now = clock.GetUtcNow();
        var eml = new StringBuilder()
            .Append("From: ").Append(settings.From).Append("\r\n")
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("r")).Append("\r\n")
            .Append("Message-ID: <").Append(Guid.NewGuid().ToString("N")).Append("@ironclash.invalid>\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("Content-Transfer-Encoding: 8bit\r\n\r\n")
            .Append(body.Replace("\n", "\r\n")).Append("\r\n");
        // The stamp sorts files by time to the millisecond; the GUID keeps two mails of the same
        // millisecond from sharing a name.
        var file = Path.Combine(outbox, $"{now:yyyyMMddTHHmmssfff}-{Guid.NewGuid():N}.eml");
        await using (var stream = new FileStream(file, OwnerOnly.NewFile()))
            await stream.WriteAsync(new UTF8Encoding(false).GetBytes(eml.ToString()));
        log.LogInformation("Mail written to the outbox");
    }
}
