using System.Collections;
using System.Globalization;
using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Shop;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Flow;

// The opening of every race: the staged opponent search and the four-step countdown.
public partial class GameController
{
    private const float SearchBarStep = 0.0125f;

    /// <summary>Opens the search lobby and starts filling the search bar.</summary>
    public void StartSearch()
    {
        var levelNumber = (TempLevel + 1).ToString(CultureInfo.InvariantCulture);
        LCUIS!.CurrentLevel!.Value = levelNumber;
        LCUIS.NextLevel!.Value = levelNumber;
        LobbyUI!.SetActive(true);
        SPS!.GameObject.SetActive(true);
        if (MultiPlayerMode == 3)
        {
            SPS.ThreePlayer!.SetActive(true);
            SPS._3P_P1!.SetActive(true);
            SPS._3P_P1_Name!.Value = "Player";
            PlayersEnabled++;
            Slider_P1!.GameObject.SetActive(true);
            Slider_P2!.GameObject.SetActive(true);
            Slider_P3!.GameObject.SetActive(true);
            var level = CurrentLevel;
            level.Player!.GetComponent<PlayerScript>()!.AssignedSlider = Slider_P2;
            level.AIP1_PlayerScript!.AssignedSlider = Slider_P1;
            level.AIP2_PlayerScript!.AssignedSlider = Slider_P3;
        }

        StartSequence(nameof(ShowSearchBar), ShowSearchBar());
    }

    /// <summary>The search bar's steps: about 2 s to fill, revealing the opponents at 40 % and 80 % with three racers.</summary>
    public IEnumerator ShowSearchBar()
    {
        SearchBar!.FillAmount = 0f;
        var cars = Skins!.AvailableCars;
        var car = cars[SelectedCar.Read(Preferences, cars.Count, Log, "Opponent search")];
        var ownCar = SPS!._1P_CarsParent!;
        PlaceCarPreview(car, ownCar);
        // The player's car stands beside its racer only when the race is driven; on foot the racer stands alone.
        ownCar.GameObject.SetActive(UseCars);
        if (BonusLevel || RacingAlone)
        {
            OnSearchComplete();
            yield break;
        }

        SearchBar.FillAmount += SearchBarStep;
        yield return SearchBarWFS;
        while (true)
        {
            if (MultiPlayerMode == 3)
            {
                // The fill in whole percent, halves to even: with steps of 1.25 % exactly one step rounds to each
                // reveal point, so each opponent is revealed once.
                int percent = (int)MathF.Round(SearchBar.FillAmount * 100f, MidpointRounding.ToEven);
                if (percent == 40 || percent == 80) ShowPlayer();
            }

            bool full = SearchBar.FillAmount == 1f;
            if (full)
            {
                Invoke(nameof(OnSearchComplete), 0.45f);
                StopSequence(nameof(ShowSearchBar));
            }

            SearchBar.FillAmount += SearchBarStep;
            if (full) yield break;
            yield return SearchBarWFS;
        }
    }

    /// <summary>Reveals the next opponent slot of the three-racer lobby with a freshly drawn look.</summary>
    public void ShowPlayer()
    {
        int count = UseCars ? Skins!.AvailableCars.Count : Skins!.AvailableSkins.Count;
        // The last look of a longer list never dresses an opponent.
        int drawable = Math.Max(1, count - 1);
        int look;
        if (PlayersEnabled == 2 && drawable > 1)
        {
            // Two rivals of one name and look would be one racer twice in the lobby and on the progress bars: the
            // second is drawn from the looks the first did not take, in a single draw like any other look, so a
            // seed gives the same lobby.
            look = Random.Range(0, drawable - 1);
            if (look >= P3Skin) look++;
        }
        else
        {
            look = Random.Range(0, drawable);
        }

        if (PlayersEnabled == 2)
        {
            SPS!._3P_P3!.SetActive(true);
            P2Skin = look;
            SPS._3P_P3_Name!.Value = LookName(look);
            if (UseCars)
            {
                SetCarForCharacterSelection(SPS._3P_CarsParent!, look);
                DressLobbyDriver(SPS._3P_P3!, look);
            }
            else
            {
                SetSkin(SPS._3P_P3, look);
            }
            PlayersEnabled = 3;
            return;
        }

        if (PlayersEnabled == 1)
        {
            SPS!._3P_P2!.SetActive(true);
            SPS._3P_P2_Name!.Value = LookName(look);
            P3Skin = look;
            if (UseCars)
            {
                SetCarForCharacterSelection(SPS._2P_CarsParent!, look);
                DressLobbyDriver(SPS._3P_P2!, look);
            }
            else
            {
                SetSkin(SPS._3P_P2, look);
            }
            PlayersEnabled = 2;
        }
    }

    // Beside its car, a lobby figure wears the skin its driver wears in the race.
    private void DressLobbyDriver(GameObject figure, int car) => Skins!.DressDriver(figure, car);

    private string LookName(int look) => UseCars ? Skins!.AvailableCars[look].name : Skins!.AvailableSkins[look].name;

    /// <summary>Dresses a lobby figure in skin <paramref name="i"/> and lists the skin's name for the result screen.</summary>
    public void SetSkin(GameObject P, int i)
    {
        LCUIS!.Names.Add(Skins!.DressInSkin(P, i).name);
    }

    /// <summary>Shows a preview of car <paramref name="CarNumber"/> in a lobby slot and lists its name for the result screen.</summary>
    public void SetCarForCharacterSelection(Transform Parent, int CarNumber)
    {
        var car = Skins!.AvailableCars[CarNumber];
        PlaceCarPreview(car, Parent);
        LCUIS!.Names.Add(car.name);
    }

    private void PlaceCarPreview(MyCars car, Transform parent)
    {
        var copy = Instantiate(car.CarTemplate!, parent);
        copy.SetActive(true);
        copy.Transform.LocalEulerAngles = new Vector3(0f, -1.5f, 0f);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.GetComponent<CarPlayerScript>()!.OnRagDollStart.Invoke();
    }

    /// <summary>The search has ended: the opponents are dressed and shown and the countdown starts.</summary>
    public void OnSearchComplete()
    {
        var level = CurrentLevel;
        level.SetAISkins();
        level.AIParent!.SetActive(MultiPlayerMode != 1);
        StartSequence(nameof(LevelCountDowner), LevelCountDowner());
        OnSearchCompleteEvents.Invoke();
    }

    /// <summary>The countdown: four objects, half a second each, then the computer racers start.</summary>
    public IEnumerator LevelCountDowner()
    {
        var parent = CountDownParent!;
        for (int k = 0; k < 4; k++)
        {
            if (k > 0) parent.GetChild(k - 1)!.GameObject.SetActive(false);
            var step = parent.GetChild(k)!;
            step.GameObject.SetActive(true);
            GrowCountDownStep(step);
            yield return new WaitForSeconds(0.5f);
        }

        parent.GetChild(3)!.GameObject.SetActive(false);
        CurrentLevel.StartAIMovement();
        OnCountDownEndEvents.Invoke();
    }

    // Each step grows for exactly as long as it is shown.
    private static void GrowCountDownStep(Transform step) => step.ScaleTo(1.5f, 0.5f);
}
