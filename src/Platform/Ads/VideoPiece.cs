using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ads;

/// <summary>One of our own short animated pieces: the texts it shows, its colours and the kind of motion it plays.</summary>
public sealed record VideoPiece
{
    /// <summary>The name placements list it by.</summary>
    public required string Name { get; init; }

    /// <summary>
    /// The kind of motion: "cars" (cars racing across the card), "coins" (a shower of coins filling a chest), "reward"
    /// (the reward the video is watched for, shown large in a glowing plate) or "game" (a free game's title card,
    /// its <see cref="Picture"/>, shown large).
    /// </summary>
    public string Motion { get; init; } = "cars";

    /// <summary>The big line.</summary>
    public string Headline { get; init; } = "";

    /// <summary>The line under it.</summary>
    public string Tagline { get; init; } = "";

    /// <summary>The line shown once the piece has played to its end.</summary>
    public string EndLine { get; init; } = "";

    /// <summary>The card's background colour.</summary>
    public Color Background { get; init; } = new(0.1f, 0.12f, 0.3f);

    /// <summary>The colour of the moving shapes and the headline.</summary>
    public Color Accent { get; init; } = new(1f, 0.8f, 0.2f);

    /// <summary>A picture under the content folder shown in the piece, or empty.</summary>
    public string Picture { get; init; } = "";
}
