/*
 * Exercises rigid bodies, trigger entries and ray casts through a running engine, with small
 * scenes built in code. Ground and Crate supply the usual floor and unit box, and TriggerScene
 * supplies a bus that is moved by hand into a trigger volume. The build callbacks hand objects out
 * through captured variables, and the tests then run frames before asserting, because changes to
 * transforms and colliders are taken up as the engine runs. TriggerLog components record the
 * entries their object hears, so a test can compare what each side was told. The last tests check
 * that a physics world belongs to its scene.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Physics;

/// <summary>Counts the trigger entries its object receives, with the other collider.</summary>
sealed class TriggerLog : Component
{
    public readonly List<Collider> Entries = new();
    protected override void OnTriggerEnter(Collider other) => Entries.Add(other);
}

public class PhysicsTests
{
    static GameObject Ground(Scene s, float y = 0)
    {
        var g = s.CreateObject("ground");
        // The box is one unit thick and its centre is lowered by half of that, so y is the height
        // of the top face: with y = 0 it reaches from -1 to 0.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(50, 1, 50) });
        return g;
    }

    /// <summary>
    /// The position is the centre of a unit cube, so a crate at rest on ground of height 0 stands
    /// at Y = 0.5. The range 0.45 to 0.56 used by the tests allows for a little sinking in or
    /// floating.
    /// </summary>
    static (GameObject go, Rigidbody rb) Crate(Scene s, Vector3 at, bool kinematic = false)
    {
        var go = s.CreateObject("crate");
        go.Transform.Position = at;
        var rb = go.AddComponent(new Rigidbody { Mass = 10, IsKinematic = kinematic });
        go.AddComponent(new BoxCollider { Size = Vector3.One });
        return (go, rb);
    }

    [Fact]
    public void A_body_falls_and_comes_to_rest_on_a_static_box()
    {
        Rigidbody? rb = null;
        var f = new EngineFixture(b => { Ground(b.Scene); rb = Crate(b.Scene, new Vector3(0, 5, 0)).rb; });
        f.Advance(0.5);
        Assert.True(rb!.Transform.Position.Y < 4.5f, "it falls");
        f.Advance(3);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_stays_put_and_released_falls_from_where_it_stands()
    {
        Rigidbody? rb = null;
        var f = new EngineFixture(b => { Ground(b.Scene); rb = Crate(b.Scene, new Vector3(0, 5, 0), kinematic: true).rb; });
        // This force would throw the body down if it were kept for later; the zero velocity
        // checked after the release shows that it was dropped.
        rb!.AddForce(new Vector3(0, -1e6f, 0));
        f.Advance(2);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        rb.Transform.Position = new Vector3(3, 4, 0);   // moved only by its transform
        f.Advance(0.1);
        Assert.Equal(new Vector3(3, 4, 0), rb.Transform.Position);
        // From here the body is dynamic and must start at the position last given to its
        // transform, so it lands near X = 3 and not near 0.
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        f.Advance(3);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.56f);
        Assert.InRange(rb.Transform.Position.X, 2.9f, 3.1f);
    }

    [Fact]
    public void A_body_on_an_inactive_object_does_not_move()
    {
        GameObject? go = null; Rigidbody? rb = null;
        var f = new EngineFixture(b => { Ground(b.Scene); (go, rb) = Crate(b.Scene, new Vector3(0, 5, 0)); });
        // One frame runs first, so the body is already part of the running scene when its object
        // is hidden.
        f.Frames(1);
        go!.SetActive(false);
        var at = go.Transform.Position;
        f.Advance(2);
        Assert.Equal(at, go.Transform.Position);
        go.SetActive(true);
        f.Advance(3);
        Assert.InRange(rb!.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void Changing_mass_or_centre_of_mass_after_the_body_exists_does_not_move_the_object()
    {
        Rigidbody? rb = null;
        var f = new EngineFixture(b => { Ground(b.Scene); rb = Crate(b.Scene, new Vector3(0, 0.5f, 0)).rb; });
        f.Advance(1);
        var at = rb!.Transform.Position;
        rb.Mass = 500;
        // The centre of mass moves by about 0.36 units. A body whose pose was simply kept about
        // that centre would drag the object along by as much, far over the 0.01 allowed.
        rb.CenterOfMass = new Vector3(0, 0.3f, 0.2f);
        f.Frames(1);
        Assert.True(Vector3.Distance(at, rb.Transform.Position) < 0.01f, $"{at} -> {rb.Transform.Position}");
        f.Advance(1);
        Assert.True(Vector3.Distance(at, rb.Transform.Position) < 0.02f);
        // A mass of zero is refused with an exception, not stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
    }

    [Fact]
    public void A_resting_body_falls_when_the_box_under_it_is_hidden()
    {
        GameObject? shelf = null; Rigidbody? rb = null;
        var f = new EngineFixture(b =>
        {
            Ground(b.Scene);
            shelf = b.Scene.CreateObject("shelf");
            // The shelf is half a unit thick around Y = 3, so its top is at 3.25 and the crate
            // rests at 3.75.
            shelf.Transform.Position = new Vector3(0, 3, 0);
            shelf.AddComponent(new BoxCollider { Size = new Vector3(4, 0.5f, 4) });
            rb = Crate(b.Scene, new Vector3(0, 4, 0)).rb;
        });
        f.Advance(6);   // long enough to fall asleep
        Assert.InRange(rb!.Transform.Position.Y, 3.7f, 3.8f);
        // A sleeping body is not simulated, so removing its support has to wake it or it would
        // stay hanging in the air.
        shelf!.SetActive(false);
        f.Advance(2);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void The_shape_of_a_body_at_rest_follows_its_boxes_when_they_move_grow_come_or_go()
    {
        // The crate sleeps on the ground; an arm box on a child object is changed from code while the body's own
        // transform stays where it is. Rays from above find the arm where it is now, never where it was.
        Rigidbody? rb = null; GameObject? arm = null;
        var f = new EngineFixture(b =>
        {
            Ground(b.Scene);
            rb = Crate(b.Scene, new Vector3(0, 0.5f, 0)).rb;
            // The arm has no Rigidbody of its own, so its box becomes part of the crate's body.
            arm = rb.GameObject.CreateChild("arm");
            arm.Transform.LocalPosition = new Vector3(2, 0, 0);
            arm.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 0.2f) });
        });
        f.Advance(6);   // long enough to fall asleep
        var world = f.Scene.Physics;
        // The ray runs from Y = 5 down to -5 and so also meets the ground; comparing the attached
        // body makes a hit on the ground count as a miss.
        bool HitsCrate(float x, float z) =>
            world.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10, out var hit) && hit.Collider!.AttachedRigidbody == rb;
        var box = arm!.GetComponent<BoxCollider>()!;
        // The steps build on one another, so their order matters. After the move the arm is
        // centred at X = -2; grown to a depth of 3 it covers Z from -1.5 to 1.5 and is hit at 1.2;
        // with its centre shifted by 3 it covers 1.5 to 4.5, so 3 hits and -1.2 misses.
        var steps = new (string What, Action Change, (float X, float Z)[] Hit, (float X, float Z)[] Miss)[]
        {
            ("as built", () => { }, new[] { (2f, 0f) }, new[] { (-2f, 0f) }),
            ("arm moved", () => arm.Transform.LocalPosition = new Vector3(-2, 0, 0), new[] { (-2f, 0f) }, new[] { (2f, 0f) }),
            ("arm grown", () => box.Size = new Vector3(1, 0.2f, 3), new[] { (-2f, 1.2f) }, new[] { (2f, 0f) }),
            ("arm centre shifted", () => box.Center = new Vector3(0, 0, 3), new[] { (-2f, 3f) }, new[] { (-2f, -1.2f) }),
            ("arm hidden", () => arm.SetActive(false), Array.Empty<(float, float)>(), new[] { (-2f, 3f) }),
            ("arm shown", () => arm.SetActive(true), new[] { (-2f, 3f) }, new[] { (2f, 0f) }),
        };
        foreach (var (what, change, hits, misses) in steps)
        {
            change();
            f.Frames(2);
            foreach (var (x, z) in hits) Assert.True(HitsCrate(x, z), $"{what}: no hit at {x},{z}");
            foreach (var (x, z) in misses) Assert.False(HitsCrate(x, z), $"{what}: a hit at {x},{z}");
            // The crate's own box must survive each rebuilding of the shape.
            Assert.True(HitsCrate(0, 0), $"{what}: the crate itself");
        }
    }

    [Fact]
    public void Forces_push_a_dynamic_body()
    {
        Rigidbody? rb = null;
        var f = new EngineFixture(b => { Ground(b.Scene); rb = Crate(b.Scene, new Vector3(0, 0.5f, 0)).rb; rb.Friction = 0; });
        f.Advance(0.2);
        // Three frames of 1/150 s make 0.02 s for each push, one second in all. A force of 100 on
        // a mass of 10 gives an acceleration of 10, so a push in force throughout would carry the
        // crate about 5 units; the limit of 2 leaves ample room.
        for (int i = 0; i < 50; i++) { rb!.AddForce(new Vector3(0, 0, 100)); f.Engine.RunFrames(3, 1.0 / 150); }
        Assert.True(rb!.Transform.Position.Z > 2f, $"moved to {rb.Transform.Position}");
    }

    // ---- triggers ----

    sealed class TriggerScene
    {
        public GameObject Bus = null!, Child = null!, Volume = null!;
        public Rigidbody Body = null!;
        public BoxCollider Solid = null!, BodyTrigger = null!, VolumeBox = null!;
        public TriggerLog OnBus = null!, OnChild = null!, OnVolume = null!;
        public EngineFixture F;

        /// <summary>
        /// The bus reaches 2 units either way along Z and the volume half a unit, so they overlap
        /// once the bus is nearer than 2.5 to the origin; it starts at -10, well clear.
        /// </summary>
        public TriggerScene(bool triggerStartsDisabled = false)
        {
            F = new EngineFixture(b =>
            {
                var s = b.Scene;
                Bus = s.CreateObject("bus");
                Bus.Transform.Position = new Vector3(0, 1, -10);
                // Kinematic, so the bus neither falls nor is pushed and moves just when a test
                // sets its transform.
                Body = Bus.AddComponent(new Rigidbody { Mass = 100, IsKinematic = true });
                Solid = Bus.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 4) });
                OnBus = Bus.AddComponent<TriggerLog>();
                Child = Bus.CreateChild("Bus_Body_Trigger");
                // The same size and place as the solid box, so both colliders of the body reach
                // the volume in the same step.
                BodyTrigger = Child.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 4), IsTrigger = true, Enabled = !triggerStartsDisabled });
                OnChild = Child.AddComponent<TriggerLog>();
                Volume = s.CreateObject("volume");
                Volume.Tag = "GameOver";
                Volume.Transform.Position = new Vector3(0, 1, 0);
                VolumeBox = Volume.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1), IsTrigger = true });
                OnVolume = Volume.AddComponent<TriggerLog>();
            });
        }

        /// <summary>
        /// Sets the position outright and does not sweep; the two frames let the physics take it up
        /// before the caller asserts.
        /// </summary>
        public void MoveBusTo(float z) { Bus.Transform.Position = new Vector3(0, 1, z); F.Frames(2); }
    }

    [Fact]
    public void A_trigger_entry_is_reported_once_to_both_sides_with_the_other_collider()
    {
        var t = new TriggerScene();
        t.F.Frames(3);
        Assert.Empty(t.OnVolume.Entries);
        // The bus creeps in by quarter units and goes on overlapping for ten positions, from -2.25
        // to 0, so an entry repeated while inside would show up as extra items.
        for (float z = -10; z <= 0; z += 0.25f) t.MoveBusTo(z);
        t.F.Advance(1);
        // The body's box and its trigger child reach the volume together: the volume hears the body enter once.
        Assert.Equal(new Collider[] { t.Solid }, t.OnVolume.Entries);
        // The child hears its own collider's entry; the body's object hears the body's.
        Assert.Equal(new Collider[] { t.VolumeBox }, t.OnChild.Entries);
        Assert.Equal(new Collider[] { t.VolumeBox }, t.OnBus.Entries);
    }

    [Fact]
    public void A_second_collider_of_a_body_reaching_a_volume_it_is_already_in_is_no_new_entry_for_the_body()
    {
        var t = new TriggerScene(triggerStartsDisabled: true);
        t.F.Frames(2);
        t.MoveBusTo(0);
        Assert.Equal(new Collider[] { t.VolumeBox }, t.OnBus.Entries);
        Assert.Equal(new Collider[] { t.Solid }, t.OnVolume.Entries);
        // The body already counts as inside through its solid box, so neither the bus nor the
        // volume hears of this second collider; the child object, which had no entry so far, does.
        t.BodyTrigger.Enabled = true;
        t.F.Frames(2);
        Assert.Single(t.OnBus.Entries);
        Assert.Single(t.OnVolume.Entries);
        Assert.Equal(new Collider[] { t.VolumeBox }, t.OnChild.Entries);   // the trigger's own object: its first entry
        // Once both colliders are out the body counts as outside, and coming back adds one entry
        // to each of the three logs.
        t.MoveBusTo(-10);
        t.MoveBusTo(0);
        Assert.Equal(2, t.OnBus.Entries.Count);
        Assert.Equal(2, t.OnVolume.Entries.Count);
        Assert.Equal(2, t.OnChild.Entries.Count);
    }

    [Fact]
    public void A_handler_that_hides_the_bus_stops_the_entries_that_follow_in_the_same_step()
    {
        var t = new TriggerScene();
        // With the solid box off, the child trigger is the one collider that can meet the volumes,
        // yet the component on the bus still hears it as the body's entry.
        t.Solid.Enabled = false;
        var second = t.F.Scene.CreateObject("second");
        second.Transform.Position = new Vector3(0, 1, 1);
        second.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1), IsTrigger = true });
        var secondLog = second.AddComponent<TriggerLog>();
        t.Bus.AddComponent<HideOnEntry>();
        t.F.Frames(2);
        // The bus then covers Z from -1.5 to 2.5 and meets both volumes, which lie at -0.5 to 0.5
        // and 0.5 to 1.5. Going there in one jump puts both entries into the same step.
        t.MoveBusTo(0.5f);
        Assert.Single(t.OnBus.Entries);
        // The first entry hid the bus, so the pair with the second volume is dropped before either
        // side is told.
        Assert.Empty(secondLog.Entries);
        Assert.Single(t.OnVolume.Entries);   // the pair that started is heard on both sides
    }

    /// <summary>
    /// Switches off its own object from inside the callback, while the step is still handing out
    /// entries.
    /// </summary>
    sealed class HideOnEntry : Component
    {
        protected override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    [Fact]
    public void Leaving_and_entering_again_is_a_new_entry()
    {
        var t = new TriggerScene();
        t.F.Frames(2);
        t.MoveBusTo(0);
        t.MoveBusTo(-10);
        t.MoveBusTo(0);
        t.F.Advance(0.5);
        Assert.Equal(2, t.OnChild.Entries.Count);
    }

    [Fact]
    public void A_disabled_trigger_takes_no_part_until_enabled()
    {
        var t = new TriggerScene(triggerStartsDisabled: true);
        // The solid box would enter the volume by itself, so it is switched off too and nothing on
        // the bus can trigger.
        t.Solid.Enabled = false;
        t.F.Frames(2);
        t.MoveBusTo(0);
        t.F.Advance(0.5);
        Assert.Empty(t.OnChild.Entries);
        Assert.Empty(t.OnVolume.Entries);
        t.BodyTrigger.Enabled = true;   // enabled while already inside: that is an entry
        t.F.Frames(2);
        Assert.Equal(new Collider[] { t.VolumeBox }, t.OnChild.Entries);
        Assert.Equal(new Collider[] { t.BodyTrigger }, t.OnVolume.Entries);
    }

    [Fact]
    public void A_volume_hidden_and_shown_again_while_overlapping_reports_a_new_entry()
    {
        var t = new TriggerScene();
        t.Solid.Enabled = false;
        t.F.Frames(2);
        t.MoveBusTo(0);
        Assert.Single(t.OnChild.Entries);
        // Hiding the volume ends the overlap although neither object moved, so showing it again
        // starts a new one.
        t.Volume.SetActive(false);
        t.F.Frames(3);
        Assert.Single(t.OnChild.Entries);
        t.Volume.SetActive(true);
        t.F.Frames(2);
        Assert.Equal(2, t.OnChild.Entries.Count);
    }

    [Fact]
    public void Two_static_colliders_never_trigger_and_triggers_do_not_block()
    {
        TriggerLog? log = null; Rigidbody? rb = null;
        var f = new EngineFixture(b =>
        {
            Ground(b.Scene);
            var v = b.Scene.CreateObject("static-volume");
            // This volume lies across the ground's top face around the origin, but neither has a
            // Rigidbody, so the overlap must stay silent. The crate falls at X = 20, outside the
            // volume and still over the ground, which reaches to 25.
            v.AddComponent(new BoxCollider { Size = new Vector3(10, 10, 10), IsTrigger = true });
            log = v.AddComponent<TriggerLog>();
            // a trigger in mid-air that the falling body passes through
            var pane = b.Scene.CreateObject("pane");
            pane.Transform.Position = new Vector3(20, 3, 0);
            // The pane covers Y from 2.5 to 3.5, straight in the path of the crate that falls from
            // 6; had it been solid, the crate would have come to rest at 4 and not 0.5.
            pane.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
            rb = Crate(b.Scene, new Vector3(20, 6, 0)).rb;
        });
        f.Advance(3);
        Assert.Empty(log!.Entries);
        Assert.InRange(rb!.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void A_failing_trigger_handler_is_logged_and_the_other_side_still_hears()
    {
        var t = new TriggerScene();
        t.Solid.Enabled = false;
        // Added beside the volume's log, so the exception arises on the volume's side and the
        // child's log shows whether the other side was still called.
        t.Volume.AddComponent<Thrower>();
        t.F.Frames(2);
        t.MoveBusTo(0);
        Assert.Single(t.OnChild.Entries);
        Assert.Contains(t.F.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("OnTriggerEnter"));
    }

    sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("bad handler");
    }

    // ---- ray casts ----

    [Fact]
    public void A_ray_hits_the_nearest_solid_box_and_passes_through_triggers()
    {
        BoxCollider? near = null, far = null;
        var f = new EngineFixture(b =>
        {
            var s = b.Scene;
            var trig = s.CreateObject("trigger");
            trig.Transform.Position = new Vector3(0, 0, 3);
            trig.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            var n = s.CreateObject("near"); n.Transform.Position = new Vector3(0, 0, 10);
            near = n.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            var fa = s.CreateObject("far"); fa.Transform.Position = new Vector3(0, 0, 20);
            far = fa.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        });
        f.Frames(1);
        var w = f.Scene.Physics;
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Same(near, hit.Collider);
        // The near box is centred at Z = 10 and reaches one unit each way, so its face is at 9.
        // The trigger from 2 to 4 lies in front of it and must not stop the ray.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);
        // The reach of 8.5 ends half a unit before the near face, so there is nothing to hit.
        Assert.False(w.Raycast(Vector3.Zero, Vector3.UnitZ, 8.5f, out _));
        // The predicate names what to skip: returning true for the near box lets the ray go on to
        // the far one.
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit, c => c == near));
        Assert.Same(far, hit.Collider);
        // No frame runs between this and the next ray, so a disabled collider has to drop out of
        // ray casts at once.
        near!.Enabled = false;
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void A_ray_can_skip_a_body_and_sees_compound_parts()
    {
        Rigidbody? rb = null; BoxCollider? part = null;
        var f = new EngineFixture(b =>
        {
            Ground(b.Scene);
            var go = b.Scene.CreateObject("body");
            go.Transform.Position = new Vector3(0, 5, 0);
            rb = go.AddComponent(new Rigidbody { Mass = 5, IsKinematic = true });
            go.AddComponent(new BoxCollider { Size = Vector3.One });
            var side = go.CreateChild("side");
            side.Transform.LocalPosition = new Vector3(3, 0, 0);
            part = side.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        f.Frames(1);
        var w = f.Scene.Physics;
        Assert.True(w.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(part, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        // The side box is centred at Y = 5, so its top is at 5.5, which is 4.5 below the ray's
        // start at 10. The hit names the child's collider but the parent's body.
        Assert.Equal(4.5f, hit.Distance, 3);
        // Passing the body skips all of its boxes, the child's included, so the ray goes on to the
        // ground's top at 0, a distance of 10.
        Assert.True(w.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out hit, rb));
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void Each_scene_gets_a_fresh_world_and_the_old_one_ends_with_its_scene()
    {
        Rigidbody? first = null, second = null;
        var f = new EngineFixture(b => { Ground(b.Scene); first = Crate(b.Scene, new Vector3(0, 5, 0)).rb; }, "One");
        f.Advance(0.5);
        // Kept so that the world can be compared, and stepped once more, after its scene has gone.
        var oldWorld = f.Scene.Physics;
        f.Engine.Scenes.Register("Two", b => { Ground(b.Scene); second = Crate(b.Scene, new Vector3(0, 5, 0)).rb; });
        f.Engine.Scenes.LoadNow("Two");
        f.Advance(0.5);
        Assert.NotSame(oldWorld, f.Scene.Physics);
        // The old body has to let go of its world when the scene ends, or it would still point at
        // a world that is no longer run.
        Assert.Null(first!.World);
        Assert.Same(f.Scene.Physics, second!.World);
        Assert.True(second.Transform.Position.Y < 4.5f);
        oldWorld.Step(0.02f);   // a step of an ended world does nothing
    }

    [Fact]
    public void An_object_moved_to_the_survivors_keeps_its_body()
    {
        GameObject? go = null;
        var f = new EngineFixture(b => { Ground(b.Scene); go = Crate(b.Scene, new Vector3(0, 5, 0)).go; });
        // The body first lives in its own scene's world, so the call below has to move it to
        // another world and not merely create it there.
        f.Frames(2);
        f.Engine.DontDestroyOnLoad(go!);
        f.Advance(1);
        // The ground stays behind in the scene, so nothing is asserted about landing, just that
        // the crate goes on falling.
        Assert.True(go!.Transform.Position.Y < 4.9f, "falls in the survivors' world");
        Assert.Same(f.Engine.Survivors.Physics, go.GetComponent<Rigidbody>()!.World);
    }
}
