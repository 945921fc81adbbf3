namespace Velmora.platform.vehiclekit;

/// <summary>
/// The driving input that the on-screen controls and the autopilot feed to the bus. The vehicle kit merges it
/// with the keyboard and gamepad (which work in every mode), then applies the kit's mobile input mode: buttons
/// (the held left/right buttons), tilt (mouse offset from the window centre or a stick), or the on-screen
/// steering wheel (its angle). Main thread; kept for the whole run like the kit's mode.
/// </summary>
public static class VehicleInput
{
    /// <summary>On-screen gas pedal held.</summary>
    public static bool GasHeld;
    /// <summary>On-screen brake pedal held.</summary>
    public static bool BrakeHeld;
    /// <summary>On-screen steer-left / steer-right buttons held (mode 0).</summary>
    public static bool LeftHeld, RightHeld;
    /// <summary>On-screen steering wheel position, −1 full left to 1 full right (mode 2).</summary>
    public static float WheelSteer;
    /// <summary>When set, the autopilot drives: throttle 0..1, brake 0..1, steer −1..1 replace every other input.</summary>
    public static bool AutopilotActive;
    public static float AutoThrottle, AutoBrake, AutoSteer;

    /// <summary>Clears the on-screen state (a new scene starts with nothing held).</summary>
    public static void ResetOnScreen()
    {
        GasHeld = BrakeHeld = LeftHeld = RightHeld = false;
        WheelSteer = 0;
    }
}
