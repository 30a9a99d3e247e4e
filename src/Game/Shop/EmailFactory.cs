using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace HazardSprint.Game.Shop;

/// <summary>
/// Sends one plain-text mail through an SMTP server: STARTTLS required (never a plain-text fallback), the
/// server's certificate validated the standard way (or against one private authority named in the settings), login with the
/// sender's address as the user name, and a delivery-status notice asked for on failure only.
/// </summary>
public static class EmailFactory
{
    /// <summary>
    /// Sends <paramref name="bodyMail"/> from <paramref name="mailFrom"/> to <paramref name="mailTarget"/> through
    /// <paramref name="SMTPHost"/>; completes when the server has accepted the message. Any error (a refused
    /// login or message, a failed connection, an untrusted certificate, the time-out) reaches the caller. A failure
    /// after the whole message went to the server and before its answer came is a <see cref="MailOutcomeUnknownException"/>:
    /// the server may have accepted it. Once the server has accepted it, a failure to say goodbye is not an error.
    /// </summary>
    public static async Task SendEmail(
        string SMTPHost,
        MailboxAddress mailFrom,
        string passwordMailFrom,
        MailboxAddress mailTarget,
        string subjectMail,
        string bodyMail,
        MailConnection connection,
        CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(mailFrom);
        ArgumentNullException.ThrowIfNull(mailTarget);
        ArgumentNullException.ThrowIfNull(connection);

        var message = new MimeMessage();
        message.From.Add(mailFrom);
        message.To.Add(mailTarget);
        message.Subject = subjectMail;
        message.Body = new TextPart("plain") { Text = bodyMail };

        using var client = new RedeemSmtpClient(connection.TrustedAuthority, connection.ProtocolLog) { Timeout = connection.TimeoutMilliseconds };
        // The time-out bounds each network wait; the cancellation bounds the whole exchange.
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        whole.CancelAfter(connection.TimeoutMilliseconds);
        try
        {
            await client.ConnectAsync(SMTPHost, connection.Port, SecureSocketOptions.StartTls, whole.Token).ConfigureAwait(false);
            await client.AuthenticateAsync(mailFrom.Address, passwordMailFrom, whole.Token).ConfigureAwait(false);
            var handedOver = new HandOver();
            try
            {
                await client.SendAsync(message, whole.Token, handedOver).ConfigureAwait(false);
            }
            catch (Exception error) when (handedOver.All && error is not SmtpCommandException)
            {
                // The server had every byte and gave no refusal: it may have accepted the mail before the line broke.
                throw new MailOutcomeUnknownException(
                    error is OperationCanceledException && !cancellation.IsCancellationRequested
                        ? new TimeoutException($"The mail server did not answer within {connection.TimeoutMilliseconds} ms.")
                        : error);
            }

            try
            {
                await client.DisconnectAsync(quit: true, whole.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is IOException or SmtpProtocolException or SmtpCommandException or OperationCanceledException or System.Net.Sockets.SocketException)
            {
                // The server has accepted the mail; a goodbye that fails changes nothing.
            }
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"The mail server did not answer within {connection.TimeoutMilliseconds} ms.");
        }
    }

    /// <summary>Notes when the whole message has been written to the server.</summary>
    private sealed class HandOver : ITransferProgress
    {
        public volatile bool All;

        public void Report(long bytesTransferred, long totalSize) => All |= bytesTransferred >= totalSize;

        // Without a known size the whole of a redeem's few hundred bytes goes in the one write being reported.
        public void Report(long bytesTransferred) => All = true;
    }

    /// <summary>An SMTP client that asks for failure notices only and may trust a private authority.</summary>
    private sealed class RedeemSmtpClient : SmtpClient
    {
        private readonly X509Certificate2? _trustedAuthority;

        public RedeemSmtpClient(X509Certificate2? trustedAuthority, IProtocolLogger? protocolLog)
            : base(protocolLog ?? new NullProtocolLogger())
        {
            _trustedAuthority = trustedAuthority;
        }

        protected override DeliveryStatusNotification? GetDeliveryStatusNotifications(MimeMessage message, MailboxAddress mailbox) =>
            DeliveryStatusNotification.Failure;

        protected override SslClientAuthenticationOptions GetSslClientAuthenticationOptions(string host, RemoteCertificateValidationCallback validationCallback)
        {
            var options = base.GetSslClientAuthenticationOptions(host, validationCallback);
            if (_trustedAuthority is not null)
            {
                // The chain must end at this authority; expiry, usage and the host name are still checked.
                var policy = new X509ChainPolicy
                {
                    TrustMode = X509ChainTrustMode.CustomRootTrust,
                    RevocationMode = X509RevocationMode.NoCheck,
                };
                policy.CustomTrustStore.Add(_trustedAuthority);
                options.CertificateChainPolicy = policy;
            }

            return options;
        }
    }
}
