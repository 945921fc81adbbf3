/*
 * Lets the autopilot drive a bus through a whole course and writes a text log of the run, for a
 * person to read. The run goes in steps of 0.1 s; after each one the bus is projected onto the
 * centreline, giving its distance along the road and its signed offset, and these go into a short
 * history that is printed when a hit volume is entered. Its only assertion is that the autopilot
 * starts, so hits, missed stops or an unfinished course don't fail it.
 */
using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Xunit.Abstractions;

namespace Velmora.Tests.Gameplay;

[Collection(GameState.Name)]
public class TrafficProbe
{
    readonly ITestOutputHelper o;
    public TrafficProbe(ITestOutputHelper o) { this.o = o; }

    /// <summary>
    /// Sits on the player's object and notes the path and clock time of each GameOver volume
    /// entered; the loop in Drive finds new hits by comparing the length of this list with the
    /// count it last saw.
    /// </summary>
    sealed class Names : Velmora.Engine.Core.Component
    {
        public readonly List<(string, float)> N = new();
        protected override void OnTriggerEnter(Collider other) { if (other.GameObject.Tag == "GameOver") N.Add((other.GameObject.Path, Clock.Time)); }
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(19, true)]
    [InlineData(40, true)]
    
    public void Drive(int level, bool keys)
    {
        var g = new GameplayFixture(level, level % 4).Play();
        var names = g.Level.player!.AddComponent(new Names());
        var probe = g.Level.player!.AddComponent(new TriggerProbe());
        g.Advance(0.5);
        // The autopilot component read inside the loop is looked up with no null check, so this
        // call has to succeed first.
        Assert.Null(Velmora.scenario.GameplayScripting.DriveAutopilot(g.Engine, true, keys));
        var b = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        var c = b.Course!;
        var tr = b.Content!.GetComponentInChildren<Traffic>()!;
        var v = g.Level.player!.GetComponent<BusVehicle>()!;
        int seen = 0; var ring = new Queue<string>();
        // At most 2400 steps of 0.1 s, 240 s of game time, ending early once the finish line
        // trigger is entered.
        for (int k = 0; k < 240 * 10 && !probe.Entered.Any(e => e.Tag == "finishline"); k++)
        {
            g.Advance(0.1);
            {
                var p0 = v.Transform.Position; var q0 = new Vector2(p0.X, p0.Z); float s0 = c.Centreline.Project(q0);
                // The dot product with the road's right-hand direction makes the offset positive
                // to the right of the centreline and negative to the left.
                float off0 = Vector2.Dot(q0 - c.Centreline.PointAt(s0), c.Centreline.RightAt(s0));
                var ap0 = g.Level.GameObject.GetComponent<Velmora.scenario.Autopilot>()!;
                // Every second step is kept, 0.2 s apart, and the oldest dropped beyond 40, so the
                // history covers about the last 8 s.
                if (k % 2 == 0) { ring.Enqueue($"  s{s0:0.0} off{off0:0.00} want{ap0.OffsetAt(s0):0.00} v{v.SpeedKmh:0} yaw{v.Transform.EulerAngles.Y - c.Centreline.YawAt(s0):0} steer{v.Steer:0.00}"); if (ring.Count > 40) ring.Dequeue(); }
                if (ring.Count < 0) o.WriteLine($"  s{s0:0.0} off{off0:0.00} want{ap0.OffsetAt(s0):0.00} v{v.SpeedKmh:0} yaw{v.Transform.EulerAngles.Y - c.Centreline.YawAt(s0):0}");
            }
            // A status line every 100 steps, or 10 s; speeds held in m/s are multiplied by 3.6 to
            // print as km/h.
            if (k % 100 == 0)
            {
                var p = v.Transform.Position; var q = new Vector2(p.X, p.Z); float s = c.Centreline.Project(q);
                float off = Vector2.Dot(q - c.Centreline.PointAt(s), c.Centreline.RightAt(s));
                var ap = g.Level.GameObject.GetComponent<Velmora.scenario.Autopilot>()!;
                o.WriteLine($"t{k / 10} bus s{s:0} off{off:0.0} v{v.SpeedKmh:0} tgt{ap.DebugTarget * 3.6f:0} trf{ap.DebugTraffic * 3.6f:0} wait{ap.DebugWaiting} path {string.Join(",", tr.Vehicles.Where(x => MathF.Abs(x.S - s) < 40).Select(x => $"{x.S:0}:{ap.OffsetAt(x.S):0.0}/{x.Width}"))} :: {tr.DebugState(s, 60)} :: {string.Join(" ", c.Hazards.Where(h => MathF.Abs(h.At - s) < 60).Select(h => $"<{h.Kind} {h.At} {h.Offset}>"))}");
            }
            if (names.N.Count > seen)
            {
                var p = v.Transform.Position; var q = new Vector2(p.X, p.Z); float s = c.Centreline.Project(q);
                float off = Vector2.Dot(q - c.Centreline.PointAt(s), c.Centreline.RightAt(s));
                // The history isn't emptied after printing, so two hits less than 8 s apart repeat
                // some samples.
                foreach (var r in ring) o.WriteLine(r);
                o.WriteLine($"HIT {names.N[^1].Item1} t{names.N[^1].Item2:0.0} bus s{s:0} off{off:0.0} v{v.SpeedKmh:0}");
                foreach (var (vs, vo, sp, l, w, _, _) in tr.Vehicles.Where(x => MathF.Abs(x.S - s) < 40)) o.WriteLine($"   veh s{vs:0} off{vo:0.0} v{sp * 3.6f:0}");
                foreach (var h in c.Hazards.Where(h => MathF.Abs(h.At - s) < 40)) o.WriteLine($"   haz {h.Kind} s{h.At} off{h.Offset} w{h.Width}");
                seen = names.N.Count;
            }
        }
        var bs = b.Content!.GetComponentInChildren<BusStops>()!; o.WriteLine($"stops total {bs.total} served {bs.served} missed {bs.missed} passengers {bs.passengers} [{string.Join(",", c.Stops.Select(x => x.At))}]"); o.WriteLine(tr.DebugDetours); o.WriteLine(tr.DebugState(500, 500)); o.WriteLine($"end t{g.Engine.Clock.Time:0} finish {probe.Entered.Any(e => e.Tag == "finishline")} road {c.RoadWidth}");
    }
}
