using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>
/// The promotion panel: shows one of a list of other free games (title and icon), moves on to the next every 5 to
/// 9 whole seconds of game time, wrapping round, and opens the shown game's page when the panel is clicked.
/// With no entries the panel hides itself.
/// </summary>
public class PictureAds : Behaviour
{
    /// <summary>Fewest whole seconds an entry stays.</summary>
    public const int MinSeconds = 5;

    /// <summary>Most whole seconds an entry stays.</summary>
    public const int MaxSeconds = 9;

    /// <summary>The entries, in the order they are shown.</summary>
    public List<GameDetail> gamesAds = new();

    /// <summary>Shows the entry's icon.</summary>
    public Image? imageIcon;

    /// <summary>Shows the entry's title.</summary>
    public Text? titleGame;

    /// <summary>Index of the entry shown.</summary>
    public int currentAds;

    /// <summary>Seconds until the next entry.</summary>
    public float countDownToChange;

    /// <summary>The panel's control, greyed while the shown entry has no address to open.</summary>
    public Button? adsButton;

    private LinkColors _ownColors;

    /// <inheritdoc />
    protected override void Start()
    {
        _ownColors = LinkColors.Of(adsButton, titleGame);
        if (gamesAds.Count == 0)
        {
            Log.Info("The promotion panel has no games to show; it stays hidden.");
            GameObject.SetActive(false);
            return;
        }

        countDownToChange = RandomTimeChange();
        currentAds = Random.Range(0, gamesAds.Count);
        ShowAds();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (gamesAds.Count == 0) return;
        countDownToChange -= Time.DeltaTime;
        if (countDownToChange > 0f) return;
        ShowAds();
        countDownToChange = RandomTimeChange();
    }

    /// <summary>Moves on to the next entry (after the last comes the first) and shows it.</summary>
    public void ShowAds()
    {
        if (gamesAds.Count == 0) return;
        currentAds = (currentAds + 1) % gamesAds.Count;
        var entry = gamesAds[currentAds];
        if (titleGame is not null) titleGame.Value = entry.nameGame;
        if (imageIcon is not null) imageIcon.Picture = entry.iconGame;
        Links.ShowAvailability(adsButton, titleGame, _ownColors, Links.IsAvailable(entry.url));
    }

    /// <summary>Opens the page of the game shown.</summary>
    public void ClickAdsEvent()
    {
        var entry = GetGameDetail();
        Links.Open(Device, Log, entry.url, $"Promotion panel ({entry.nameGame})", "its entry");
    }

    /// <summary>
    /// The entry a click refers to: the first entry whose title is the shown entry's title (so of two entries with
    /// one title, the earlier one), or an empty entry when none is shown.
    /// </summary>
    public GameDetail GetGameDetail()
    {
        if ((uint)currentAds >= (uint)gamesAds.Count) return new GameDetail();
        var shown = gamesAds[currentAds].nameGame;
        foreach (var entry in gamesAds)
        {
            if (entry.nameGame == shown) return entry;
        }

        return new GameDetail();
    }

    /// <summary>A whole number of seconds from 5 to 9, each as likely.</summary>
    public int RandomTimeChange() => Random.Range(MinSeconds, MaxSeconds + 1);
}
