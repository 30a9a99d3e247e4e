namespace HazardSprint.Game.Shop;

/// <summary>A diamond redeem: thousands of diamonds paid.</summary>
public enum RedeemDiamondOption
{
    /// <summary>8000 diamonds.</summary>
    Redeem8K = 8,

    /// <summary>25000 diamonds.</summary>
    Redeem25K = 25,
}
