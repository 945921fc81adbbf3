using Velmora.Engine.Input;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// The driving actions the vehicle reads from the engine's binding table (<see cref="InputState.Bindings"/>), with
/// their default keys and pad buttons: arrows and WASD drive, Space is the handbrake; on the pad RT and LT drive and
/// B is the handbrake. The game's table adds its camera and pause actions after these and rebinds them all.
/// </summary>
public static class DrivingKeys
{
    public const string Accelerate = "accelerate";
    public const string Brake = "brake";
    public const string SteerLeft = "steer-left";
    public const string SteerRight = "steer-right";
    public const string Handbrake = "handbrake";

    /// <summary>The table of <paramref name="input"/>, given the driving defaults the first time it is asked for.</summary>
    public static InputBindings Of(InputState input)
    {
        var b = input.Bindings;
        if (!b.Has(Accelerate)) SetDefaults(b);
        return b;
    }

    /// <summary>Defines the driving actions with their default keys and buttons.</summary>
    public static void SetDefaults(InputBindings b)
    {
        b.SetDefaults(Accelerate, new[] { Key.W, Key.Up }, new[] { PadButton.RightTrigger });
        b.SetDefaults(Brake, new[] { Key.S, Key.Down }, new[] { PadButton.LeftTrigger });
        b.SetDefaults(SteerLeft, new[] { Key.A, Key.Left });
        b.SetDefaults(SteerRight, new[] { Key.D, Key.Right });
        b.SetDefaults(Handbrake, new[] { Key.Space }, new[] { PadButton.East });
    }
}
