namespace Velmora.platform.vehiclekit;

/// <summary>The vehicle kit's global settings, kept across scene changes.</summary>
public static class VehicleKit
{
    /// <summary>Where steering is read from. Buttons until a control scheme sets it.</summary>
    public static MobileInputMode Mode = MobileInputMode.Buttons;

    /// <summary>The follow camera shakes at an impact (the player's comfort setting turns it off).</summary>
    public static bool CameraShake = true;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() { Mode = MobileInputMode.Buttons; CameraShake = true; }

}
