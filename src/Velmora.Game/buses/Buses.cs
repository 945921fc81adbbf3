using Velmora.Engine.Render;

namespace Velmora.buses;

/// <summary>The four buses of the game in garage order (the order of "CurrentPlayer"), shared by the menu's garage
/// and the gameplay scene.</summary>
public static class Buses
{
    public static readonly BusDefinition City = new()
    {
        Name = "City Runner", Style = BusStyle.City,
        Seats = 32, TopSpeedKmh = 72, Acceleration = 9.5f, Handling = 4,
        Length = 11f, Width = 2.5f, Height = 3.05f, Wheelbase = 5.8f, Track = 2.08f, WheelRadius = 0.5f,
        FrontOverhang = 2.6f, GroundClearance = 0.28f, BeltHeight = 1.05f,
        BodyColor = Color.FromHex(0xf2f4f5), StripeColor = Color.FromHex(0x1b8fd6), RoofColor = Color.FromHex(0xe4e8ea),
        SeatColor = Color.FromHex(0x1f4f9a),
        MassKg = 11500, EngineForce = 27000, MaxSteerDeg = 36, BrakeForce = 69000,
    };

    public static readonly BusDefinition Coach = new()
    {
        Name = "Highway Star", Style = BusStyle.Coach,
        Seats = 49, TopSpeedKmh = 90, Acceleration = 8f, Handling = 3,
        Length = 12.2f, Width = 2.55f, Height = 3.55f, Wheelbase = 6.3f, Track = 2.1f, WheelRadius = 0.53f,
        FrontOverhang = 2.7f, GroundClearance = 0.45f, BeltHeight = 1.85f,
        BodyColor = Color.FromHex(0x2b3f63), StripeColor = Color.FromHex(0xf28c28), RoofColor = Color.FromHex(0xd7dde6),
        SeatColor = Color.FromHex(0x7a1f2b), GlassColor = new(0.04f, 0.06f, 0.09f, 0.7f),
        MassKg = 14000, EngineForce = 36000, MaxSteerDeg = 32, BrakeForce = 84000,
    };

    public static readonly BusDefinition School = new()
    {
        Name = "School Day", Style = BusStyle.School,
        Seats = 40, TopSpeedKmh = 65, Acceleration = 10.5f, Handling = 5,
        Length = 10.2f, Width = 2.4f, Height = 3f, Wheelbase = 5.6f, Track = 2f, WheelRadius = 0.5f,
        FrontOverhang = 1.35f, GroundClearance = 0.42f, BeltHeight = 1.55f,
        BodyColor = Color.FromHex(0xf6b800), StripeColor = Color.FromHex(0x1a1a1a), RoofColor = Color.FromHex(0xf6b800),
        SeatColor = Color.FromHex(0x5a3a22),
        MassKg = 10000, EngineForce = 22000, MaxSteerDeg = 38, BrakeForce = 60000,
    };

    public static readonly BusDefinition DoubleDecker = new()
    {
        Name = "Twin Deck", Style = BusStyle.DoubleDecker,
        Seats = 72, TopSpeedKmh = 60, Acceleration = 12f, Handling = 2,
        Length = 10.6f, Width = 2.5f, Height = 4.35f, Wheelbase = 5.7f, Track = 2.08f, WheelRadius = 0.5f,
        FrontOverhang = 2.3f, GroundClearance = 0.28f, BeltHeight = 1.1f,
        BodyColor = Color.FromHex(0xc8102e), StripeColor = Color.FromHex(0xf3e3b5), RoofColor = Color.FromHex(0xc8102e),
        SeatColor = Color.FromHex(0x3c2a6b),
        MassKg = 13000, EngineForce = 28000, MaxSteerDeg = 34, BrakeForce = 78000,
    };

    /// <summary>All buses in garage order: element i is "CurrentPlayer" i and owns the key "Player" + (i + 1).</summary>
    public static IReadOnlyList<BusDefinition> All { get; } = new[] { City, Coach, School, DoubleDecker };

    /// <summary>The bus at garage position <paramref name="index"/>; an index outside 0..3 gives the first bus.</summary>
    public static BusDefinition Get(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
