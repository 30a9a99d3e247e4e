namespace HazardSprint.Game.Ads;

/// <summary>The coin reward a rewarded video is watched for.</summary>
public enum RewardType
{
    /// <summary>500 coins in the car shop.</summary>
    Earn_500 = 0,

    /// <summary>The race's coins doubled.</summary>
    CollectMult_2 = 2,

    /// <summary>The race's coins tripled.</summary>
    CollectMult_3 = 3,
}
