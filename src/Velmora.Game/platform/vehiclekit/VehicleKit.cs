namespace Velmora.platform.vehiclekit;

/// <summary>The vehicle kit's global settings, kept across scene changes.</summary>
public static class VehicleKit
{
    /// <summary>Where steering is read from. Buttons until a control scheme sets it.</summary>
    public static MobileInputMode Mode = MobileInputMode.Buttons;
}
