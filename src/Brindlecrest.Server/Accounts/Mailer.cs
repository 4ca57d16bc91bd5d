/*
 * Delivers one plain-text message by one of two routes, chosen on each call by whether an SMTP
 * host is set. A failed SMTP send throws to the caller and does not fall back to the folder.
 */
using System.Net.Mail;

namespace Brindlecrest.Server.Accounts;

/// <summary>Sends the password reminder by SMTP when one is configured; otherwise leaves it in the outbox folder.</summary>
public static class Mailer
{
    public static async Task SendAsync(GameServerOptions options, ILogger logger, string to, string subject, string body)
    {
        if (!string.IsNullOrWhiteSpace(options.SmtpHost))
        {
            using var client = new SmtpClient(options.SmtpHost, options.SmtpPort);
            using var message = new MailMessage(options.MailFrom, to, subject, body);
            await client.SendMailAsync(message).ConfigureAwait(false);
            logger.LogInformation("Password reminder sent by SMTP");
            return;
        }
        var outbox = Path.Combine(options.DataDirectory, "outbox");
        Directory.CreateDirectory(outbox);
        // The UTC time to the millisecond makes the names sort by time of writing, and the GUID
        // keeps two messages of the same millisecond from overwriting each other.
        var file = Path.Combine(outbox, $"{DateTime.UtcNow:yyyyMMddHHmmssfff}-{Guid.NewGuid():N}.eml");
        var text = $"From: {options.MailFrom}\r\nTo: {to}\r\nSubject: {subject}\r\n\r\n{body}\r\n";
        await File.WriteAllTextAsync(file, text).ConfigureAwait(false);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        logger.LogInformation("No SMTP server configured: password reminder written to {File}", file);
    }
}
