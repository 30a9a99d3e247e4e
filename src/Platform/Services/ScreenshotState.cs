namespace HazardSprint.Platform.Services;

/// <summary>Where a screenshot request stands.</summary>
public enum ScreenshotState
{
    /// <summary>Waiting for the frame to be drawn.</summary>
    Pending,

    /// <summary>The picture was written to <see cref="ScreenshotRequest.SavedPath"/>.</summary>
    Saved,

    /// <summary>No picture was written; <see cref="ScreenshotRequest.Error"/> says why.</summary>
    Failed,
}
