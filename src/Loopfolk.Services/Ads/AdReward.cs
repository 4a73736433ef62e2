namespace Loopfolk.Services.Ads;

/// <summary>What a rewarded ad grants: a label and an amount (the game uses neither).</summary>
public readonly record struct AdReward(string Label, int Amount);
