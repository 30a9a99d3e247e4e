namespace HazardSprint.Platform.Ads;

/// <summary>What a placement shows.</summary>
public enum AdPlacementKind
{
    /// <summary>A video between races; it can be skipped after a while and closes by itself at its end.</summary>
    Interstitial,

    /// <summary>A video watched for a reward: it counts as finished only when it played to its end.</summary>
    Rewarded,

    /// <summary>A strip along an edge of the screen, over the game.</summary>
    Banner,
}
