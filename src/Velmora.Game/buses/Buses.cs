using Velmora.Engine.Render;

namespace Velmora.buses;

/// <summary>The four buses of the game in garage order (the order of "CurrentPlayer"), shared by the menu's garage
/// and the gameplay scene. Each record is the one source of its bus's figures: the card reads the top speed and the
/// model the wheel size from the same tuning the vehicle drives with.</summary>
public static class Buses
{
    public static readonly BusDefinition City = new()
    {
        Name = "City Runner", Style = BusStyle.City,
        Seats = 32, Acceleration = 12.8f, Handling = 4,
        Length = 11f, Width = 2.5f, Height = 3.05f, Wheelbase = 5.8f, Track = 2.08f,
        FrontOverhang = 2.6f, GroundClearance = 0.28f, BeltHeight = 1.05f,
        BodyColor = Color.FromHex(0xf2f4f5), StripeColor = Color.FromHex(0x1b8fd6), RoofColor = Color.FromHex(0xe4e8ea),
        SeatColor = Color.FromHex(0x1f4f9a),
        // Nimble for its size, middling top speed.
        Tuning = new() { Mass = 11000, EngineForce = 16000, TopSpeedKmh = 72, MaxSteerAngle = 34, BrakeForce = 60000, WheelRadius = 0.5f },
    };

    public static readonly BusDefinition Coach = new()
    {
        Name = "Highway Star", Style = BusStyle.Coach,
        Seats = 49, Acceleration = 12.3f, Handling = 3,
        Length = 12.2f, Width = 2.55f, Height = 3.55f, Wheelbase = 6.3f, Track = 2.1f,
        FrontOverhang = 2.7f, GroundClearance = 0.45f, BeltHeight = 1.85f,
        BodyColor = Color.FromHex(0x2b3f63), StripeColor = Color.FromHex(0xf28c28), RoofColor = Color.FromHex(0xd7dde6),
        SeatColor = Color.FromHex(0x7a1f2b), GlassColor = new(0.04f, 0.06f, 0.09f, 0.7f),
        // Heavier, strong engine, the fastest of the four, wide turns.
        Tuning = new()
        {
            Mass = 13500, EngineForce = 19500, TopSpeedKmh = 90, MaxSteerAngle = 30, BrakeForce = 60000, WheelRadius = 0.53f,
            HighSpeedSteerFactor = 0.25f, SuspensionFrequency = 1.3f, CentreOfMassHeight = 0.6f, DragArea = 5.0f, SteerRate = 1.8f,
        },
    };

    public static readonly BusDefinition School = new()
    {
        Name = "School Day", Style = BusStyle.School,
        Seats = 40, Acceleration = 14.8f, Handling = 5,
        Length = 10.2f, Width = 2.4f, Height = 3f, Wheelbase = 5.6f, Track = 2f,
        FrontOverhang = 1.35f, GroundClearance = 0.42f, BeltHeight = 1.55f,
        BodyColor = Color.FromHex(0xf6b800), StripeColor = Color.FromHex(0x1a1a1a), RoofColor = Color.FromHex(0xf6b800),
        SeatColor = Color.FromHex(0x5a3a22),
        // Light and soft, slow.
        Tuning = new()
        {
            Mass = 9500, EngineForce = 12500, TopSpeedKmh = 65, MaxSteerAngle = 36, BrakeForce = 60000, WheelRadius = 0.5f,
            SuspensionFrequency = 1.35f, SuspensionDampingRatio = 0.4f, CentreOfMassHeight = 0.6f, AntiRoll = 45000, DragArea = 6.0f,
        },
    };

    public static readonly BusDefinition DoubleDecker = new()
    {
        Name = "Twin Deck", Style = BusStyle.DoubleDecker,
        Seats = 72, Acceleration = 15.6f, Handling = 2,
        Length = 10.6f, Width = 2.5f, Height = 4.35f, Wheelbase = 5.7f, Track = 2.08f,
        FrontOverhang = 2.3f, GroundClearance = 0.28f, BeltHeight = 1.1f,
        BodyColor = Color.FromHex(0xc8102e), StripeColor = Color.FromHex(0xf3e3b5), RoofColor = Color.FromHex(0xc8102e),
        SeatColor = Color.FromHex(0x3c2a6b),
        // Tall and heavy, rolls the most, the slowest.
        Tuning = new()
        {
            Mass = 12500, EngineForce = 16000, TopSpeedKmh = 60, MaxSteerAngle = 33, BrakeForce = 60000, WheelRadius = 0.5f,
            SuspensionFrequency = 1.4f, CentreOfMassHeight = 0.85f, AntiRoll = 110000, RollResistance = 0.4f, DragArea = 7.0f, SteerRate = 1.7f,
        },
    };

    /// <summary>All buses in garage order: element i is "CurrentPlayer" i and owns the key "Player" + (i + 1).</summary>
    public static IReadOnlyList<BusDefinition> All { get; } = new[] { City, Coach, School, DoubleDecker };

    /// <summary>The bus at garage position <paramref name="index"/>; an index outside 0..3 gives the first bus.</summary>
    public static BusDefinition Get(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
