using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Ui;
using MimeKit;

namespace HazardSprint.Game.Shop;

/// <summary>
/// The diamonds panel: converts coins into diamonds and redeems diamonds by a mail that names the player's
/// Free Fire ID. The mail is sent off the frame loop; the panel keeps drawing, says that the request is on its
/// way and takes no second redeem until it ends. The diamonds are paid when the mail is started (see
/// <see cref="RedeemMailer"/>, which applies the result on the frame loop, even after the scene was reloaded); a
/// mail the server did not accept gives them back. The panel then says how it went, or does when it next opens.
/// The working copies are refreshed from the balances' owner before every action, so a copy taken when the panel
/// opened never decides or overwrites anything.
/// </summary>
public class ConvertRedeemManager : Behaviour
{
    /// <summary>The subject of every redeem mail.</summary>
    public const string MailSubject = "Redeem Diamond";

    /// <summary>Most digits a Free Fire ID may have.</summary>
    public const int MaxIdLength = 20;

    private static readonly WaitForSeconds NotEnoughWait = new(1f);

    /// <summary>The scene's diamonds panel, set when its object is created.</summary>
    public static ConvertRedeemManager? Instance;

    /// <summary>Host name of the mail server (from the settings).</summary>
    [NotSceneData]
    public string SMTPHost = "";

    /// <summary>The sender's address, also the user name at the mail server (from the settings).</summary>
    [NotSceneData]
    public string senderMail = "";

    /// <summary>The sender account's password (from the settings); never logged or shown.</summary>
    [NotSceneData]
    public string senderPass = "";

    /// <summary>Where redeem mails go (from the settings).</summary>
    [NotSceneData]
    public string receiveMail = "";

    /// <summary>Shows the coin balance.</summary>
    public Text? coinsTextMesh;

    /// <summary>Shows the diamond balance.</summary>
    public Text? diamondTextMesh;

    /// <summary>Shown for 1 s when a balance is too low.</summary>
    public GameObject? panelNotEnoughMoney;

    /// <summary>The panel's working copy of "Coins".</summary>
    public int totalPlayerCoins;

    /// <summary>The panel's working copy of "Diamonds".</summary>
    public int totalPlayerDiamond;

    /// <summary>The player's ID in Free Fire; null until one is entered.</summary>
    public string? playerFreeFireID;

    /// <summary>Says which ID a redeem will name.</summary>
    public Text? freeFireIdText;

    /// <summary>Says how the last request went (sending, sent, not sent, not set up, a refused ID).</summary>
    public Text? statusText;

    /// <summary>The text inside the not-enough panel: coins or diamonds.</summary>
    public Text? notEnoughText;

    /// <summary>The two redeem controls: not pressable while a request is being sent.</summary>
    public Button[] redeemButtons = [];

    /// <summary>The redeem controls' cost lines: they say when redeeming is not set up.</summary>
    public Text[] redeemNotes = [];

    /// <summary>What the cost lines say when redeeming is not set up.</summary>
    public string notSetUpNote = "Redeeming is not set up";

    /// <summary>Colour of the status line for a request on its way.</summary>
    public Color statusInfoColor = new(0.36f, 0.38f, 0.52f);

    /// <summary>Colour of the status line for a sent request.</summary>
    public Color statusGoodColor = new(0.10f, 0.58f, 0.28f);

    /// <summary>Colour of the status line for a request not sent or refused.</summary>
    public Color statusBadColor = new(0.80f, 0.22f, 0.30f);

    private readonly Dictionary<Text, string> _sceneNotes = new();
    private RedeemSettings _settings = new();
    private RedeemMailer? _mailer;
    private Balances? _balances;
    private bool _watching;

    /// <summary>True while a redeem mail is being sent (from this scene or an earlier one).</summary>
    public bool IsSending => _mailer?.IsSending ?? false;

    private Balances Owner => _balances ??= Balances.For(Runtime!);

    /// <summary>True when the mail account is fully set up.</summary>
    public bool IsRedeemSetUp =>
        SMTPHost.Length > 0 && senderMail.Length > 0 && senderPass.Length > 0 && receiveMail.Length > 0;

    /// <inheritdoc />
    protected override void Awake()
    {
        Instance = this;
        _settings = Runtime?.Services.Extra.Find<RedeemSettings>() ?? new RedeemSettings();
        _mailer = Runtime is null ? null : RedeemMailer.For(Runtime);
        _balances = Runtime is null ? null : Balances.For(Runtime);
        SMTPHost = _settings.SMTPHost;
        senderMail = _settings.senderMail;
        senderPass = _settings.senderPass;
        receiveMail = _settings.receiveMail;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        GetCoinsAndDiamond();
        DisplayText();
        ShowSetUp();
        ShowId();
        if (IsSending)
        {
            ShowSending();
            Watch();
        }
        else if (_mailer?.TakeOutcome() is { } outcome)
        {
            // A mail that ended while no panel was open (the scene may have been reloaded since): say how it went.
            Tell(outcome);
        }
    }

    /// <summary>Every frame while the panel is open: the Home key's test aid, for developers only.</summary>
    protected override void Update()
    {
        if (_settings.DeveloperMode && Input.IsKeyPressed(Key.Home)) AddMoney();
    }

    /// <summary>Copies "Coins" and "Diamonds" into the working copies (each reads 0 when absent).</summary>
    public void GetCoinsAndDiamond()
    {
        var owner = Owner;
        Log.Info(owner.HasDiamonds ? "True" : "False");
        // Each balance reads 0 when absent: a store seeded by a level start has coins but no diamonds yet.
        totalPlayerCoins = owner.Coins;
        totalPlayerDiamond = owner.Diamonds;
    }

    /// <summary>Shows both balances in plain decimal.</summary>
    public void DisplayText()
    {
        if (coinsTextMesh is not null) coinsTextMesh.Value = totalPlayerCoins.ToString(CultureInfo.InvariantCulture);
        if (diamondTextMesh is not null) diamondTextMesh.Value = totalPlayerDiamond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Converts coins into diamonds: 4 for 100000 coins, 10 for 200000.</summary>
    public void RedeemCoins(int index)
    {
        if (!IsEnoughCoins((ConvertOption)index, out var diamonds, out var cost)) return;
        // The balances as they are now: a spend since the panel opened counts.
        var result = Owner.Convert(cost, diamonds);
        GetCoinsAndDiamond();
        DisplayText();
        if (result == ConversionResult.NotEnoughCoins)
        {
            StartNotEnough("Not enough coins");
        }
        else if (result == ConversionResult.DiamondsFull)
        {
            Say($"You hold the most diamonds the game can keep ({Balances.Largest}); redeem some before converting more.");
        }
    }

    /// <summary>
    /// Takes the field's text as the player's Free Fire ID and clears the field. An ID is 1 to 20 digits;
    /// anything else is refused and leaves no ID set.
    /// </summary>
    public void SetFreeFireID(InputField field)
    {
        if (field is null) return;
        var text = field.Value.Trim();
        field.Value = "";
        playerFreeFireID = null;
        if (text.Length == 0)
        {
            Say("Type your Free Fire ID first.");
        }
        else if (text.Length > MaxIdLength || !text.All(char.IsAsciiDigit))
        {
            Say($"A Free Fire ID is digits only, at most {MaxIdLength}.");
        }
        else
        {
            playerFreeFireID = text;
            Say("");
            ShowSetUp();
        }

        ShowId();
    }

    /// <summary>Redeems 8000 (8) or 25000 (25) diamonds by a mail that names the player's Free Fire ID.</summary>
    public void RedeemDiamond(int index)
    {
        if (!isEnoughDiamond((RedeemDiamondOption)index, out var cost)) return;
        if (IsSending || _mailer is null) return; // one request at a time
        if (!IsRedeemSetUp)
        {
            Say("Redeeming is not set up in this game, so nothing was sent and no diamonds were spent.");
            return;
        }

        GetCoinsAndDiamond();
        DisplayText();
        if (totalPlayerDiamond < cost)
        {
            StartNotEnough("Not enough diamonds");
            return;
        }

        if (string.IsNullOrEmpty(playerFreeFireID)) return;

        if (!MailboxAddress.TryParse(senderMail, out var from) || !MailboxAddress.TryParse(receiveMail, out var to))
        {
            Fail(new FormatException("The sender or recipient address in the settings is not a valid e-mail address."));
            return;
        }

        var body = string.Format(CultureInfo.InvariantCulture, "I Have Reach {0} Diamond", cost)
            + " This My Free Fire ID " + playerFreeFireID + ".";
        var host = SMTPHost;
        var password = senderPass;
        var caFile = _settings.SMTPTrustedCAFile;
        var port = _settings.SMTPPort;
        var timeout = _settings.SMTPTimeout;
        // The send waits on the network: it runs off the frame loop, which only looks at it once a frame.
        // The mailer pays the diamonds and records the redeem before it starts the send.
        Task StartSend() => Task.Run(async () =>
        {
            using var authority = caFile.Length == 0 ? null : LoadAuthority(caFile);
            var connection = new MailConnection { Port = port, TimeoutMilliseconds = timeout, TrustedAuthority = authority };
            await EmailFactory.SendEmail(host, from, password, to, MailSubject, body, connection).ConfigureAwait(false);
        });
        if (!_mailer.Begin(StartSend, cost, playerFreeFireID, password))
        {
            StartNotEnough("Not enough diamonds");
            return;
        }

        Log.Info($"Sending a redeem of {cost} diamonds for Free Fire ID {playerFreeFireID}.");
        GetCoinsAndDiamond();
        DisplayText();
        ShowSending();
        Watch();
    }

    /// <summary>The diamonds and coins of a conversion option; false (0 and 200000) for an unknown one.</summary>
    public bool IsEnoughCoins(ConvertOption option, out int totalDiamond, out int coinsNeeded)
    {
        switch (option)
        {
            case ConvertOption.DiamondFour:
                totalDiamond = 4;
                coinsNeeded = 100000;
                return true;
            case ConvertOption.DiamondTen:
                totalDiamond = 10;
                coinsNeeded = 200000;
                return true;
            default:
                totalDiamond = 0;
                coinsNeeded = 200000;
                return false;
        }
    }

    /// <summary>The diamonds a redeem option costs; false (0) for an unknown one.</summary>
    public bool isEnoughDiamond(RedeemDiamondOption option, out int diamondNeeded)
    {
        switch (option)
        {
            case RedeemDiamondOption.Redeem8K:
                diamondNeeded = 8000;
                return true;
            case RedeemDiamondOption.Redeem25K:
                diamondNeeded = 25000;
                return true;
            default:
                diamondNeeded = 0;
                return false;
        }
    }

    /// <summary>Shows the not-enough panel for 1 s of game time.</summary>
    public IEnumerator NotEnoughDisplay()
    {
        panelNotEnoughMoney?.SetActive(true);
        yield return NotEnoughWait;
        panelNotEnoughMoney?.SetActive(false);
    }

    /// <summary>A test aid: adds 10000 coins and 8000 diamonds to the store and shows them.</summary>
    public void AddMoney()
    {
        Owner.Add(10000, 8000);
        GetCoinsAndDiamond();
        DisplayText();
    }

    /// <summary>
    /// Looks at the mail on its way, once a frame, and tells its result when it has one. The store was already
    /// brought up to date by the mailer earlier in the same frame.
    /// </summary>
    public void CheckRedeemSend()
    {
        _watching = false;
        if (IsSending)
        {
            Watch();
            return;
        }

        if (_mailer?.TakeOutcome() is { } outcome) Tell(outcome);
        ShowSetUp();
    }

    private void Tell(RedeemOutcome outcome)
    {
        GetCoinsAndDiamond();
        DisplayText();
        if (outcome.Sent)
        {
            Say($"Sent! {outcome.Cost} diamonds redeemed for Free Fire ID {outcome.Id}.", good: true);
        }
        else if (outcome.MaybeSent)
        {
            Say($"The last redeem was interrupted and may have been sent, so its {outcome.Cost} diamonds stay spent.");
        }
        else
        {
            Say($"Not sent: {RedeemFailure.ForPlayer(outcome.Error!)}. No diamonds were spent.");
        }
    }

    private void Fail(Exception error)
    {
        Log.Warning("The redeem mail was not sent: " + RedeemFailure.ForLog(error, senderPass));
        Say($"Not sent: {RedeemFailure.ForPlayer(error)}. No diamonds were spent.");
        ShowSetUp();
    }

    private void Watch()
    {
        if (_watching) return;
        _watching = true;
        // A scheduled call also runs while the panel is closed, so the result is applied all the same.
        Invoke(nameof(CheckRedeemSend), 0f);
    }

    private void StartNotEnough(string what)
    {
        if (notEnoughText is not null) notEnoughText.Value = what;
        StartSequence(nameof(NotEnoughDisplay), NotEnoughDisplay());
    }

    private void ShowSending()
    {
        Say("Sending your request...", good: null);
        foreach (var button in redeemButtons) if (button is not null) button.Interactable = false;
    }

    private void ShowSetUp()
    {
        bool ready = IsRedeemSetUp;
        foreach (var button in redeemButtons) if (button is not null) button.Interactable = !IsSending;
        foreach (var note in redeemNotes)
        {
            if (note is null) continue;
            note.Value = ready ? NoteOf(note) : notSetUpNote;
        }

        if (!ready && statusText is not null && statusText.Value.Length == 0)
        {
            Say("Redeeming is not set up in this game: the mail account is missing from its settings.");
        }
    }

    private string NoteOf(Text note)
    {
        if (!_sceneNotes.TryGetValue(note, out var text)) _sceneNotes[note] = text = note.Value;
        return text;
    }

    private void ShowId()
    {
        if (freeFireIdText is null) return;
        freeFireIdText.Value = string.IsNullOrEmpty(playerFreeFireID)
            ? "No Free Fire ID set"
            : "Free Fire ID: " + playerFreeFireID;
    }

    private void Say(string text, bool? good = false)
    {
        if (statusText is null) return;
        statusText.Value = text;
        statusText.Color = good switch { true => statusGoodColor, false => statusBadColor, null => statusInfoColor };
    }

    private static X509Certificate2 LoadAuthority(string path)
    {
        try
        {
            return X509CertificateLoader.LoadCertificateFromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new AuthorityFileException($"The certificate authority file '{path}' could not be read ({e.Message}).", e);
        }
    }
}
