using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Ads;

/// <summary>
/// Where the video card's controls and the banner sit in a window of a given size, in window pixels. The sizes are
/// for a 1280x720 window and scale as the game's screens do, so the banner keeps to the strip under the race hint
/// and the result card at every window size.
/// </summary>
public static class VideoAdLayout
{
    /// <summary>Banner width in a 1280x720 window.</summary>
    public const float BannerWidth = 468f;

    /// <summary>Banner height in a 1280x720 window: the strip below the race's hold hint and the result card.</summary>
    public const float BannerHeight = 32f;

    /// <summary>Gap under the banner in a 1280x720 window, so its frame shows whole.</summary>
    public const float BannerGap = 4f;

    /// <summary>Size of the close control in a 1280x720 window.</summary>
    public const float CloseSize = 64f;

    /// <summary>Gap between the controls and the window's edge in a 1280x720 window.</summary>
    public const float Margin = 24f;

    /// <summary>The scale of the game's screens in a window of this size.</summary>
    public static float Scale(float width, float height) => MathF.Max(0.01f, MathF.Min(width / UiSystem.ReferenceWidth, height / UiSystem.ReferenceHeight));

    /// <summary>The close control, at the top right.</summary>
    public static UiRect CloseControl(float width, float height)
    {
        float s = Scale(width, height), size = CloseSize * s, margin = Margin * s;
        return new UiRect(width - margin - size, margin, size, size);
    }

    /// <summary>The countdown, at the top left.</summary>
    public static UiRect Countdown(float width, float height)
    {
        float s = Scale(width, height), size = CloseSize * s, margin = Margin * s;
        return new UiRect(margin, margin, size, size);
    }

    /// <summary>The banner at <paramref name="position"/>.</summary>
    public static UiRect Banner(BannerPosition position, float width, float height)
    {
        float s = Scale(width, height), w = BannerWidth * s, h = BannerHeight * s, gap = BannerGap * s;
        float x = (width - w) * 0.5f;
        return position == BannerPosition.TopCenter ? new UiRect(x, gap, w, h) : new UiRect(x, height - gap - h, w, h);
    }
}
