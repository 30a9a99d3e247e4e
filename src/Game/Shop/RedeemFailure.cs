/*
 * Turns the exception that stopped a redeem mail into two texts: a fixed phrase for the player and
 * a detailed line for the log. ForPlayer tests the outermost exception's type only, from the top
 * arm down, while ForLog also follows the inner exceptions. Neither keeps state.
 */
using System.Net.Sockets;
using System.Security.Authentication;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace HazardSprint.Game.Shop;

/// <summary>Why a redeem mail was not sent, in words a player understands.</summary>
public static class RedeemFailure
{
    /// <summary>The reason shown in the panel for <paramref name="error"/>.</summary>
    public static string ForPlayer(Exception error) => error switch
    {
        AuthorityFileException => "the certificate authority file in the settings could not be read",
        MailKit.Security.AuthenticationException => "the mail server refused the game's login",
        SslHandshakeException => "the mail server's certificate is not trusted",
        ParseException or FormatException => "a mail address in the settings is not valid",
        SmtpCommandException => "the mail server refused the message",
        TimeoutException or OperationCanceledException => "the mail server did not answer in time",
        SocketException or SmtpProtocolException or IOException => "the mail server could not be reached",
        System.Security.Authentication.AuthenticationException => "the mail server's certificate is not trusted",
        NotSupportedException => "the mail server does not offer a secure connection",
        _ => "the mail could not be sent",
    };

    /// <summary>The error as one log line, with <paramref name="secret"/> masked wherever it appears.</summary>
    public static string ForLog(Exception error, string secret)
    {
        var text = error.GetType().Name + ": " + error.Message;
        // Walks from the outer error to its root cause, giving for example "IOException: a <-
        // SocketException: b".
        for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += " <- " + inner.GetType().Name + ": " + inner.Message;
        }

        // Exception messages may span several lines; each break becomes a space to keep one log
        // entry on one line.
        text = text.ReplaceLineEndings(" ");
        // Masking comes last so that it covers the inner messages too; Replace throws on an empty
        // search string, hence the length check.
        return secret.Length == 0 ? text : text.Replace(secret, Platform.Services.SettingNames.SecretMask, StringComparison.Ordinal);
    }
}
