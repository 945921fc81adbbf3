/*
 * Measures what a simulated second of driving costs in real time. Main either passes course sizes
 * to CourseBuildBench or repeats Run and reports the fastest result, then goes on to
 * GameplayBench. Run makes a new engine, whose scene callback calls Build for the world, the bus
 * and the pilot, and times only the advance of the clock, not the loading. Nothing is carried from
 * one run to the next but the compiled code.
 */
using System.Diagnostics;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Prefs;
using Velmora.platform.vehiclekit;
using Velmora.scenario;

namespace Velmora.Bench;

/// <summary>
/// A headless drive through the real engine loop: a winding course walled with static boxes, hazards on the road,
/// a few thousand colliders of other (hidden) levels, one bus driven by the autopilot for a simulated minute.
/// </summary>
public static class DrivingBench
{
    public static int Main(string[] args)
    {
        // Matches only when --courses is the first argument. With no sizes after it the array is
        // empty and CourseBuildBench uses its own list; a size that is not a whole number throws.
        if (args is ["--courses", .. var sizes])
        {
            CourseBuildBench.Run(Console.Out, sizes.Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            return 0;
        }
        // A missing, unreadable, zero or negative length falls back to 60 seconds.
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
        // A short warm-up run lets the JIT settle before the measured one.
        Run(5, quiet: true);

        // The best of three runs: a shared machine adds noise, never speed.
        var (elapsed, steps, km, finished, physics) = Run(seconds, quiet: false);
        for (int i = 0; i < 2; i++)
        {
            var again = Run(seconds, quiet: true);
            // Replaces the whole tuple, so that the printed figures belong to one and the same
            // run.
            if (again.elapsed < elapsed) (elapsed, steps, km, finished, physics) = again;
        }
        // Real milliseconds per simulated second: 600 ms for 60 s gives 10.
        double perSecond = elapsed.TotalMilliseconds / seconds;
        Console.WriteLine($"simulated {seconds:F0} s of driving in {elapsed.TotalMilliseconds:F0} ms ({km:F2} km driven{(finished ? ", course finished" : "")})");
        Console.WriteLine($"simulated second of driving costs {perSecond:F2} ms");
        Console.WriteLine($"physics steps/s: {steps / elapsed.TotalSeconds:F0} (real time needs 50); physics step share {physics.TotalMilliseconds / elapsed.TotalMilliseconds:P0}");
        // The real gameplay scene: its build, a level's geometry and autopilot drives of three real courses.
        GameplayBench.Run(Console.Out, 1, 25, 50);
        return 0;
    }

    static (TimeSpan elapsed, long steps, double km, bool finished, TimeSpan physics) Run(double seconds, bool quiet)
    {
        var engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        BusVehicle? bus = null; Autopilot? pilot = null;
        // The callback fills bus and pilot while LoadNow runs, which is why they can be used
        // straight after it.
        engine.Scenes.Register("Bench", b => (bus, pilot) = Build(b.Scene));
        engine.Scenes.LoadNow("Bench");
        var start = bus!.Transform.Position;
        var watch = Stopwatch.StartNew();
        engine.Advance(seconds, 1.0 / 60.0);
        watch.Stop();
        var scene = engine.Scenes.Current!;
        // A finished bus may rightly stand still, so only an unfinished one is reported.
        if (!quiet && bus.SpeedKmh < 1 && !pilot!.Finished) Console.WriteLine("warning: the bus is not moving");
        // The distance is the straight line from start to end position, shorter than the road
        // driven on a winding course.
        return (watch.Elapsed, scene.Physics.StepCount, Vector3.Distance(start, bus.Transform.Position) / 1000.0, pilot!.Finished, scene.Physics.StepTime);
    }

    static (BusVehicle, Autopilot) Build(Scene s)
    {
        var ground = s.CreateObject("ground");
        // The box is 1 m thick, so its centre at -0.5 puts the surface at y = 0. It reaches 2000 m
        // each way, and the path of 199 steps of 10 m cannot run off it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 1, 4000) });

        // A winding centreline, 2 km long, with walls either side every 10 m.
        var path = new List<Vector3>();
        var p = Vector3.Zero; float heading = 0;
        for (int i = 0; i < 200; i++)
        {
            path.Add(p);
            // The summed sine swings the heading between 0 and about 1.7 radians, one full swing
            // taking about 90 points.
            heading += 0.06f * MathF.Sin(i * 0.07f);
            p += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 10f;
        }
        var walls = s.CreateObject("walls");
        for (int i = 1; i < path.Count; i++)
        {
            var dir = Vector3.Normalize(path[i] - path[i - 1]);
            // For a road along +Z this gives -X, the side on which the right wheels are placed
            // below.
            var right = Vector3.Cross(dir, Vector3.UnitY);
            float yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
            foreach (var side in new[] { -1f, 1f })
            {
                var w = walls.CreateChild("wall");
                // Centred between two path points and raised 1 m, so the 2 m high box stands on
                // the ground. Its inner face is 7.75 m from the centreline, outside the half width
                // of 7 given to the pilot.
                w.Transform.Position = (path[i] + path[i - 1]) * 0.5f + right * side * 8f + Vector3.UnitY;
                w.Transform.EulerAngles = new Vector3(0, yaw, 0);
                w.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 2, 10) });
            }
        }
        // Hazards on the road, and the hidden levels' colliders.
        var hazards = new List<AutopilotHazard>();
        // Points 15, 35 and so on to 195: ten hazards. Their positions go to the pilot too,
        // through SetPath, so triggers and list must stay in step.
        for (int i = 15; i < path.Count; i += 20)
        {
            var h = s.CreateObject("GameOver");
            h.Tag = "GameOver";
            h.Transform.Position = path[i] + Vector3.UnitY;
            h.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            hazards.Add(new AutopilotHazard(path[i], 1f));
        }
        // 40 levels of 60 props add 2400 colliders, a quarter of them triggers. Each level is
        // switched off once filled, so the run shows what inactive colliders cost.
        for (int level = 0; level < 40; level++)
        {
            var l = s.CreateObject("level" + level);
            for (int j = 0; j < 60; j++)
            {
                var c = l.CreateChild("prop");
                c.Transform.Position = new Vector3(j * 3, 0, level * 5 - 2000);
                c.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = j % 4 == 0 });
            }
            l.SetActive(false);
        }

        var root = s.CreateObject("bus");
        root.Transform.Position = new Vector3(0, 0.1f, 0);
        root.AddComponent(new Rigidbody());
        root.AddComponent(new BoxCollider { Center = new Vector3(0, 1.75f, 0.2f), Size = new Vector3(2.5f, 2.5f, 11f) });
        var trigger = root.CreateChild("Bus_Body_Trigger");
        // Slightly larger than the solid body: 5 cm beyond it at the sides and 10 cm at the ends.
        trigger.AddComponent(new BoxCollider { Center = new Vector3(0, 1.75f, 0.2f), Size = new Vector3(2.6f, 2.6f, 11.2f), IsTrigger = true });
        // Adds a wheel object with a tyre child under the bus; the position is relative to the bus
        // root.
        GameObject Wheel(string n, float x, float z)
        {
            var w = root.CreateChild(n);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            w.CreateChild("tyre");
            return w;
        }
        var bus = root.AddComponent(new BusVehicle
        {
            WheelFL = Wheel("FL", 1.05f, 3.2f), WheelFR = Wheel("FR", -1.05f, 3.2f),
            WheelRL = Wheel("RL", 1.05f, -2.8f), WheelRR = Wheel("RR", -1.05f, -2.8f),
        });
        // Comes after the body, colliders and wheels, because the rig is given nothing but the
        // scene and the root to work from.
        VehicleRig.Build(s, root);
        var pilot = s.CreateObject("autopilot").AddComponent(new Autopilot { CruiseSpeedKmh = 60 });
        pilot.SetPath(path, hazards, roadHalfWidth: 7f);
        return (bus, pilot);
    }
}
