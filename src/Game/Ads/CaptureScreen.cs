using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ads;

/// <summary>
/// Home (or F12) saves a numbered screenshot, "Screenshot N.png", drawn at <see cref="SuperSize"/> times the window
/// size into the game's screenshot folder, and shows a short note naming the file. The number is kept in the store
/// after every picture, and a number whose file already exists is passed over, so no picture is ever overwritten,
/// not even after a crash. A picture that cannot be written is logged and noted on screen, and uses up no number.
/// </summary>
public class CaptureScreen : Behaviour
{
    /// <summary>The file name of screenshot number {0}.</summary>
    public const string FileNameFormat = "Screenshot {0}.png";

    /// <summary>Most numbers passed over looking for a free one.</summary>
    public const int MaxSkipped = 100_000;

    /// <summary>The multiple of the window size the picture is drawn at.</summary>
    public int SuperSize = 2;

    /// <summary>The number of the next screenshot.</summary>
    public int screenIndex;

    /// <summary>The note shown after a screenshot.</summary>
    public GameObject? NotePanel;

    /// <summary>The note's text.</summary>
    public Text? NoteText;

    /// <summary>Seconds (real time, so also while paused) the note stays up.</summary>
    public float NoteSeconds = 3f;

    private ScreenshotRequest? _pending;
    private int _pendingIndex;
    private float _noteLeft;

    /// <summary>The file name of screenshot number <paramref name="index"/>.</summary>
    public static string FileNameOf(int index) => string.Format(CultureInfo.InvariantCulture, FileNameFormat, index);

    /// <inheritdoc />
    protected override void Start()
    {
        screenIndex = Math.Max(0, Prefs.GetInt(PrefKeys.CaptureScreen, 0));
        NotePanel?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Settle();
        if (_pending is null && (Input.IsKeyPressed(Key.Home) || Input.IsKeyPressed(Key.F12))) TakeScreenshot();
        if (_noteLeft > 0f)
        {
            _noteLeft -= Time.UnscaledDeltaTime;
            if (_noteLeft <= 0f) NotePanel?.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => Prefs.SetInt(PrefKeys.CaptureScreen, screenIndex);

    /// <summary>Asks for a screenshot under the next free number; the picture is taken once this frame is drawn.</summary>
    public void TakeScreenshot()
    {
        if (_pending is not null) return;
        int index = screenIndex;
        for (int skipped = 0; skipped < MaxSkipped && index < int.MaxValue && Device.HasScreenshot(FileNameOf(index)); skipped++) index++;
        // The note of an earlier picture would be in this one.
        HideNote();
        _pendingIndex = index;
        _pending = Device.SaveScreenshot(FileNameOf(index), SuperSize);
        Settle();
    }

    private void Settle()
    {
        if (_pending is not { State: not ScreenshotState.Pending } done) return;
        _pending = null;
        if (done.State == ScreenshotState.Saved)
        {
            screenIndex = _pendingIndex + 1;
            Prefs.SetInt(PrefKeys.CaptureScreen, screenIndex);
            Prefs.Save();
            Log.Info($"Screenshot saved: {done.SavedPath}");
            ShowNote("Saved " + done.FileName);
        }
        else
        {
            Log.Error($"The screenshot {done.FileName} could not be saved: {done.Error}");
            ShowNote("The screenshot could not be saved");
        }
    }

    private void ShowNote(string text)
    {
        if (NoteText is not null) NoteText.Value = text;
        NotePanel?.SetActive(true);
        _noteLeft = NoteSeconds;
    }

    private void HideNote()
    {
        _noteLeft = 0f;
        NotePanel?.SetActive(false);
    }
}
