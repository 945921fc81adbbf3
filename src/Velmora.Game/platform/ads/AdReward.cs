namespace Velmora.platform.ads;

/// <summary>The reward a rewarded ad grants, as the SDK reports it. The game does not look at it.</summary>
public sealed record AdReward(string Type, double Amount);
