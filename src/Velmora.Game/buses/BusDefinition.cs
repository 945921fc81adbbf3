using Velmora.Engine.Render;
using Velmora.platform.ads;
using Velmora.platform.vehiclekit;

namespace Velmora.buses;

/// <summary>
/// One bus of the garage: what the stats card shows, how the body is built and the figures the vehicle kit drives
/// it with (<see cref="Tuning"/>, also the source of the card's top speed and of the wheel size). Lengths are metres; the body stands on the ground at y = 0, centred on x = 0 and z = 0, nose toward +Z.
/// </summary>
public sealed record BusDefinition
{
    public required string Name { get; init; }
    public required BusStyle Style { get; init; }
    /// <summary>Passenger seats (stats card).</summary>
    public int Seats { get; init; } = 32;
    /// <summary>Top speed in km/h (stats card): the speed the vehicle's governor holds.</summary>
    public float TopSpeedKmh => Tuning.TopSpeedKmh;
    /// <summary>Seconds from standstill to 50 km/h on the flat with the pedal down (stats card; a test drives each
    /// bus to check it).</summary>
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
    /// <summary>Wheel radius, as driven.</summary>
    public float WheelRadius => Tuning.WheelRadius;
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

    /// <summary>How the vehicle kit drives this bus: mass, engine, top speed, steering, brakes, wheels, suspension.</summary>
    public required VehicleTuning Tuning { get; init; }

    /// <summary>What a house advertisement shows of this bus.</summary>
    public AdCard AdCard => new(Name, BodyColor, StripeColor, Seats, TopSpeedKmh);

    /// <summary>Height of the wheel axles above the ground.</summary>
    public float AxleHeight => WheelRadius;
    /// <summary>Local z of the front axle.</summary>
    public float FrontAxleZ => Length / 2 - FrontOverhang;
    /// <summary>Local z of the rear axle.</summary>
    public float RearAxleZ => FrontAxleZ - Wheelbase;
}
