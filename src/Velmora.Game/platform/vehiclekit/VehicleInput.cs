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

    /// <summary>The tilt steering in force, −1..1 (mode 1).</summary>
    public static float TiltSteer;

    /// <summary>Lane keeping: while set, the bus steers by <see cref="AssistSteer"/> (−1..1) in every step in which the
    /// driver gives no steering of their own.</summary>
    public static bool AssistSteering;
    public static float AssistSteer;
    /// <summary>The speed limiter: the engine gives no more drive above this speed, m/s; 0 for none.</summary>
    public static float SpeedLimit;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide()
    {
        ResetOnScreen();
        AutopilotActive = false; AutoThrottle = AutoBrake = AutoSteer = 0;
        AssistSteering = false; AssistSteer = 0; SpeedLimit = 0;
    }

    /// <summary>
    /// Tilt steering on the desktop: the mouse's horizontal position across the window (<see
    /// cref="BusVehicle.TiltFromMouse"/>). The pedals are then the mouse buttons (see <see cref="MousePedals"/>), and
    /// the on-screen pedals still work: while the pointer is over a control or holds one, the tilt stays where it
    /// was, so reaching for a pedal in the corner does not steer.
    /// </summary>
    public static float Tilt(Engine.Input.InputState input, Engine.UI.UiSystem? ui = null)
    {
        bool onControl = GasHeld || BrakeHeld || (ui != null && (ui.HoveredControl != null || ui.Pressed != null || ui.PressedByRightButton != null));
        if (!onControl) TiltSteer = BusVehicle.TiltFromMouse(input);
        return TiltSteer;
    }

    /// <summary>Gas and brake from the mouse buttons, in every scheme: the left button held after it went down where
    /// no control was under the pointer is the gas, the right button likewise the brake. So one hand on the mouse
    /// drags the wheel with the left button while the right brakes, or holds a pedal with one button and presses
    /// the steering buttons with the other (both buttons hold the driving controls). A press that went down on a
    /// control stays that control's.</summary>
    public static (bool gas, bool brake) MousePedals(Engine.Input.InputState input, Engine.UI.UiSystem ui)
    {
        if (!input.Focused) return (false, false);
        return (ui.HeldOffControls(Engine.Input.PointerButton.Left), ui.HeldOffControls(Engine.Input.PointerButton.Right));
    }

    /// <summary>Clears the on-screen state (a new scene starts with nothing held).</summary>
    public static void ResetOnScreen()
    {
        GasHeld = BrakeHeld = LeftHeld = RightHeld = false;
        WheelSteer = 0;
        TiltSteer = 0;
    }
}
