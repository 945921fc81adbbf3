namespace Velmora.platform.vehiclekit;

/// <summary>
/// How one bus drives. Immutable; each bus of the garage holds its own in its record. Every bus is heavy: slow to
/// start, wide turns, visible body roll and a top speed between 60 and 90 km/h. Units are SI (kg, N, m, s)
/// unless the name says otherwise.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>Mass of the whole bus.</summary>
    public float Mass { get; init; } = 11000f;
    /// <summary>Drive force at the rear wheels from standstill; it falls off toward the top speed.</summary>
    public float EngineForce { get; init; } = 16000f;
    /// <summary>Share of the drive force lost on the way to the top speed: force = EngineForce × (1 − EngineFalloff × v / top),
    /// cut to nothing by the governor over the last <see cref="GovernorBand"/> of the top speed.</summary>
    public float EngineFalloff { get; init; } = 0.45f;
    /// <summary>Share of the top speed over which the governor cuts the drive (the bus settles just under the top speed).</summary>
    public float GovernorBand { get; init; } = 0.025f;
    /// <summary>Governed top speed going forward.</summary>
    public float TopSpeedKmh { get; init; } = 72f;
    /// <summary>Governed top speed in reverse.</summary>
    public float ReverseTopSpeedKmh { get; init; } = 14f;
    /// <summary>Drive force in reverse, as a share of <see cref="EngineForce"/>.</summary>
    public float ReverseForceShare { get; init; } = 0.5f;
    /// <summary>Virtual gears of the automatic gearbox (for the engine note only; the drive is gear-less).</summary>
    public int Gears { get; init; } = 4;
    /// <summary>Total brake force with the pedal fully down.</summary>
    public float BrakeForce { get; init; } = 60000f;
    /// <summary>Steering angle of the front wheels at full lock, degrees, at walking pace.</summary>
    public float MaxSteerAngle { get; init; } = 34f;
    /// <summary>Share of the full lock left at top speed (steering gets lighter as speed rises).</summary>
    public float HighSpeedSteerFactor { get; init; } = 0.3f;
    /// <summary>How fast a held steering key turns the wheel in, full lock per second (2: full lock in half a second).</summary>
    public float SteerRate { get; init; } = 2f;
    /// <summary>How fast the wheel comes back when the key is let go, full lock per second.</summary>
    public float SteerReturnRate { get; init; } = 4f;
    /// <summary>The most sideways pull a full turn of the wheel gives at speed, m/s²: the lock falls with speed so
    /// that it never turns harder than this (a tap of a key at town speed moves the bus about a lane).</summary>
    public float SteerLateralAccel { get; init; } = 3.2f;
    /// <summary>Wheel radius.</summary>
    public float WheelRadius { get; init; } = 0.5f;
    /// <summary>Free length of each wheel's suspension above its design position.</summary>
    public float SuspensionRestLength { get; init; } = 0.35f;
    /// <summary>Natural frequency of the suspension with a quarter of the mass on each wheel, hertz.</summary>
    public float SuspensionFrequency { get; init; } = 1.5f;
    /// <summary>Damping ratio of the suspension (1 = critically damped).</summary>
    public float SuspensionDampingRatio { get; init; } = 0.45f;
    /// <summary>Tyre friction coefficient: the most a wheel can push, as a share of its load.</summary>
    public float Grip { get; init; } = 0.95f;
    /// <summary>How firmly the tyres cancel sideways sliding in one step (0..1).</summary>
    public float LateralStiffness { get; init; } = 0.35f;
    /// <summary>Height of the centre of mass above the wheel centres.</summary>
    public float CentreOfMassHeight { get; init; } = 0.55f;
    /// <summary>Anti-roll bar stiffness per axle, newtons per metre of compression difference.</summary>
    public float AntiRoll { get; init; } = 60000f;
    /// <summary>Where the tyre forces act between the ground (0) and the centre of mass height (1): higher values
    /// roll the body less.</summary>
    public float RollResistance { get; init; } = 0.3f;
    /// <summary>Air drag coefficient times frontal area, m².</summary>
    public float DragArea { get; init; } = 5.5f;
    /// <summary>Rolling resistance coefficient.</summary>
    public float RollingResistance { get; init; } = 0.009f;

    /// <summary>The figures of a controller given none (a plain city bus); the garage's buses each carry their
    /// own (<see cref="Buses"/>).</summary>
    public static readonly VehicleTuning Default = new();

    /// <summary>Names the first impossible value, or null when the tuning can drive.</summary>
    public string? Validate() => Problems().Select(p => $"{p.Field} {p.Message}").FirstOrDefault();

    /// <summary>Every impossible value, each with the name of its field; none when the tuning can drive.</summary>
    public IEnumerable<(string Field, string Message, object Value)> Problems()
    {
        if (!(Mass > 0)) yield return (nameof(Mass), "must be positive", Mass);
        if (!(EngineForce > 0)) yield return (nameof(EngineForce), "must be positive", EngineForce);
        if (!(TopSpeedKmh > 0)) yield return (nameof(TopSpeedKmh), "must be positive", TopSpeedKmh);
        if (!(ReverseTopSpeedKmh >= 0)) yield return (nameof(ReverseTopSpeedKmh), "must not be negative", ReverseTopSpeedKmh);
        if (!(ReverseForceShare >= 0)) yield return (nameof(ReverseForceShare), "must not be negative", ReverseForceShare);
        if (!(BrakeForce >= 0)) yield return (nameof(BrakeForce), "must not be negative", BrakeForce);
        if (!(MaxSteerAngle > 0 && MaxSteerAngle < 80)) yield return (nameof(MaxSteerAngle), "must be between 0 and 80 degrees", MaxSteerAngle);
        if (!(HighSpeedSteerFactor >= 0 && HighSpeedSteerFactor <= 1)) yield return (nameof(HighSpeedSteerFactor), "must be in [0, 1]", HighSpeedSteerFactor);
        if (!(SteerRate > 0)) yield return (nameof(SteerRate), "must be positive", SteerRate);
        if (!(SteerReturnRate >= 0)) yield return (nameof(SteerReturnRate), "must not be negative", SteerReturnRate);
        if (!(SteerLateralAccel > 0)) yield return (nameof(SteerLateralAccel), "must be positive", SteerLateralAccel);
        if (!(WheelRadius > 0)) yield return (nameof(WheelRadius), "must be positive", WheelRadius);
        if (!(SuspensionRestLength > 0)) yield return (nameof(SuspensionRestLength), "must be positive", SuspensionRestLength);
        if (!(SuspensionFrequency > 0 && SuspensionFrequency < 5)) yield return (nameof(SuspensionFrequency), "must be between 0 and 5 Hz", SuspensionFrequency);
        if (!(SuspensionDampingRatio >= 0)) yield return (nameof(SuspensionDampingRatio), "must not be negative", SuspensionDampingRatio);
        if (!(Grip > 0)) yield return (nameof(Grip), "must be positive", Grip);
        if (!(LateralStiffness > 0 && LateralStiffness <= 1)) yield return (nameof(LateralStiffness), "must be in (0, 1]", LateralStiffness);
        if (!float.IsFinite(CentreOfMassHeight)) yield return (nameof(CentreOfMassHeight), "must be a number", CentreOfMassHeight);
        if (!(AntiRoll >= 0)) yield return (nameof(AntiRoll), "must not be negative", AntiRoll);
        if (!(RollResistance >= 0 && RollResistance <= 1)) yield return (nameof(RollResistance), "must be in [0, 1]", RollResistance);
        if (!(DragArea >= 0)) yield return (nameof(DragArea), "must not be negative", DragArea);
        if (!(RollingResistance >= 0)) yield return (nameof(RollingResistance), "must not be negative", RollingResistance);
        if (!(Gears >= 1)) yield return (nameof(Gears), "must be at least 1", Gears);
        if (!(EngineFalloff >= 0 && EngineFalloff < 1)) yield return (nameof(EngineFalloff), "must be in [0, 1)", EngineFalloff);
        if (!(GovernorBand > 0 && GovernorBand < 0.5f)) yield return (nameof(GovernorBand), "must be in (0, 0.5)", GovernorBand);
    }
}
