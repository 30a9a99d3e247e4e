using System.Collections;
using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// The result screen. Every activation opens it again: the screen fades in, the finish order is laid out in the
/// two-racer or three-racer layout, the next-race or retry variant is chosen, the level title is typed out, the
/// stars are revealed by the player's crash count, and the button row shows one second after the opening.
/// </summary>
public class LevelCompleteUIScript : Behaviour
{
    /// <summary>The game controller; the stars read its bonus flag.</summary>
    public GameController? GC;

    /// <summary>Racer names of the multi-player track: the scene's entries, then each look the lobby revealed.</summary>
    public List<string> Names = new(4);

    /// <summary>The finish order: each racer's name as it was entered, first finisher first ("Player" is the player).</summary>
    public List<string> LevelFinishNames = new(4);

    /// <summary>The two-racer layout.</summary>
    public GameObject? TwoPlayers;

    /// <summary>First and second name of the two-racer layout.</summary>
    public Text? TwoPMode_NameA, TwoPMode_NameB;

    /// <summary>The three-racer layout; switched off after bonus races.</summary>
    public GameObject? ThreePlayers;

    /// <summary>Texts of the three-racer layout that keep their scene texts (the place labels).</summary>
    public Text? ThreePMode_NameA, ThreePMode_NameB, ThreePMode_NameC;

    /// <summary>First, second and third name shown.</summary>
    public Text? NameA, NameB, NameC;

    /// <summary>Hidden when the screen opens, shown one second later whatever the outcome.</summary>
    public GameObject? NextRaceButton;

    /// <summary>The level number the title uses (written by the opponent search).</summary>
    public Text? CurrentLevel;

    /// <summary>The label the opponent search writes the next level's number into.</summary>
    public Text? NextLevel;

    /// <summary>The next-race button, shown only when the player's racer came first.</summary>
    public GameObject? NextRaceBtn;

    /// <summary>The retry button, shown when the player's racer did not come first.</summary>
    public GameObject? RetryBtn;

    /// <summary>The next-level loading bar, running only when the player's racer came first.</summary>
    public Animator? LevelLoadingBar;

    /// <summary>"+" and the race's coins, written by every coin pickup.</summary>
    public Text? CoinsEarned;

    /// <summary>The typed level title.</summary>
    public Text? LevelNumberCompleted;

    /// <summary>Fades the whole screen.</summary>
    public CanvasGroup? CG;

    /// <summary>The star images, revealed in index order.</summary>
    public GameObject[] Stars = Array.Empty<GameObject>();

    /// <summary>Under the title: the player's place after a lost race ("You finished 3rd"), empty after a win.</summary>
    public Text? FinishPlaceText;

    // One wait for every step of the fade, so the fade makes no wait objects.
    private readonly WaitForSeconds xx = new(0.05f);

    /// <summary>The opening, on every activation of the screen.</summary>
    protected override void OnEnable()
    {
        StartSequence(nameof(UIAlphaIncrease), UIAlphaIncrease());
        NextRaceButton!.SetActive(false);
        SetUI();
        Invoke(nameof(EnableNextRaceButton), 1f);
        // The fade's first step has raised the alpha already: start the visible fade from nothing.
        CG!.Alpha = 0f;
        ShowLevelNumeberAnimatedText();
        StartSequence(nameof(ShowStars), ShowStars());
    }

    /// <summary>Writes the names into the layouts and chooses the next-race or the retry variant.</summary>
    public void SetUI()
    {
        if (!GameController.RacingAlone && !GameController.BonusLevelStatic)
        {
            // The lobby lists only the looks it revealed: entries it did not reach leave their texts as they are.
            if (Names.Count > 1) NameB!.Value = Names[1];
            if (Names.Count > 2) NameC!.Value = Names[2];
        }

        var order = LevelFinishNames;
        if (order.Count == 2)
        {
            TwoPlayers!.SetActive(true);
            NameA!.Value = order[0];
            NameC!.Value = order[1];
            TwoPMode_NameA!.Value = order[0];
            TwoPMode_NameB!.Value = order[1];
        }

        if (order.Count == 3)
        {
            Log.Info("ASSSSSSSSSSSSSSSSSSSSSSDDDDasdasdasd");
            ThreePlayers!.SetActive(true);
            NameA!.Value = order[0];
            NameB!.Value = order[1];
            NameC!.Value = order[2];
        }

        // An empty order (nobody entered) is no win.
        bool won = order.Count > 0 && string.Equals(order[0], "Player", StringComparison.Ordinal);
        NextRaceBtn!.SetActive(won);
        RetryBtn!.SetActive(!won);
        LevelLoadingBar!.Enabled = won;
        if (FinishPlaceText is not null) FinishPlaceText.Value = won ? "" : FinishPlace(order);
    }

    /// <summary>"You finished 2nd" and so on from the player's place in the finish order ("You did not finish" when absent).</summary>
    public static string FinishPlace(IReadOnlyList<string> order)
    {
        int index = -1;
        for (int i = 0; i < order.Count; i++)
        {
            if (string.Equals(order[i], "Player", StringComparison.Ordinal))
            {
                index = i;
                break;
            }
        }

        if (index < 0) return "You did not finish";
        int place = index + 1;
        string suffix = (place % 100) is 11 or 12 or 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return "You finished " + place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    private void EnableNextRaceButton()
    {
        NextRaceButton!.SetActive(true);
    }

    private void ShowLevelNumeberAnimatedText()
    {
        LevelNumberCompleted!.Value = "";
        StartSequence(nameof(ShowAnimatedEffect), ShowAnimatedEffect());
    }

    private IEnumerator UIAlphaIncrease()
    {
        // The alpha is held as written: the twentieth raise leaves it just above 1, which ends the fade.
        while (CG!.Alpha <= 1f)
        {
            CG.Alpha += 0.05f;
            yield return xx;
        }
    }

    private IEnumerator ShowAnimatedEffect()
    {
        string title = GameController.BonusLevelStatic ? "Bonus Level " : "Level " + CurrentLevel!.Value;
        yield return new WaitForSeconds(1f);
        for (int i = 0; i < title.Length; i++)
        {
            LevelNumberCompleted!.Value += title[i];
            yield return new WaitForSeconds(0.1f);
        }
    }

    private IEnumerator ShowStars()
    {
        Log.Info("Player Crashe: " + GameController.PlayerCrashes.ToString(CultureInfo.InvariantCulture));
        int crashes = GameController.PlayerCrashes;
        int count = crashes == 0 || GC!.BonusLevel ? 3 : crashes <= 2 ? 2 : 1;
        yield return new WaitForSeconds(0.75f);
        for (int i = 0; i < count; i++)
        {
            Stars[i].SetActive(true);
            yield return new WaitForSeconds(0.75f);
        }
    }
}
