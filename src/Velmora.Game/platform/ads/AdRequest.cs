namespace Velmora.platform.ads;

/// <summary>What the game asks of an ad load: keywords, targeting and extras. The game always sends an empty one.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
    public bool IsEmpty => Keywords.Count == 0 && Extras.Count == 0;
}
