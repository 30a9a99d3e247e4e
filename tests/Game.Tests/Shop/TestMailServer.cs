using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Mail;
using SmtpServer.Storage;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>
/// A real SMTP server in the test process on a loopback port: STARTTLS with the given certificate (none: no
/// STARTTLS offered), login required and checked against one account, delivery-status notices offered, every
/// accepted message kept with who sent it and whether the connection was encrypted.
/// </summary>
public sealed class TestMailServer : IAsyncDisposable
{
    private readonly SmtpServer.SmtpServer _server;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _running;

    private TestMailServer(SmtpServer.SmtpServer server, int port)
    {
        _server = server;
        Port = port;
        _running = server.StartAsync(_stop.Token);
    }

    /// <summary>The bound port on 127.0.0.1.</summary>
    public int Port { get; private set; }

    /// <summary>Messages the server accepted, in order.</summary>
    public ConcurrentQueue<ReceivedMail> Received { get; } = new();

    /// <summary>Every login attempt: user name and whether it was accepted.</summary>
    public ConcurrentQueue<(string User, bool Accepted)> Logins { get; } = new();

    /// <summary>Starts a server that takes <paramref name="user"/> with <paramref name="password"/> only.</summary>
    public static async Task<TestMailServer> StartAsync(X509Certificate2? certificate, string user, string password, TimeSpan answerDelay = default)
    {
        var started = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listeners = new EndpointListenerFactory();
        listeners.EndpointStarted += (_, e) => started.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);

        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, 0))
                    .AllowUnsecureAuthentication(false)
                    .AuthenticationRequired(true)
                    .SessionTimeout(TimeSpan.FromSeconds(20));
                if (certificate is not null) b.Certificate(certificate);
            })
            .Build();

        TestMailServer? self = null;
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(listeners);
        services.Add(new DsnCommandFactory());
        services.Add(new DelegatingUserAuthenticator((_, u, p) =>
        {
            bool ok = u == user && p == password;
            self!.Logins.Enqueue((u, ok));
            return ok;
        }));
        services.Add(new KeepingStore(mail => self!.Received.Enqueue(mail), answerDelay));

        var smtp = new SmtpServer.SmtpServer(options, services);
        // The port is known once the listener is up; the server is constructed first so the events can fire.
        var holder = new TestMailServer(smtp, 0);
        self = holder;
        var port = await started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        holder.Port = port;
        return holder;
    }

    /// <summary>Waits (bounded) until the server has taken <paramref name="count"/> messages.</summary>
    public async Task<ReceivedMail[]> WaitForMessagesAsync(int count, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (Received.Count < count && DateTime.UtcNow < until) await Task.Delay(20);
        return [.. Received];
    }

    public async ValueTask DisposeAsync()
    {
        _server.Shutdown();
        _stop.Cancel();
        try
        {
            await _running.WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (OperationCanceledException)
        {
        }

        _stop.Dispose();
    }

    /// <summary>A message as the server took it.</summary>
    public sealed record ReceivedMail(MimeMessage Message, string LoginUser, bool Encrypted, string EnvelopeFrom, string[] EnvelopeTo);

    /// <summary>Keeps each message with the session's login and encryption, and accepts it after a delay.</summary>
    private sealed class KeepingStore(Action<ReceivedMail> keep, TimeSpan answerDelay) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            using var stream = new MemoryStream(buffer.ToArray());
            var message = await MimeMessage.LoadAsync(stream, cancellationToken);
            keep(new ReceivedMail(
                message,
                context.Authentication.User,
                context.Pipe.IsSecure,
                Address(transaction.From),
                [.. transaction.To.Select(Address)]));
            if (answerDelay > TimeSpan.Zero) await Task.Delay(answerDelay, cancellationToken);
            return SmtpResponse.Ok;
        }

        private static string Address(IMailbox mailbox) => mailbox.User + "@" + mailbox.Host;
    }

    /// <summary>Offers delivery-status notices in the EHLO reply, so a client may ask for them.</summary>
    private sealed class DsnCommandFactory : SmtpCommandFactory
    {
        public override SmtpCommand CreateEhlo(string domainOrAddress) => new DsnEhlo(domainOrAddress);

        private sealed class DsnEhlo(string domainOrAddress) : EhloCommand(domainOrAddress)
        {
            protected override IEnumerable<string> GetExtensions(ISessionContext context) => base.GetExtensions(context).Append("DSN");
        }
    }
}
