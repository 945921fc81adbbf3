using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;

namespace Velmora.level.hud;

/// <summary>
/// The round speedometer: an arc of segments that light up with the bus's speed and the speed in figures. The
/// speed is the bus vehicle's own reading, or else measured from the active bus's movement, smoothed.
/// </summary>
public sealed class Speedometer : Component
{
    public List<Panel> segments = new();
    public Text? figures;
    public float kmh;
    /// <summary>Speed at which the whole arc is lit.</summary>
    public float MaxKmh = 100f;
    Vector3? last;

    public static readonly Color Lit = Color.FromHex(0x4fd1ff), LitHigh = Color.FromHex(0xff6a3c), Unlit = new(1, 1, 1, 0.14f);

    protected override void Update()
    {
        var bus = LevelManager.instance?.player;
        float dt = Clock.DeltaTime;
        var vehicle = bus?.GetComponent<BusVehicle>();
        if (vehicle != null && bus!.ActiveInHierarchy) kmh = MathF.Abs(vehicle.SpeedKmh);
        else if (bus != null && bus.ActiveInHierarchy && dt > 0)
        {
            var p = bus.Transform.Position;
            float measured = last is { } l ? Vector3.Distance(p, l) / dt * 3.6f : 0f;
            last = p;
            kmh += (measured - kmh) * MathF.Min(1f, dt * 6f);
        }
        else if (dt > 0) kmh += (0f - kmh) * MathF.Min(1f, dt * 6f);
        if (kmh < 0.5f) kmh = 0;
        if (figures != null) figures.Value = ((int)MathF.Round(kmh)).ToString(CultureInfo.InvariantCulture);
        int lit = (int)MathF.Round(Math.Clamp(kmh / MaxKmh, 0f, 1f) * segments.Count);
        for (int n = 0; n < segments.Count; n++)
            segments[n].Color = n < lit ? (n >= segments.Count * 3 / 4 ? LitHigh : Lit) : Unlit;
    }
}
