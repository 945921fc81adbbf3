using Velmora.art;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.platform.vehiclekit;
using Velmora.view;

namespace Velmora.buses;

/// <summary>Which way the bus is indicating.</summary>
public enum IndicatorSide { Off, Left, Right }

/// <summary>
/// The bus's indicators. Each indicator key switches its side on; pressed again it switches it off, and the other
/// side's key switches over. The lamps of the side that is on (the model's <see cref="BusModel.IndicatorLeft"/> or
/// <see cref="BusModel.IndicatorRight"/>) blink at <see cref="BlinkHz"/> on the game clock, lit for the first half of
/// each beat from the moment the indicator goes on, and the relay ticks as they light and as they go out. After a
/// turn the indicator cancels itself, as a real one does when the wheel comes back: once the bus has turned
/// <see cref="CancelAfterDegrees"/> the indicated way since it went on and the steering is back near straight.
/// </summary>
public sealed class BusIndicators : Component
{
    /// <summary>Blinks a second.</summary>
    public const float BlinkHz = 1.5f;
    /// <summary>How far the bus must turn the indicated way for the indicator to cancel itself, degrees.</summary>
    public const float CancelAfterDegrees = 40f;
    /// <summary>Steering counted as straight again (of full lock, either way).</summary>
    public const float StraightSteer = 0.15f;
    /// <summary>Loudness of the relay's tick.</summary>
    public const float TickVolume = 0.3f;

    /// <summary>The built bus whose lamps these are.</summary>
    public BusModel? Model;
    /// <summary>The relay's tick; made on the bus object when it wakes if left empty.</summary>
    public AudioSource? Tick;

    /// <summary>The side indicating, or <see cref="IndicatorSide.Off"/>.</summary>
    public IndicatorSide Side { get; private set; }
    /// <summary>The lamps of <see cref="Side"/> are lit this moment.</summary>
    public bool Lit { get; private set; }
    /// <summary>Raised as the lamps light (true) and go out (false).</summary>
    public event Action<bool>? Blinked;

    BusVehicle? vehicle;
    double since;
    float turned, lastHeading;

    protected override void Awake()
    {
        vehicle = GameObject.GetComponent<BusVehicle>();
        Tick ??= GameObject.AddComponent(new AudioSource { Clip = GameSounds.IndicatorTick, Loop = false, PlayOnAwake = false, Volume = TickVolume });
    }

    /// <summary>The indicator key of <paramref name="side"/>: on, off when it was on, or over from the other side.</summary>
    public void Toggle(IndicatorSide side) => Indicate(Side == side ? IndicatorSide.Off : side);

    /// <summary>Indicates <paramref name="side"/> (or stops, with <see cref="IndicatorSide.Off"/>); a new side starts its
    /// blinking with the lamps lit.</summary>
    public void Indicate(IndicatorSide side)
    {
        if (side == Side) return;
        Side = side;
        since = Clock.TimeD;
        turned = 0;
        lastHeading = Heading;
        Show();
    }

    public void Cancel() => Indicate(IndicatorSide.Off);

    /// <summary>The bus's heading about the vertical, degrees, growing as it turns left.</summary>
    float Heading
    {
        get
        {
            var f = Transform.Forward;
            return MathF.Atan2(f.X, f.Z) / MathUtil.Deg2Rad;
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var keys = ControlBindings.Of(input);
        if (keys.Pressed(input, ControlBindings.IndicateLeft)) Toggle(IndicatorSide.Left);
        else if (keys.Pressed(input, ControlBindings.IndicateRight)) Toggle(IndicatorSide.Right);
        if (Side != IndicatorSide.Off) FollowTurn();
        Show();
    }

    /// <summary>Adds up how far the bus has turned the indicated way and cancels once the turn is made.</summary>
    void FollowTurn()
    {
        float heading = Heading;
        float step = MathUtil.Wrap360(heading - lastHeading + 180f) - 180f;
        lastHeading = heading;
        turned += Side == IndicatorSide.Left ? step : -step;
        float steer = vehicle?.Steer ?? 0f;
        if (turned >= CancelAfterDegrees && MathF.Abs(steer) <= StraightSteer) Cancel();
    }

    void Show()
    {
        bool lit = Side != IndicatorSide.Off && (Clock.TimeD - since) * BlinkHz % 1.0 < 0.5;
        if (Model != null)
        {
            Model.IndicatorLeft.SetActive(lit && Side == IndicatorSide.Left);
            Model.IndicatorRight.SetActive(lit && Side == IndicatorSide.Right);
        }
        if (lit == Lit) return;
        Lit = lit;
        if (Tick != null) { Tick.Pitch = lit ? 1f : 0.82f; Tick.Play(); }
        Blinked?.Invoke(lit);
    }
}
