namespace HazardSprint.Platform.Ads;

/// <summary>How a shown video ended, numbered as the ad service numbers it.</summary>
public enum ShowResult
{
    /// <summary>The video could not be shown or broke off.</summary>
    Failed = 0,

    /// <summary>The player closed the video before its end.</summary>
    Skipped = 1,

    /// <summary>The video played to its end.</summary>
    Finished = 2,
}
