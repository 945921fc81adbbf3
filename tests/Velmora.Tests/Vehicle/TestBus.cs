using System.Numerics;
using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;

namespace Velmora.Tests.Vehicle;

/// <summary>A plain box bus on four wheel objects, and a large flat ground, for driving tests.</summary>
static class TestBus
{
    public static GameObject Ground(Scene s, float size = 3000)
    {
        var g = s.CreateObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        return g;
    }

    public static BusVehicle Make(Scene s, VehicleTuning? tuning = null, Vector3? at = null, float yawDeg = 0, string name = "bus")
    {
        var bus = s.CreateObject(name);
        bus.Transform.Position = at ?? new Vector3(0, 0.1f, 0);
        bus.Transform.EulerAngles = new Vector3(0, yawDeg, 0);
        bus.AddComponent(new Rigidbody());
        bus.AddComponent(new BoxCollider { Center = new Vector3(0, 1.75f, 0.2f), Size = new Vector3(2.5f, 2.5f, 11f) });
        GameObject Wheel(string n, float x, float z)
        {
            var w = bus.CreateChild(n);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            w.CreateChild("tyre");
            return w;
        }
        var v = new BusVehicle
        {
            WheelFL = Wheel("FL", 1.05f, 3.2f),
            WheelFR = Wheel("FR", -1.05f, 3.2f),
            WheelRL = Wheel("RL", 1.05f, -2.8f),
            WheelRR = Wheel("RR", -1.05f, -2.8f),
        };
        if (tuning != null) v.Tuning = tuning;
        bus.AddComponent(v);
        return v;
    }

    /// <summary>Clears the kit's global input and the game's other class-wide values, so a test starts from nothing
    /// held.</summary>
    public static void ResetInput() => ClassWide.Reset();
}
