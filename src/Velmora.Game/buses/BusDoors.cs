using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.platform.vehiclekit;

namespace Velmora.buses;

/// <summary>
/// The bus's passenger doors, all on its right (the kerb side). They open only while the bus stands (under
/// <see cref="StandingKmh"/>), take <see cref="SwingSeconds"/> to swing open or shut, and shut by themselves once the
/// bus drives off. Stepped on the game clock in the physics steps, like the bus. The model's door leaves follow
/// <see cref="Amount"/>; the level's stops read whether they are open and where the doorways are.
/// </summary>
public sealed class BusDoors : Component, IPassengerDoors
{
    /// <summary>The fastest the bus may roll for its doors to open, km/h.</summary>
    public const float StandingKmh = 3f;
    /// <summary>Above this speed open doors shut by themselves, km/h.</summary>
    public const float ShutAboveKmh = 5f;
    /// <summary>How long the doors take to open fully, or to shut, seconds.</summary>
    public const float SwingSeconds = 1.0f;

    /// <summary>The built bus whose doorways these are.</summary>
    public BusModel? Model;

    BusVehicle? vehicle;

    /// <summary>Whether the doors are asked to be open (they may still be swinging).</summary>
    public bool Wanted { get; private set; }
    /// <summary>How far open the doors are: 0 shut, 1 fully open.</summary>
    public float Amount { get; private set; }
    public bool IsOpen => Amount >= 1f;
    public bool IsShut => Amount <= 0f;

    /// <summary>Raised as the doors start to open (true) or to shut (false): for their sound.</summary>
    public event Action<bool>? Swinging;

    float Speed => vehicle?.SpeedKmh ?? 0f;

    protected override void Awake() => vehicle = GameObject.GetComponent<BusVehicle>();

    /// <summary>Opens the doors if the bus stands; false (and nothing happens) while it moves.</summary>
    public bool Open()
    {
        if (Speed >= StandingKmh) return false;
        if (!Wanted) { Wanted = true; Swinging?.Invoke(true); }
        return true;
    }

    /// <summary>Shuts the doors (at once if they are only asked to open).</summary>
    public void Close()
    {
        if (!Wanted) return;
        Wanted = false;
        Swinging?.Invoke(false);
    }

    /// <summary>The door key or button: opens shut doors where the bus stands, shuts open ones. Whether the doors are now
    /// asked open.</summary>
    public bool Toggle()
    {
        if (Wanted) Close(); else Open();
        return Wanted;
    }

    /// <summary>How many doorways the bus has.</summary>
    public int Count => Model?.Doorways.Count ?? 0;

    /// <summary>Where doorway <paramref name="i"/> (0 the front one) meets the kerb now, in the world.</summary>
    public Vector3 Doorway(int i) => Transform.TransformPoint(Model!.Doorways[i].Foot);

    protected override void FixedUpdate()
    {
        if (Wanted && Speed > ShutAboveKmh) Close();
        float step = GameEngine.FixedDeltaTime / SwingSeconds;
        Amount = Wanted ? MathF.Min(1f, Amount + step) : MathF.Max(0f, Amount - step);
    }
}
