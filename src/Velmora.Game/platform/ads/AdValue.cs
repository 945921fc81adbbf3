namespace Velmora.platform.ads;

/// <summary>What an ad earned, reported with a paid event: a currency code and an amount in millionths of a unit.</summary>
public sealed record AdValue(string CurrencyCode, long Value);
