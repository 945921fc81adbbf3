using Velmora.Engine.Render;

namespace Velmora.buses;

/// <summary>
/// One bus of the garage: what the stats card shows, how the body is built and the figures the vehicle kit drives
/// it with. Lengths are metres; the body stands on the ground at y = 0, centred on x = 0 and z = 0, nose toward +Z.
/// </summary>
public sealed record BusDefinition
{
    public required string Name { get; init; }
    public required BusStyle Style { get; init; }
    /// <summary>Passenger seats (stats card).</summary>
    public int Seats { get; init; } = 32;
    /// <summary>Top speed in km/h (stats card; the vehicle is limited to it).</summary>
    public float TopSpeedKmh { get; init; } = 70f;
    /// <summary>Seconds from standstill to 50 km/h (stats card).</summary>
    public float Acceleration { get; init; } = 10f;
    /// <summary>Handling rating, 1 to 5 stars (stats card).</summary>
    public int Handling { get; init; } = 3;

    // Body.
    public float Length { get; init; } = 11f;
    public float Width { get; init; } = 2.5f;
    public float Height { get; init; } = 3f;
    public float Wheelbase { get; init; } = 5.8f;
    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 2.1f;
    public float WheelRadius { get; init; } = 0.5f;
    /// <summary>From the nose to the front axle.</summary>
    public float FrontOverhang { get; init; } = 2.6f;
    /// <summary>Height of the body's underside above the ground.</summary>
    public float GroundClearance { get; init; } = 0.3f;
    /// <summary>Height of the window sill above the ground (lower deck).</summary>
    public float BeltHeight { get; init; } = 1.2f;

    // Colours.
    public Color BodyColor { get; init; } = Color.White;
    public Color StripeColor { get; init; } = Color.FromHex(0x1f6fd1);
    public Color RoofColor { get; init; } = Color.White;
    public Color TrimColor { get; init; } = Color.FromHex(0x23262b);
    public Color SeatColor { get; init; } = Color.FromHex(0x2a4a8a);
    public Color GlassColor { get; init; } = new(0.08f, 0.12f, 0.16f, 0.55f);

    // Driving figures for the vehicle kit.
    public float MassKg { get; init; } = 12000f;
    /// <summary>Peak driving force at the wheels, newtons.</summary>
    public float EngineForce { get; init; } = 26000f;
    public float MaxSteerDeg { get; init; } = 35f;
    /// <summary>Full braking force over all wheels, newtons.</summary>
    public float BrakeForce { get; init; } = 70000f;

    /// <summary>Height of the wheel axles above the ground.</summary>
    public float AxleHeight => WheelRadius;
    /// <summary>Local z of the front axle.</summary>
    public float FrontAxleZ => Length / 2 - FrontOverhang;
    /// <summary>Local z of the rear axle.</summary>
    public float RearAxleZ => FrontAxleZ - Wheelbase;
    /// <summary>Top speed in metres per second.</summary>
    public float TopSpeedMs => TopSpeedKmh / 3.6f;
}
