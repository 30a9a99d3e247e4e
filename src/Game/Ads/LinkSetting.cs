namespace HazardSprint.Game.Ads;

/// <summary>The settings that hold the addresses of the game's link controls.</summary>
public enum LinkSetting
{
    /// <summary>This game's own page ("Rate Us", the review link).</summary>
    RateUs,

    /// <summary>The page of more games.</summary>
    MoreGames,

    /// <summary>The extra link's page.</summary>
    OpenLink,
}
