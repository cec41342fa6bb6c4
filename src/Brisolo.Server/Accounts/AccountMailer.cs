using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Logging;
using MimeKit;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Sends the service's mails through the configured SMTP server or, without one, writes each as an .eml file into
/// the data folder's "outbox/" (for a server on a LAN, and for tests). Log lines name the account, never the
/// address, the link or the SMTP password.
/// </summary>
internal sealed class AccountMailer(AccountSettings settings, AccountDatabase database, ILogger<AccountMailer> log)
{
    public const string OutboxFolder = "outbox";

    // Parsed at start, so a wrong setting stops the server instead of every mail.
    private readonly MailboxAddress _from = MailboxAddress.Parse(settings.Smtp.From);

    private static readonly TimeSpan SmtpTimeout = TimeSpan.FromSeconds(15);

    public async Task<bool> SendAsync(Account to, string subject, string body, CancellationToken cancellationToken)
    {
        var message = new MimeMessage();
        message.From.Add(_from);
        message.To.Add(new MailboxAddress(to.Username, to.Email));
        message.Subject = subject;
        message.Date = DateTimeOffset.UtcNow;
        message.Body = new TextPart("plain") { Text = body };
        try
        {
            if (string.IsNullOrWhiteSpace(settings.Smtp.Host))
                await WriteToOutboxAsync(message, cancellationToken);
            else
                await SendThroughSmtpAsync(message, cancellationToken);
            log.LogInformation("Mail \"{Subject}\" sent to {Account}", subject, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SmtpCommandException
                                      or SmtpProtocolException or AuthenticationException or OperationCanceledException
                                      or System.Net.Sockets.SocketException or SslHandshakeException)
        {
            log.LogWarning("Mail \"{Subject}\" to {Account} failed: {Error}", subject, to, e.GetType().Name);
            return false;
        }
    }

    private async Task WriteToOutboxAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        var outbox = Path.Combine(database.Folder, OutboxFolder);
        AccountDatabase.CreatePrivateFolder(outbox);
        var name = $"{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid():N}";
        var partial = Path.Combine(outbox, name + ".part");
        // Written aside and renamed, so whoever reads the outbox never sees half a mail.
        await message.WriteToAsync(partial, cancellationToken);
        File.Move(partial, Path.Combine(outbox, name + ".eml"));
    }

    private async Task SendThroughSmtpAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(SmtpTimeout);
        using var smtp = new SmtpClient { Timeout = (int)SmtpTimeout.TotalMilliseconds };
        await smtp.ConnectAsync(settings.Smtp.Host, settings.Smtp.Port, SecureSocketOptions.Auto, timeout.Token);
        if (!string.IsNullOrEmpty(settings.Smtp.User))
            await smtp.AuthenticateAsync(settings.Smtp.User, settings.Smtp.Password, timeout.Token);
        await smtp.SendAsync(message, timeout.Token);
        await smtp.DisconnectAsync(quit: true, timeout.Token);
    }
}
