namespace Velmora.buses;

/// <summary>The body shape a bus is built with.</summary>
public enum BusStyle
{
    /// <summary>Low floor, big windows, two doors on the kerb side.</summary>
    City,
    /// <summary>Long, high floor, tinted windows, luggage doors along the sides.</summary>
    Coach,
    /// <summary>Yellow school-style bus with a bonnet nose in front of the cabin.</summary>
    School,
    /// <summary>Two decks, two bands of windows.</summary>
    DoubleDecker,
}
