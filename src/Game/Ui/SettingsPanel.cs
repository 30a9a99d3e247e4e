using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Ui;

/// <summary>
/// The settings screen, opened from the start menu and the pause panel: effects and music volume, mute, full
/// screen, vertical sync and the frame-rate counter. Every change takes effect at once; closing the screen
/// writes the file. The screen is a dialog over the others: the back key closes it, and the keyboard focus
/// starts on the effects slider (scene data).
/// </summary>
public class SettingsPanel : Behaviour
{
    /// <summary>The effects volume, 0 to 1.</summary>
    public Slider? EffectsSlider;

    /// <summary>The music volume, 0 to 1.</summary>
    public Slider? MusicSlider;

    /// <summary>Shows the effects volume in per cent.</summary>
    public Text? EffectsPercent;

    /// <summary>Shows the music volume in per cent.</summary>
    public Text? MusicPercent;

    /// <summary>Colour of a switch that is on.</summary>
    public Color OnColor = new(0.20f, 0.78f, 0.40f);

    /// <summary>Colour of a switch that is off.</summary>
    public Color OffColor = new(0.62f, 0.64f, 0.74f);

    /// <summary>Says whether all sound is off.</summary>
    public Text? MuteValue;

    /// <summary>Says whether the game fills the screen.</summary>
    public Text? FullScreenValue;

    /// <summary>Says whether vertical sync is on.</summary>
    public Text? VSyncValue;

    /// <summary>Says whether the frame-rate counter shows.</summary>
    public Text? FrameRateValue;

    private LiveSettings? Choices => Runtime?.GetFrameSystem<LiveSettings>();

    /// <summary>The effects slider moved: the new volume applies at once (a tick plays at it).</summary>
    public void OnEffectsVolumeChanged()
    {
        if (Choices is not { } settings || EffectsSlider is null) return;
        settings.SetEffectsVolume(EffectsSlider.Value);
        Runtime?.GetFrameSystem<UiSystem>()?.PlayClickSound();
    }

    /// <summary>The music slider moved: the music follows at once.</summary>
    public void OnMusicVolumeChanged()
    {
        if (Choices is { } settings && MusicSlider is not null) settings.SetMusicVolume(MusicSlider.Value);
    }

    /// <summary>Turns all sound off or back on.</summary>
    public void OnClickMute()
    {
        if (Choices is { } settings) settings.SetMuted(!settings.Current.Muted);
        ShowValues();
    }

    /// <summary>Fills the screen, or returns to the window.</summary>
    public void OnClickFullScreen()
    {
        if (Choices is { } settings) settings.SetFullScreen(!settings.Current.FullScreen);
        ShowValues();
    }

    /// <summary>Turns vertical sync on or off.</summary>
    public void OnClickVSync()
    {
        if (Choices is { } settings) settings.SetVSync(!settings.Current.VSync);
        ShowValues();
    }

    /// <summary>Shows or hides the frame-rate counter.</summary>
    public void OnClickFrameRate()
    {
        if (Choices is { } settings) settings.SetShowFrameRate(!settings.Current.ShowFrameRate);
        ShowValues();
    }

    /// <summary>Closes the screen (its changes are written).</summary>
    public void OnClickClose() => GameObject.SetActive(false);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (Choices is { } settings)
        {
            if (EffectsSlider is not null) EffectsSlider.Value = settings.Current.EffectsVolume;
            if (MusicSlider is not null) MusicSlider.Value = settings.Current.MusicVolume;
        }

        ShowValues();
    }

    /// <inheritdoc />
    protected override void Update() =>
        // F11 changes full screen while the screen is open.
        ShowValues();

    /// <inheritdoc />
    protected override void OnDisable() => Choices?.Save();

    private void ShowValues()
    {
        if (Choices is not { } settings) return;
        var c = settings.Current;
        ShowPercent(EffectsPercent, c.EffectsVolume);
        ShowPercent(MusicPercent, c.MusicVolume);
        Show(MuteValue, c.Muted);
        Show(FullScreenValue, c.FullScreen);
        Show(VSyncValue, c.VSync);
        Show(FrameRateValue, c.ShowFrameRate);
    }

    private void Show(Text? text, bool on)
    {
        if (text is null) return;
        text.Value = on ? "On" : "Off";
        if (text.GetComponentInParent<Button>() is { } button)
        {
            var color = on ? OnColor : OffColor;
            button.NormalColor = color;
            button.HoverColor = new Color(Math.Min(1f, color.R + 0.08f), Math.Min(1f, color.G + 0.08f), Math.Min(1f, color.B + 0.08f), color.A);
        }
    }

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();

    private static void ShowPercent(Text? text, float volume)
    {
        if (text is not null) text.Value = Percents[Math.Clamp((int)MathF.Round(volume * 100f), 0, 100)];
    }
}
