using HazardSprint.Game.Shop;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>
/// Holds the reward state of the scene: the coin reward a rewarded video is pending for, and the car shop's
/// cool-down, which hides the shop's reward control for a minute of game time after a shop reward.
/// </summary>
public class AdMobManager : Behaviour
{
    /// <summary>The reward state of the loaded scene.</summary>
    public static AdMobManager? instance;

    /// <summary>The shop's reward-video control.</summary>
    public GameObject? rewardAdsButtonShop;

    /// <summary>True while the shop's cool-down runs.</summary>
    public bool isRewardAdsInShop;

    /// <summary>Seconds of game time left of the shop's cool-down.</summary>
    public float timeToShowAdsShop = 60f;

    /// <summary>The coin reward the next rewarded video is watched for.</summary>
    public RewardType rewardOption = RewardType.Earn_500;

    /// <summary>The car shop, whose balance is shown again after a shop reward.</summary>
    public CarShopScript? carShopScript;

    /// <summary>Shown in the reward control's place while the cool-down runs: when the offer comes back.</summary>
    public Text? comeBackText;

    private int _comeBackShown = -1;

    // The cool-down is written to the log when it starts, not on each of its frames: a line per frame would push
    // the useful lines out of the rotating log.
    private bool _cooldownLogged;

    /// <inheritdoc/>
    protected override void Start()
    {
        instance = this;
    }

    /// <summary>Every frame: the shop's cool-down runs down and, at its end, the reward control comes back.</summary>
    protected override void Update()
    {
        if (!isRewardAdsInShop)
        {
            _cooldownLogged = false;
            ShowComeBack(-1);
            return;
        }

        if (!_cooldownLogged)
        {
            Log.Info("Reward In Shop");
            _cooldownLogged = true;
        }

        timeToShowAdsShop -= Time.DeltaTime;
        if (timeToShowAdsShop <= 0f)
        {
            isRewardAdsInShop = false;
            _cooldownLogged = false;
            ShowComeBack(-1);
            rewardAdsButtonShop!.SetActive(true);
            return;
        }

        ShowComeBack((int)MathF.Ceiling(timeToShowAdsShop));
    }

    /// <summary>"Free coins again in 0:42": the words when the offer comes back, in whole seconds; hidden for -1.</summary>
    public static string ComeBackLine(int seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Free coins again in {seconds / 60}:{seconds % 60:00}");

    private void ShowComeBack(int seconds)
    {
        // Written when the whole second changes, not in every frame.
        if (comeBackText is null || seconds == _comeBackShown) return;
        _comeBackShown = seconds;
        comeBackText.GameObject.SetActive(seconds >= 0);
        if (seconds >= 0) comeBackText.Value = ComeBackLine(seconds);
    }
}
