namespace Velmora.platform.ads;

/// <summary>Why an ad did not load or show, as the advertising SDK reports it.</summary>
public sealed record AdError(string Message);
