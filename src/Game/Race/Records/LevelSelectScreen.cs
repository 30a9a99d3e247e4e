using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Flow.Menus;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Race.Records;

/// <summary>
/// The level select, opened from the start menu: the levels reached so far on one track, a page of twelve at a
/// time, each with its medal and best time. Choosing one plays it as a practice run (no progress is stored; coins
/// are earned as in any race). The track tabs switch between the tracks; the ghost switch turns the ghost of the
/// best run on or off for every race.
/// </summary>
public class LevelSelectScreen : Behaviour
{
    /// <summary>Levels on one page.</summary>
    public const int PageSize = 12;

    /// <summary>The game controller.</summary>
    public GameController? GC;

    /// <summary>The race recorder, for the courses' medal times.</summary>
    public RaceRecorder? Recorder;

    /// <summary>The start menu, shown again when the screen closes.</summary>
    public GameObject? MainMenu;

    /// <summary>The level buttons of a page, in reading order.</summary>
    public GameObject[] Slots = Array.Empty<GameObject>();

    /// <summary>Each slot's level name, best time and medal disc.</summary>
    public Text[] SlotTitles = Array.Empty<Text>(), SlotTimes = Array.Empty<Text>();

    /// <summary>Each slot's medal disc.</summary>
    public Image[] SlotMedals = Array.Empty<Image>();

    /// <summary>"Page 1 of 5" and the page buttons.</summary>
    public Text? PageLabel;

    /// <summary>The page buttons.</summary>
    public GameObject? PreviousPage, NextPage;

    /// <summary>The track tabs: single-player, multi-player.</summary>
    public Button? SingleTab, MultiTab;

    /// <summary>The ghost switch's value.</summary>
    public Text? GhostValue;

    /// <summary>Colour of the chosen tab and of the other one.</summary>
    public Color ChosenTab = new(1.0f, 0.80f, 0.18f), OtherTab = new(0.24f, 0.28f, 0.48f);

    private int _track;
    private int _page;

    /// <summary>The track shown.</summary>
    public int Track => _track;

    /// <summary>The page shown (from 0).</summary>
    public int Page => _page;

    /// <summary>Levels reached on <paramref name="track"/>: the stored progress's level and every one before it.</summary>
    public int Reached(int track)
    {
        int levels = GC!.LevelsParent!.Levels.Length;
        var key = PreferenceKeys.ProgressKey(track);
        int progress = key is null ? 0 : Preferences.GetInt(key, 0);
        return Math.Clamp(progress + 1, 1, levels);
    }

    /// <summary>Opened: the single-player track (or the one shown last), at the page of the furthest level reached.</summary>
    protected override void OnEnable()
    {
        ShowTrack(_track);
    }

    /// <summary>Shows <paramref name="track"/> at the page of its furthest level.</summary>
    public void ShowTrack(int track)
    {
        _track = track is 1 ? 1 : 0;
        _page = (Reached(_track) - 1) / PageSize;
        Refresh();
    }

    /// <summary>The next page of levels.</summary>
    public void OnClickNextPage()
    {
        if ((_page + 1) * PageSize < Reached(_track)) _page++;
        Refresh();
    }

    /// <summary>The page before.</summary>
    public void OnClickPreviousPage()
    {
        if (_page > 0) _page--;
        Refresh();
    }

    /// <summary>Turns the ghost of the best run on or off.</summary>
    public void OnClickGhost()
    {
        if (Runtime!.GetFrameSystem<LiveSettings>() is { } live) live.SetShowGhost(!live.Current.ShowGhost);
        Refresh();
    }

    /// <summary>Plays the level of slot <paramref name="slot"/> of this page as a practice run.</summary>
    public void OnClickSlot(int slot)
    {
        int level = _page * PageSize + slot;
        if (slot < 0 || slot >= PageSize || level >= Reached(_track)) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level select: practice run of level {level + 1} on track {_track}"));
        GameObject.SetActive(false);
        MainMenu?.SetActive(false);
        FindObjectOfType<BackButtonActionController>()?.OnClick_InsideGamePlay();
        GC!.StartPractice(_track, level);
    }

    /// <summary>Back to the start menu.</summary>
    public void OnClickBack()
    {
        GameObject.SetActive(false);
        MainMenu?.SetActive(true);
    }

    private void Refresh()
    {
        int reached = Reached(_track);
        int pages = (reached + PageSize - 1) / PageSize;
        var book = Recorder?.Book;
        for (int i = 0; i < Slots.Length; i++)
        {
            int level = _page * PageSize + i;
            bool shown = level < reached;
            Slots[i].SetActive(shown);
            if (!shown) continue;
            if (i < SlotTitles.Length) SlotTitles[i].Value = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
            var record = book?.Find(_track, level);
            var medal = record is null ? Medal.None : Recorder?.MedalTimesOf(level)?.For(record.Best) ?? Medal.None;
            if (i < SlotTimes.Length) SlotTimes[i].Value = record is null ? "no time yet" : (medal == Medal.None ? "" : RaceTime.Name(medal) + "  ") + RaceTime.Format(record.Best);
            if (i < SlotMedals.Length)
            {
                SlotMedals[i].GameObject.SetActive(medal != Medal.None);
                SlotMedals[i].Color = RaceRecorder.MedalColor(medal);
            }
        }

        if (PageLabel is not null) PageLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Page {_page + 1} of {pages}");
        PreviousPage?.SetActive(_page > 0);
        NextPage?.SetActive(_page + 1 < pages);
        Tab(SingleTab, _track == 0);
        Tab(MultiTab, _track == 1);
        bool ghost = (Runtime!.GetFrameSystem<LiveSettings>()?.Current ?? Settings).ShowGhost;
        if (GhostValue is not null) GhostValue.Value = ghost ? "Ghost: On" : "Ghost: Off";
    }

    private void Tab(Button? tab, bool chosen)
    {
        if (tab is null) return;
        var color = chosen ? ChosenTab : OtherTab;
        tab.NormalColor = color;
        tab.HoverColor = new Color(Math.Min(1f, color.R + 0.08f), Math.Min(1f, color.G + 0.08f), Math.Min(1f, color.B + 0.08f), color.A);
    }
}
