using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Vehicle;

namespace Velmora.Tests.Gameplay;

/// <summary>
/// The traffic of real courses, stepped by the game's own loop: a car coming the other way that the bus is driven
/// into is one hit however long the bus pushes, and vehicles wait at a closed level crossing and go on once it opens.
/// </summary>
[Collection(GameState.Name)]
public class TrafficTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-traffic-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static (GameplayFixture G, Course Course, Traffic Traffic, CourseBuilder Builder) Level(int level, string? courses = null)
    {
        TestBus.ResetInput();
        var g = new GameplayFixture(level, courseDirectory: courses).Play();
        g.Advance(0.5);
        var builder = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        return (g, builder.Course!, builder.Content!.GetComponentInChildren<Traffic>()!, builder);
    }

    [Fact]
    public void Driving_into_an_oncoming_car_counts_one_hit()
    {
        var (g, c, traffic, _) = Level(19);
        // The first car coming the other way with a clear stretch of its lane in front of it, 40 m of it.
        bool clear(TrafficSighting v) => !c.Hazards.Any(h => h.At > v.S - 60 && h.At < v.S + 10 && MathF.Abs(h.Offset - v.Offset) < 3f);
        var car = traffic.Vehicles.Where(v => v.Speed < -3f && !v.OffRoad && v.S > c.Start + 60 && clear(v)).OrderBy(v => v.S).First();
        g.PlaceBus(c, car.S - 40f, car.Offset);
        g.Engine.Input.SetKey(Key.Up, true);
        g.Advance(10);
        Assert.Equal(1, g.Level.collisionCount);
        // The car is solid: the bus met it, it did not drive through.
        Assert.True(g.Level.player!.GetComponent<BusVehicle>()!.ImpactCount > 0, "the bus felt the car");
        // Pushed on against it (until the car has pulled aside), it still counts once.
        g.Advance(20);
        Assert.Equal(1, g.Level.collisionCount);
        TestBus.ResetInput();
    }

    /// <summary>The shipped courses in a folder of their own, with the busiest level that has a level crossing
    /// cleared of its hazards: what comes the other way drives up to the crossing instead of waiting behind a hazard
    /// in its lane for the bus to pass.</summary>
    int CrossingLevelWithoutHazards()
    {
        var all = Courses.LoadAll(null, new List<CourseError>());
        int level = Enumerable.Range(1, 50)
            .Where(l => all[l - 1] is { } c && c.Events.Any(e => e.Kind == CourseEventKind.Crossing) && TrafficPlan.TwoWay(c))
            .OrderByDescending(l => TrafficPlan.For(all[l - 1]!).Count).First();
        GameplayFixture.CopyShippedCourses(dir);
        var path = Path.Combine(dir, Courses.FileName(level));
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        json["hazards"] = new System.Text.Json.Nodes.JsonArray();
        File.WriteAllText(path, json.ToJsonString());
        return level;
    }

    [Fact]
    public void Traffic_waits_at_a_closed_crossing_and_goes_on_once_it_opens()
    {
        int level = CrossingLevelWithoutHazards();
        var (g, c, traffic, builder) = Level(level, dir);
        var crossing = c.Events.First(e => e.Kind == CourseEventKind.Crossing);
        var barrier = builder.Content!.GetComponentsInChildren<RoadBarrier>(true).Single(b => b.At == crossing.At);
        // The bus stands well short of the crossing, off its trigger; the booms are held down.
        g.PlaceBus(c, crossing.At - 150f, TrafficPlan.LaneOffset(c, 1));
        barrier.Closed = true;
        var cars = traffic.GameObject.Children.ToList();
        float Along(GameObject v) => c.Centreline.Project(new Vector2(v.Transform.Position.X, v.Transform.Position.Z));
        var last = new Dictionary<GameObject, float>();
        int Crossed()
        {
            int n = 0;
            foreach (var v in cars)
            {
                if (!v.ActiveSelf) { last.Remove(v); continue; }
                float s = Along(v);
                // A vehicle that left the road and came back elsewhere jumps; only a step over the line is a crossing.
                if (last.TryGetValue(v, out var before) && MathF.Abs(s - before) < 3f && MathF.Sign(s - crossing.At) != MathF.Sign(before - crossing.At)) n++;
                last[v] = s;
            }
            return n;
        }
        int crossedWhileClosed = 0;
        bool waited = false;
        for (int i = 0; i < 60 * 40; i++)
        {
            g.Frames(1);
            crossedWhileClosed += Crossed();
            waited |= traffic.Vehicles.Any(v => v.Speed == 0 && MathF.Abs(v.S - crossing.At) < barrier.Reach + 12f);
        }
        Assert.Equal(0, crossedWhileClosed);
        Assert.True(waited, $"level {level}: a vehicle came up to the closed crossing at {crossing.At} and stood");
        barrier.Closed = false;
        int crossedAfter = 0;
        for (int i = 0; i < 60 * 15; i++) { g.Frames(1); crossedAfter += Crossed(); }
        Assert.True(crossedAfter > 0, $"level {level}: no vehicle went over the crossing in 15 s after it opened");
    }
}
