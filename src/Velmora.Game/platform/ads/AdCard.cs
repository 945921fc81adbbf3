using Velmora.Engine.Render;
using Velmora.ui;

namespace Velmora.platform.ads;

/// <summary>
/// What a house advertisement shows of the bus it features: its name, livery and, when known, its figures. The game
/// hands the network one card for each of its buses; the network knows nothing else of them.
/// </summary>
/// <param name="Seats">seats of the bus; 0 when the card has no figures to show</param>
public sealed record AdCard(string Name, Color BodyColor, Color StripeColor, int Seats = 0, float TopSpeedKmh = 0)
{
    /// <summary>The card of the game itself, shown when the network was given no bus.</summary>
    public static AdCard House { get; } = new("Velmora", UiKit.Theme.Orange, Color.White);

    /// <summary>The card shows the bus's seats and top speed.</summary>
    public bool HasFigures => Seats > 0;
}
