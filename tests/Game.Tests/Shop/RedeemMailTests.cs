/*
 * Sends redeem mails from the running game to SMTP servers inside the test process and checks how
 * each ending settles the player's diamonds. The certificates and a temporary folder are made once
 * and shared through the Authorities fixture, while InitializeAsync starts a fresh mail server for
 * each test. A test opens a DiamondsPanel with Settings, enters an ID and clicks redeem; the mail
 * travels in the background, and frames must run, or the game must shut down, for its result to be
 * taken up. The amount is paid and noted under RedeemPending before the mail leaves. A sent or
 * possibly sent mail keeps the diamonds spent, and a failed one leaves the player with the full
 * balance.
 */
using System.Net;
using System.Net.Sockets;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Logs;
using MimeKit;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>
/// Redeems against a real SMTP server in the test process on 127.0.0.1: STARTTLS from a certificate made here and
/// trusted through the CA setting, a checked login, then every way a send can fail.
/// </summary>
public sealed class RedeemMailTests : IAsyncLifetime, IClassFixture<RedeemMailTests.Authorities>
{
    private const string Sender = "game@hazardsprint.test";
    private const string Password = "Pw-Zq81!redeem";
    private const string Recipient = "redeem@hazardsprint.test";

    /// <summary>
    /// Borrowed from the fixture, which disposes it after the last test of the class; a test must
    /// not dispose it.
    /// </summary>
    private readonly TestCertificates _certificates;
    private readonly string _folder;
    private readonly string _authorityFile;
    private readonly string _otherAuthorityFile;
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits after the constructor and before the
    /// test, so the constructor may not use it.
    /// </summary>
    private TestMailServer _server = null!;

    public RedeemMailTests(Authorities authorities)
    {
        _certificates = authorities.Ours;
        _folder = authorities.Folder;
        _authorityFile = authorities.OursFile;
        _otherAuthorityFile = authorities.OtherFile;
    }

    /// <summary>
    /// A new server for each test means that Received and Logins start empty and can be checked for
    /// exact counts.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestMailServer.StartAsync(_certificates.Server, Sender, Password);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The test's certificate authority (trusted through the settings) and another one, made once for these tests.</summary>
    public sealed class Authorities : IDisposable
    {
        private readonly TestCertificates _other = TestCertificates.Create("Some Other CA");

        /// <summary>
        /// The property initializers have run before this body, so Folder has its path and Ours its
        /// certificates. The directory has to exist before the two PEM files are written.
        /// </summary>
        public Authorities()
        {
            Directory.CreateDirectory(Folder);
            OursFile = Ours.WriteAuthorityPem(Folder);
            OtherFile = Path.Combine(Folder, "other-ca.pem");
            File.WriteAllText(OtherFile, _other.Authority.ExportCertificatePem());
        }

        /// <summary>
        /// The random part keeps test runs at the same time out of each other's folder.
        /// </summary>
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "hazardsprint-mail-" + Guid.NewGuid().ToString("N"));

        public TestCertificates Ours { get; } = TestCertificates.Create();

        public string OursFile { get; }

        public string OtherFile { get; }

        /// <summary>
        /// Deleting the folder also removes the SQLite stores that tests put there, so those tests
        /// have to close them first.
        /// </summary>
        public void Dispose()
        {
            Ours.Dispose();
            _other.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>
    /// Settings with which a redeem succeeds against this test's own server. Failure tests change a
    /// single value with a copy, or pass another port, so the cause of the failure is known.
    /// </summary>
    private RedeemSettings Settings(int? port = null) => new()
    {
        SMTPHost = "127.0.0.1",
        SMTPPort = port ?? _server.Port,
        senderMail = Sender,
        senderPass = Password,
        receiveMail = Recipient,
        SMTPTrustedCAFile = _authorityFile,
        SMTPTimeout = 5000,
    };

    [Fact]
    public async Task A_redeem_pays_the_diamonds_before_it_sends_the_one_message_over_STARTTLS_and_clears_its_record_once_sent()
    {
        var panel = new DiamondsPanel(0, 8000, Settings()).Open();
        panel.EnterId("12345");
        Assert.Equal("Free Fire ID: 12345", panel.IdShown);

        panel.Click("Redeem8KButton");
        // While it is on its way the panel says so, the game goes on, and a second press sends nothing more.
        Assert.True(panel.Sending);
        Assert.Equal("Sending your request...", panel.Status);
        Assert.False(panel.Control("Redeem8KButton").Interactable);
        // Calls the manager directly, past the disabled button, to show that the manager itself
        // refuses a second redeem during a send.
        panel.Manager.RedeemDiamond(8);
        panel.Click("Redeem25KButton");
        // Paid and recorded as pending before the mail left, in the store as well.
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        // The record holds the amount paid. A game that starts and finds it knows that a redeem
        // was cut off and how much it was worth.
        Assert.Equal(8000, panel.Preferences.GetInt(PreferenceKeys.RedeemPending));
        Assert.Equal("0", panel.Diamonds);

        // Counted after the payment was saved, so the one further save expected below is the one
        // that clears the record.
        int savesBefore = panel.Preferences.SaveCount;
        panel.RunUntil(() => !panel.Sending);
        // The frame that learnt of the success cleared the record and saved.
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.RedeemPending));
        Assert.Equal(savesBefore + 1, panel.Preferences.SaveCount);
        Assert.Equal("0", panel.Diamonds);
        Assert.Equal("Sent! 8000 diamonds redeemed for Free Fire ID 12345.", panel.Status);
        Assert.True(panel.Control("Redeem8KButton").Interactable);

        // Exactly one message, although redeem was asked for three times: by the first click, by
        // the direct call and by the other button.
        var mail = Assert.Single(await _server.WaitForMessagesAsync(1, TimeSpan.FromSeconds(2)));
        Assert.Equal(Sender, Assert.Single(mail.Message.From.Mailboxes).Address);
        Assert.Equal(Recipient, Assert.Single(mail.Message.To.Mailboxes).Address);
        Assert.Empty(mail.Message.Cc);
        Assert.Equal("Redeem Diamond", mail.Message.Subject);
        // The transfer ends the body with a line break, which is not part of the text under test.
        Assert.Equal("I Have Reach 8000 Diamond This My Free Fire ID 12345.", mail.Message.TextBody!.TrimEnd('\r', '\n'));
        Assert.Null(mail.Message.HtmlBody);
        Assert.Equal(Sender, mail.LoginUser);
        Assert.True(mail.Encrypted);
        // The envelope decides who gets the mail and can differ from the To header, so it is
        // checked on its own.
        Assert.Equal([Recipient], mail.EnvelopeTo);
        Assert.Equal((Sender, true), Assert.Single(_server.Logins));
        Assert.DoesNotContain(panel.Game.Log.Lines, l => l.Message.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_mail_asks_for_a_delivery_notice_on_failure_only_and_the_transcript_hides_the_login()
    {
        var transcript = new MemoryStream();
        // Calls the mail code without the game, because the connection given here can carry a
        // protocol log that records the whole SMTP conversation.
        var connection = new MailConnection
        {
            Port = _server.Port,
            TrustedAuthority = _certificates.Authority,
            ProtocolLog = new MailKit.ProtocolLogger(transcript, leaveOpen: true),
        };

        await EmailFactory.SendEmail("127.0.0.1", MailboxAddress.Parse(Sender), Password, MailboxAddress.Parse(Recipient),
            "Redeem Diamond", "I Have Reach 25000 Diamond This My Free Fire ID 9.", connection);

        var text = System.Text.Encoding.UTF8.GetString(transcript.ToArray());
        Assert.Contains("STARTTLS", text, StringComparison.Ordinal);
        // NOTIFY=FAILURE asks the server to report only a mail that could not be delivered.
        Assert.Contains($"RCPT TO:<{Recipient}> NOTIFY=FAILURE", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Password, text, StringComparison.Ordinal);
        // The PLAIN login sends user and password as one Base64 text with zero characters between
        // them. A search for the bare password would miss that form.
        Assert.DoesNotContain(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("\0" + Sender + "\0" + Password)), text, StringComparison.Ordinal);
        var mail = Assert.Single(await _server.WaitForMessagesAsync(1, TimeSpan.FromSeconds(2)));
        Assert.True(mail.Encrypted);
    }

    /// <summary>
    /// The first value picks the broken setup in the test's switch, and the second is the reason
    /// that the player must read in the status line.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "wrong password", "the mail server refused the game's login" },
        { "refused connection", "the mail server could not be reached" },
        { "never answers", "the mail server did not answer in time" },
        { "invalid address", "a mail address in the settings is not valid" },
        { "untrusted certificate", "the mail server's certificate is not trusted" },
        { "no STARTTLS", "the mail server does not offer a secure connection" },
        { "missing CA file", "the certificate authority file in the settings could not be read" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_send_keeps_the_balance_logs_the_error_without_the_password_and_tells_the_player(string failure, string reason)
    {
        // Only the row that needs it starts this server; for the others it is null, and disposing
        // null does nothing. Without a certificate the server cannot offer STARTTLS.
        await using var plain = failure == "no STARTTLS" ? await TestMailServer.StartAsync(null, Sender, Password) : null;
        using var silent = failure == "never answers" ? new TcpListener(IPAddress.Loopback, 0) : null;
        silent?.Start(); // takes connections and never says a word
        // Each arm spoils one thing and leaves the rest valid. The silent server gets a timeout of
        // 400 in place of 5000 to keep the test short.
        var settings = failure switch
        {
            "wrong password" => Settings() with { senderPass = Password + "-old" },
            "refused connection" => Settings(ClosedPort()),
            "never answers" => Settings(((IPEndPoint)silent!.LocalEndpoint).Port) with { SMTPTimeout = 400 },
            "invalid address" => Settings() with { receiveMail = "redeem at hazardsprint" },
            "untrusted certificate" => Settings() with { SMTPTrustedCAFile = _otherAuthorityFile },
            "no STARTTLS" => Settings(plain!.Port),
            "missing CA file" => Settings() with { SMTPTrustedCAFile = Path.Combine(_folder, "no-such-ca.pem") },
            _ => throw new ArgumentOutOfRangeException(nameof(failure)),
        };
        var panel = new DiamondsPanel(0, 8000, settings).Open();
        panel.EnterId("12345");

        panel.Click("Redeem8KButton");
        int frames = panel.RunUntil(() => !panel.Sending);

        Assert.Equal(8000, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        // The manager's own total has to match the store and the label, because later conversions
        // count on from it.
        Assert.Equal(8000, panel.Manager.totalPlayerDiamond);
        Assert.Equal("8000", panel.Diamonds);
        Assert.Equal($"Not sent: {reason}. No diamonds were spent.", panel.Status);
        var warning = Assert.Single(panel.Game.Log.LinesAt(LogLevel.Warning));
        // The log line names the exception type and a message that is not blank, so a maintainer
        // can find the cause that the player's short text leaves out.
        Assert.Matches(@"^The redeem mail was not sent: \w+Exception: \S", warning.Message);
        Assert.DoesNotContain(panel.Game.Log.Lines, l => l.Message.Contains(Password, StringComparison.Ordinal));
        Assert.Empty(_server.Received);
        Assert.True(panel.Control("Redeem8KButton").Interactable);
        // RunUntil counts the frames it ran. Several of them during the timeout show that the send
        // does not block the game loop.
        if (failure == "never answers") Assert.True(frames > 5, "the game went on drawing while the server kept silent");
    }

    [Fact]
    public void A_failed_send_and_then_a_conversion_writes_the_unchanged_diamonds_plus_the_converted_ones()
    {
        // The conversion adds to the total left by the failed send: 8000 + 4 = 8004. Had the total
        // stayed at the 0 it has while a mail is on its way, 4 would be written.
        var panel = new DiamondsPanel(100000, 8000, Settings(ClosedPort())).Open();
        panel.EnterId("12345");
        panel.Click("Redeem8KButton");
        panel.RunUntil(() => !panel.Sending);

        panel.Click("Convert4Button");

        Assert.Equal(8004, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal("8004", panel.Diamonds);
    }

    [Fact]
    public async Task The_ID_stays_set_for_later_redeems_and_a_closed_panel_still_takes_the_diamonds_when_the_mail_is_sent()
    {
        // Enough for two redeems of 8000. The balance goes from 16000 to 8000 and then to 0, with
        // the ID entered only once.
        var panel = new DiamondsPanel(0, 16000, Settings()).Open();
        panel.EnterId("999");
        panel.Click("Redeem8KButton");
        panel.Click("CloseButton");
        // The panel is closed here, so the result has to be taken up by the game's frames and not
        // by an open panel.
        panel.RunUntil(() => !panel.Sending);
        Assert.Equal(8000, panel.Preferences.GetInt(PreferenceKeys.Diamonds));

        panel.Open();
        Assert.Equal("8000", panel.Diamonds);
        Assert.Equal("Free Fire ID: 999", panel.IdShown);
        panel.Click("Redeem8KButton");
        panel.RunUntil(() => !panel.Sending);

        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        var mails = await _server.WaitForMessagesAsync(2, TimeSpan.FromSeconds(2));
        Assert.Equal(2, mails.Length);
        Assert.All(mails, m => Assert.EndsWith("Free Fire ID 999.", m.Message.TextBody!.TrimEnd('\r', '\n'), StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_mail_still_on_its_way_at_a_scene_reload_is_settled_as_it_is_sent_without_the_panel_opening()
    {
        // The server holds its answer for a second, long enough for the reload to happen while the
        // mail is still on its way.
        await using var slow = await TestMailServer.StartAsync(_certificates.Server, Sender, Password, answerDelay: TimeSpan.FromSeconds(1));
        var panel = new DiamondsPanel(0, 8000, Settings(slow.Port)).Open();
        panel.EnterId("12345");
        panel.Click("Redeem8KButton");
        panel.Click("CloseButton");

        // The player goes on to a race: the scene is reloaded while the server still holds the mail.
        panel.Game.Runtime.RequestReload();
        panel.Game.FinishReload();
        // The mailer belongs to the runtime and not to the scene, so a reload neither stops the
        // send nor loses its payment record.
        Assert.True(panel.Sending);
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(8000, panel.Preferences.GetInt(PreferenceKeys.RedeemPending));
        panel.Game.ChooseTrack(1);

        int savesBefore = panel.Preferences.SaveCount;
        panel.RunUntil(() => !panel.Sending);
        Assert.False(panel.IsOpen);
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.RedeemPending));
        Assert.True(panel.Preferences.SaveCount > savesBefore, "the frame that learnt of the sent mail saved the store");
        Assert.Single(slow.Received);
        // The log states the success once, although the scene that started the redeem is gone and
        // no panel is open.
        Assert.Equal(1, panel.Game.CountInfo("Redeem of 8000 diamonds sent for Free Fire ID 12345."));

        // Home from the race; the menu's panel shows the balance and how the request went.
        panel.Game.Controller.OnClickHomeButton();
        panel.Game.FinishReload();
        panel.Open();
        Assert.True(panel.IsOpen);
        Assert.Equal("0", panel.Diamonds);
        // The outcome is kept until a panel can show it, even across the second reload on the way
        // home.
        Assert.Equal("Sent! 8000 diamonds redeemed for Free Fire ID 12345.", panel.Status);
        Assert.True(panel.Control("Redeem8KButton").Interactable);
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
    }

    [Fact]
    public void A_send_that_fails_after_a_scene_reload_takes_nothing_and_the_next_panel_says_so()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // The short timeout still leaves room to request and finish the reload before the send
        // gives up.
        var settings = Settings(((IPEndPoint)silent.LocalEndpoint).Port) with { SMTPTimeout = 400 };
        var panel = new DiamondsPanel(0, 8000, settings).Open();
        panel.EnterId("12345");
        panel.Click("Redeem8KButton");
        panel.Game.Runtime.RequestReload();
        panel.Game.FinishReload();
        Assert.True(panel.Sending);

        panel.RunUntil(() => !panel.Sending);
        // The payment made at the click has been given back, although the scene it was made in no
        // longer exists.
        Assert.Equal(8000, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        var warning = Assert.Single(panel.Game.Log.LinesAt(LogLevel.Warning));
        Assert.StartsWith("The redeem mail was not sent: ", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(panel.Game.Log.Lines, l => l.Message.Contains(Password, StringComparison.Ordinal));

        panel.Open();
        Assert.Equal("8000", panel.Diamonds);
        Assert.Equal("Not sent: the mail server did not answer in time. No diamonds were spent.", panel.Status);
    }

    [Fact]
    public async Task A_game_stopped_once_the_server_has_the_mail_finds_its_diamonds_paid_at_the_next_start_and_says_it_may_have_been_sent()
    {
        // The server holds its answer: the game is stopped at the moment the mail is being accepted.
        await using var holding = await TestMailServer.StartAsync(_certificates.Server, Sender, Password, answerDelay: TimeSpan.FromSeconds(30));
        var store = Path.Combine(_folder, "stopped-" + Guid.NewGuid().ToString("N") + ".db");
        // Stays open while a second connection reads the same file, as a stopped game would leave
        // it without a last save.
        var stopped = new Platform.Services.Store.SqlitePreferences(store, new Platform.Services.Headless.MemoryLog());
        var panel = new DiamondsPanel(0, 8000, Settings(holding.Port), prefs: stopped).Open();
        panel.EnterId("12345");
        panel.Click("Redeem8KButton");
        // Waits until the server has the whole mail. Stopping earlier would test a redeem that
        // surely was not sent.
        Assert.Single(await holding.WaitForMessagesAsync(1, TimeSpan.FromSeconds(10)));
        Assert.True(panel.Sending);

        // The stopped game never saves again: the next start reads what the file holds now.
        using var next = new Platform.Services.Store.SqlitePreferences(store, new Platform.Services.Headless.MemoryLog());
        // The payment is already in the file although the send has not ended, so stopping the game
        // cannot give the diamonds back after a mail that went out.
        Assert.Equal(0, next.GetInt(PreferenceKeys.Diamonds));
        // Starts the harness directly, because DiamondsPanel would write its starting balances
        // over the stored ones. The start finds the pending 8000, warns, and clears the record
        // without refunding.
        var game = new Harness.GameHarness(next, redeem: Settings(holding.Port)).Start();
        Assert.Single(game.Log.LinesAt(LogLevel.Warning), w => w.Message.Contains("was interrupted", StringComparison.Ordinal));
        Assert.Equal(0, next.GetInt(PreferenceKeys.RedeemPending));
        Assert.Equal(0, next.GetInt(PreferenceKeys.Diamonds));

        game.Find(ScenePaths.ConvertButton).GetComponent<Platform.Ui.Button>()!.Click();
        game.Frame();
        Assert.Equal("The last redeem was interrupted and may have been sent, so its 8000 diamonds stay spent.",
            game.Find(DiamondsPanel.Root + "/Card/Status").GetComponent<Platform.Ui.Text>()!.Value);
        Assert.Equal("0", game.Find(DiamondsPanel.Root + "/Card/DiamondsBox/Value").GetComponent<Platform.Ui.Text>()!.Value);
        // Closed last, but before the fixture deletes the folder that holds the file.
        stopped.Dispose();
    }

    [Fact]
    public async Task A_line_that_breaks_after_the_whole_mail_reached_the_server_keeps_the_diamonds_paid_and_says_it_may_have_been_sent()
    {
        // The client gives up after 2500 while the answer takes 8 seconds, so the timeout falls
        // after the mail was handed over. A server that never spoke gives the diamonds back; here
        // the mail may have arrived, so they stay spent.
        await using var slow = await TestMailServer.StartAsync(_certificates.Server, Sender, Password, answerDelay: TimeSpan.FromSeconds(8));
        var panel = new DiamondsPanel(0, 8000, Settings(slow.Port) with { SMTPTimeout = 2500 }).Open();
        panel.EnterId("12345");
        panel.Click("Redeem8KButton");

        panel.RunUntil(() => !panel.Sending);
        Assert.Single(slow.Received);
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.Diamonds));
        // The record is cleared even though the outcome is unknown, so the next start does not
        // report the same redeem again.
        Assert.Equal(0, panel.Preferences.GetInt(PreferenceKeys.RedeemPending));
        Assert.Equal("The last redeem was interrupted and may have been sent, so its 8000 diamonds stay spent.", panel.Status);
    }

    /// <summary>
    /// The number is the balance found after the quit: an accepted mail leaves 8000 - 8000 = 0, and
    /// one that got no answer leaves all 8000.
    /// </summary>
    public static TheoryData<string, int> QuitCases() => new()
    {
        { "accepted", 0 },
        { "never answers", 8000 },
    };

    [Theory]
    [MemberData(nameof(QuitCases))]
    public async Task Quitting_while_a_mail_is_on_its_way_waits_for_it_and_saves_how_it_ended(string server, int diamondsLeft)
    {
        // Both servers run in both cases and the settings pick one. The delay of 600 milliseconds
        // keeps the accepted mail on its way when the game shuts down.
        await using var slow = await TestMailServer.StartAsync(_certificates.Server, Sender, Password, answerDelay: TimeSpan.FromMilliseconds(600));
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var settings = server == "accepted"
            ? Settings(slow.Port)
            : Settings(((IPEndPoint)silent.LocalEndpoint).Port) with { SMTPTimeout = 400 };
        var store = Path.Combine(_folder, "quit-" + Guid.NewGuid().ToString("N") + ".db");
        // The block closes this store before the file is opened again, so the balance checked
        // below comes from the disk.
        using (var prefs = new Platform.Services.Store.SqlitePreferences(store, new Platform.Services.Headless.MemoryLog()))
        {
            var panel = new DiamondsPanel(0, 8000, settings, prefs: prefs).Open();
            panel.EnterId("12345");
            panel.Click("Redeem8KButton");
            Assert.True(panel.Sending);

            // The window closes at once: the quit waits (bounded) for the mail and saves its result.
            panel.Game.Runtime.Shutdown();
            Assert.False(panel.Sending);
        }

        using var reopened = new Platform.Services.Store.SqlitePreferences(store, new Platform.Services.Headless.MemoryLog());
        Assert.Equal(diamondsLeft, reopened.GetInt(PreferenceKeys.Diamonds));
        // The slow server counts a mail only in the accepted case. In the other the game spoke to
        // the silent listener, so the count is 0.
        Assert.Equal(server == "accepted" ? 1 : 0, slow.Received.Count);
    }

    /// <summary>
    /// Gives a port on which nothing listens: port 0 lets the system choose a free one, and
    /// stopping the listener closes it again, so a connection to it is refused at once and does not
    /// run into the timeout.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
