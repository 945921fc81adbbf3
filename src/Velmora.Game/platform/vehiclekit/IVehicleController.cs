namespace Velmora.platform.vehiclekit;

/// <summary>The kit's mobile input modes: where steering is read from.</summary>
public enum MobileInputMode { Buttons = 0, Tilt = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>
/// What the game asks of a bus's vehicle controller: its engine-sound volumes. (The vehicle kit work adds the
/// driving itself.)
/// </summary>
public interface IVehicleController
{
    /// <summary>Engine-sound volume at idle.</summary>
    float IdleEngineVolume { get; set; }
    /// <summary>Engine-sound volume at full revs.</summary>
    float MaxEngineVolume { get; set; }
}
