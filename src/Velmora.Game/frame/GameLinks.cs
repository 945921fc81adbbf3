namespace Velmora.frame;

/// <summary>
/// The menu's three outside links: the game's page in the app market (where players rate it), the publisher's
/// page there, and the publisher's privacy page. Settings with defaults; the query values are URL-encoded.
/// </summary>
public sealed record GameLinks
{
    /// <summary>The app market's address, scheme and host, no trailing slash.</summary>
    public string MarketHost { get; init; } = "https://market.velmora.games";
    public string PackageId { get; init; } = "com.velmora.busdriver";
    public string Publisher { get; init; } = "Velmora Games";
    public string PrivacyUrl { get; init; } = "https://velmora.games/privacy";

    /// <summary>The game's page: rate it there.</summary>
    public string RateUrl => $"{MarketHost}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";
    /// <summary>The publisher's page: more games.</summary>
    public string MoreGamesUrl => $"{MarketHost}/store/apps/developer?id={Uri.EscapeDataString(Publisher)}";

    public static GameLinks Default { get; } = new();
}
