namespace Tarnwick.Game.services;

/// <summary>The reward a rewarded video is watched for; the numbers are the kinds' stored meaning and stay.</summary>
public enum RewardKind
{
    /// <summary>No video in progress.</summary>
    None = -1,

    /// <summary>The continue offer after the last life: two lives, and the offer closes.</summary>
    Continue = 0,

    /// <summary>The shop's free coins.</summary>
    ShopCoins = 1,

    /// <summary>The daily reward's video: coins and another spin of the wheel.</summary>
    ExtraSpin = 2,
}
