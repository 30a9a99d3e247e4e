namespace HazardSprint.Game.Shop;

/// <summary>A coin-to-diamond conversion: the number of diamonds gained.</summary>
public enum ConvertOption
{
    /// <summary>4 diamonds for 100000 coins.</summary>
    DiamondFour = 4,

    /// <summary>10 diamonds for 200000 coins.</summary>
    DiamondTen = 10,
}
