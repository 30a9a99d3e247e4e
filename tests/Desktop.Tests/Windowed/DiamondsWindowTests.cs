using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Shop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The diamonds panel in the real window: opened from the menu, an ID typed in, a redeem sent to a mail server in
/// this test process (STARTTLS, the test's own certificate authority named in the settings), the balance falling.
/// </summary>
public sealed class DiamondsWindowTests : IDisposable
{
    private const string Sender = "game@hazardsprint.test";
    private const string Password = "Pw-Window!7q";
    private const string Recipient = "redeem@hazardsprint.test";
    private const string Panel = ScenePaths.DiamondsPanel;

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-diamonds-" + Guid.NewGuid().ToString("N"));

    public DiamondsWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public async Task A_redeem_from_the_window_sends_the_mail_and_the_diamond_balance_falls()
    {
        using var certificates = TestCertificates.Create();
        await using var server = await TestMailServer.StartAsync(certificates.Server, Sender, Password);
        Directory.CreateDirectory(_dataDir);
        var authority = certificates.WriteAuthorityPem(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), $$"""
            {
              "InternetCheckUrl": "http://127.0.0.1:9/",
              "SMTPHost": "127.0.0.1",
              "SMTPPort": {{server.Port}},
              "senderMail": "{{Sender}}",
              "senderPass": "{{Password}}",
              "receiveMail": "{{Recipient}}",
              "SMTPTrustedCAFile": "{{authority}}"
            }
            """);
        // A store already played on: 100000 coins and 8000 diamonds.
        using (var store = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog()))
        {
            store.SetInt("FirstTime", 1);
            store.SetInt("CurrentSelectedCar", 0);
            store.SetInt("Coins", 100000);
            store.SetInt("Diamonds", 8000);
            store.Save();
        }

        var open = MenuLayout.Read(ContentRoot, ScenePaths.ConvertButton, 1280, 720);
        var field = MenuLayout.Rect(ContentRoot, Panel + "/Card/IdField", 1280, 720, show: Panel);
        var setId = MenuLayout.Read(ContentRoot, Panel + "/Card/SetIdButton", 1280, 720, show: Panel);
        var redeem = MenuLayout.Read(ContentRoot, Panel + "/Card/Redeem8KButton", 1280, 720, show: Panel);
        var balances = MenuLayout.Rects(ContentRoot, 1280, 720, [Panel], Panel + "/Card/CoinsBox/Value", Panel + "/Card/DiamondsBox/Value");

        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        // A picture is taken only from a drawn frame: the menu is up by then (the offline note lets presses through).
        game.Capture("diamonds-start");
        game.Click(open.Centre.X, open.Centre.Y);
        game.MoveTo(2, 2);

        var (beforePath, before) = Keep(game.Capture("diamonds-before"));
        // The redeem control is drawn in its own colour: the panel is open over the menu.
        AssertColour(before, redeem.Centre.X, redeem.Centre.Y - (int)(redeem.Height / 2) + 4, redeem.Normal, beforePath);

        game.Click((int)(field.X + 40), (int)(field.Y + field.Height / 2));
        game.TypeKeys("12345");
        game.Click(setId.Centre.X, setId.Centre.Y);
        game.Click(redeem.Centre.X, redeem.Centre.Y);
        game.MoveTo(2, 2);

        var mails = await server.WaitForMessagesAsync(1, TimeSpan.FromSeconds(20));
        var mail = Assert.Single(mails);
        Assert.Equal("Redeem Diamond", mail.Message.Subject);
        Assert.Equal("I Have Reach 8000 Diamond This My Free Fire ID 12345.", mail.Message.TextBody!.TrimEnd('\r', '\n'));
        Assert.Equal(Sender, mail.LoginUser);
        Assert.True(mail.Encrypted);
        Assert.True(game.WaitForLog("Redeem of 8000 diamonds sent for Free Fire ID 12345."), "The game did not take the diamonds. Output:\n" + game.Output);
        Thread.Sleep(500);
        var (afterPath, after) = Keep(game.Capture("diamonds-after"));
        Assert.True(after.DistinctColours() > 20, $"The picture {afterPath} is (nearly) a single colour.");
        // The diamond balance is drawn anew ("8000" became "0"); the coin balance beside it is the same picture.
        Assert.True(Differing(before, after, balances[1]) > 40, $"The diamond balance looks the same in {beforePath} and {afterPath}.");
        Assert.Equal(0, Differing(before, after, balances[0]));

        Assert.Equal(0, game.Stop());
        Assert.DoesNotContain(Password, game.ReadLog(), StringComparison.Ordinal);
        Assert.DoesNotContain(Password, game.Output, StringComparison.Ordinal);
        using var saved = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog());
        Assert.Equal(0, saved.GetInt("Diamonds"));
        Assert.Equal(100000, saved.GetInt("Coins"));
    }

    [WindowFact]
    public async Task A_redeem_still_on_its_way_when_a_race_starts_or_the_game_quits_takes_the_diamonds_once_sent()
    {
        using var certificates = TestCertificates.Create();
        // The server holds every mail for a few seconds before it accepts it.
        await using var server = await TestMailServer.StartAsync(certificates.Server, Sender, Password, answerDelay: TimeSpan.FromSeconds(3));
        Directory.CreateDirectory(_dataDir);
        WriteMailSettings(server.Port, certificates.WriteAuthorityPem(_dataDir));
        WriteStore(coins: 0, diamonds: 16000);
        var open = MenuLayout.Read(ContentRoot, ScenePaths.ConvertButton, 1280, 720);
        var multi = MenuLayout.Read(ContentRoot, ScenePaths.MultiPlayerButton, 1280, 720);
        var close = MenuLayout.Read(ContentRoot, Panel + "/Card/CloseButton", 1280, 720, show: Panel);

        // A redeem, the panel closed and a race started while the mail is still with the server.
        using (var game = GameProcess.Start(_dataDir))
        {
            Redeem8000(game, open);
            game.Click(close.Centre.X, close.Centre.Y);
            game.Click(multi.Centre.X, multi.Centre.Y);
            Assert.True(game.WaitForLog("Start Normal Level"), "The race did not start. Log:\n" + game.ReadLog());
            Assert.DoesNotContain("Redeem of 8000 diamonds sent", game.ReadLog());
            Assert.True(game.WaitForLog("Redeem of 8000 diamonds sent for Free Fire ID 12345."), "The diamonds were not taken during the race. Log:\n" + game.ReadLog());
            Keep(game.Capture("diamonds-taken-during-race"));
            // Killed at once: only what was saved counts, and the frame that learnt of the mail saved.
            game.Kill();
        }

        Assert.Equal(8000, ReadDiamonds());
        Assert.Single(server.Received);

        // A redeem, then the window closed at once: the quit waits for the mail and saves what it took.
        using (var game = GameProcess.Start(_dataDir))
        {
            Redeem8000(game, open);
            Assert.True(game.WaitForLog("Sending a redeem of 8000 diamonds"), "No redeem was sent. Log:\n" + game.ReadLog());
            Assert.Equal(0, game.Stop());
            Assert.Contains("Redeem of 8000 diamonds sent for Free Fire ID 12345.", game.ReadLog());
        }

        Assert.Equal(0, ReadDiamonds());
        Assert.Equal(2, server.Received.Count);
    }

    [WindowFact]
    public async Task A_game_killed_as_the_server_accepts_a_redeem_finds_the_diamonds_paid_at_the_next_start_and_says_it_may_have_been_sent()
    {
        using var certificates = TestCertificates.Create();
        // The server takes the whole mail and holds its answer: the kill comes at the moment of acceptance.
        await using var server = await TestMailServer.StartAsync(certificates.Server, Sender, Password, answerDelay: TimeSpan.FromSeconds(60));
        Directory.CreateDirectory(_dataDir);
        WriteMailSettings(server.Port, certificates.WriteAuthorityPem(_dataDir));
        WriteStore(coins: 0, diamonds: 8000);
        var open = MenuLayout.Read(ContentRoot, ScenePaths.ConvertButton, 1280, 720);

        using (var game = GameProcess.Start(_dataDir))
        {
            Redeem8000(game, open);
            Assert.Single(await server.WaitForMessagesAsync(1, TimeSpan.FromSeconds(20)));
            game.Kill();
        }

        // The mail may have gone out: its diamonds were paid before it left, and stay paid.
        Assert.Equal(0, ReadDiamonds());
        using (var game = GameProcess.Start(_dataDir))
        {
            game.WaitForWindow();
            Assert.True(game.WaitForLog("was interrupted"), "The start did not find the pending redeem. Log:\n" + game.ReadLog());
            game.Capture("diamonds-after-kill-start");
            game.Click(open.Centre.X, open.Centre.Y);
            game.MoveTo(2, 2);
            Thread.Sleep(300);
            Keep(game.Capture("diamonds-after-kill-panel"));
            Assert.Equal(0, game.Stop());
        }

        Assert.Equal(0, ReadDiamonds());
        Assert.Single(server.Received);
    }

    private void WriteMailSettings(int port, string authority) =>
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), $$"""
            {
              "InternetCheckUrl": "http://127.0.0.1:9/",
              "SMTPHost": "127.0.0.1",
              "SMTPPort": {{port}},
              "senderMail": "{{Sender}}",
              "senderPass": "{{Password}}",
              "receiveMail": "{{Recipient}}",
              "SMTPTrustedCAFile": "{{authority}}"
            }
            """);

    private void WriteStore(int coins, int diamonds)
    {
        using var store = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog());
        store.SetInt("FirstTime", 1);
        store.SetInt("CurrentSelectedCar", 0);
        store.SetInt("Coins", coins);
        store.SetInt("Diamonds", diamonds);
        store.Save();
    }

    private int ReadDiamonds()
    {
        using var saved = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog());
        return saved.GetInt("Diamonds");
    }

    /// <summary>On the start menu: opens the panel, sets the ID 12345 and presses Redeem 8000.</summary>
    private static void Redeem8000(GameProcess game, MenuButton open)
    {
        var field = MenuLayout.Rect(ContentRoot, Panel + "/Card/IdField", 1280, 720, show: Panel);
        var setId = MenuLayout.Read(ContentRoot, Panel + "/Card/SetIdButton", 1280, 720, show: Panel);
        var redeem = MenuLayout.Read(ContentRoot, Panel + "/Card/Redeem8KButton", 1280, 720, show: Panel);
        game.WaitForWindow();
        // A picture is taken only from a drawn frame: the menu is up once it comes.
        game.Capture("diamonds-in-flight-start");
        game.Click(open.Centre.X, open.Centre.Y);
        game.Click((int)(field.X + 40), (int)(field.Y + field.Height / 2));
        game.TypeKeys("12345");
        game.Click(setId.Centre.X, setId.Centre.Y);
        game.Click(redeem.Centre.X, redeem.Centre.Y);
    }

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    /// <summary>How many pixels of <paramref name="area"/> differ between two pictures.</summary>
    private static int Differing(PngPixels first, PngPixels second, Platform.Ui.UiRect area)
    {
        int count = 0;
        for (int y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (int x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                var (r1, g1, b1) = first[x, y];
                var (r2, g2, b2) = second[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) count++;
            }
        }

        return count;
    }

    private static void AssertColour(PngPixels picture, int x, int y, (int R, int G, int B) expected, string path)
    {
        var (r, g, b) = picture[x, y];
        Assert.True(Math.Abs(r - expected.R) < 24 && Math.Abs(g - expected.G) < 24 && Math.Abs(b - expected.B) < 24,
            $"At ({x}, {y}) of {path} the colour is ({r}, {g}, {b}), not ({expected.R}, {expected.G}, {expected.B}).");
    }
}
