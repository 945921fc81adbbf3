/*
 * Runs the vehicle kit's camera rig in a simulated scene and checks where the camera ends up and
 * which bus it follows. Make clears the class-wide input, builds the ground, two buses and a rig
 * aimed at the first, and lets one second pass. A test then sets keys, mouse or target, advances
 * the fixture and measures the camera's position relative to a bus. The test for a rig without a
 * target builds its own scene, because Make always hands the rig a bus.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

[Collection(GameState.Name)]
public class CameraRigTests
{
    sealed class Setup
    {
        /// <summary>
        /// F is assigned when the fixture's constructor returns, while the other fields are filled
        /// inside its build callback, so that callback must work through b and not through F.
        /// </summary>
        public EngineFixture F = null!;
        public BusVehicle Bus = null!, Other = null!;
        public GameObject Rig = null!;
        public KitCamera Kit => Rig.GetComponent<KitCamera>()!;
        public VehicleCamera Follow => Rig.GetChild(0).GetComponent<VehicleCamera>()!;
        /// <summary>
        /// The camera sits on child 0, not on the rig's root, so positions and directions are read
        /// from the child.
        /// </summary>
        public Vector3 Cam => Rig.GetChild(0).Transform.Position;
    }

    static Setup Make(bool wallBehind = false)
    {
        TestBus.ResetInput();
        var s = new Setup();
        s.F = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene);
            s.Bus = TestBus.Make(b.Scene);
            // Stands 40 m to the side and turned by 90°, so "behind" this bus is another world
            // direction than behind the first one.
            s.Other = TestBus.Make(b.Scene, at: new Vector3(40, 0.1f, 0), yawDeg: 90, name: "other");
            if (wallBehind)
            {
                var wall = b.Scene.CreateObject("wall");
                // Centred at z = -9 and 1 m thick, the wall has its near face at -8.5, the limit
                // the wall test compares the camera with.
                wall.Transform.Position = new Vector3(0, 5, -9);
                wall.AddComponent(new BoxCollider { Size = new Vector3(30, 10, 1) });
            }
            s.Rig = VehicleRig.Build(b.Scene, s.Bus.GameObject);
        });
        s.F.Advance(1);
        return s;
    }

    [Fact]
    public void The_rig_is_a_kit_camera_with_the_camera_as_child_0()
    {
        var s = Make();
        Assert.Equal("VehicleMainCamera", s.Rig.Name);
        Assert.NotNull(s.Kit);
        Assert.True(s.Kit.orbitInThirdPerson);
        Assert.NotNull(s.Rig.GetChild(0).GetComponent<Camera>());
        Assert.Same(s.Bus.GameObject, s.Kit.Target);
    }

    [Fact]
    public void The_follow_camera_chases_behind_and_above_the_bus_looking_ahead()
    {
        var s = Make();
        s.F.Engine.Input.SetKey(Key.Up, true);
        s.F.Advance(10);
        var bus = s.Bus.Transform;
        var rel = s.Cam - bus.Position;
        // Projecting on the bus's forward axis makes negative values mean behind, whatever way the
        // bus points. The box collider ends 5.3 m behind the origin (0.2 - 11 / 2), so 8 m is well
        // clear of the tail.
        Assert.True(Vector3.Dot(rel, bus.Forward) < -8f, $"behind: {rel}");
        Assert.True(rel.Y > 3.5f, $"above the roof: {rel}");
        // Direction from the camera to a point 20 m in front of the bus; a dot product above 0.95
        // allows about 18° of deviation.
        var ahead = Vector3.Normalize(bus.Position + bus.Forward * 20f - s.Cam);
        Assert.True(Vector3.Dot(s.Rig.GetChild(0).Transform.Forward, ahead) > 0.95f, "looks at the road ahead of the bus");
    }

    [Fact]
    public void A_wall_behind_the_bus_pulls_the_camera_in()
    {
        var s = Make(wallBehind: true);
        s.F.Advance(1);
        Assert.True(s.Cam.Z > -8.5f, $"on the bus's side of the wall: {s.Cam}");
    }

    // The middle button (the wheel pressed) turns the camera; the right one is the brake and leaves it alone.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Dragging_with_the_middle_button_orbits_only_when_allowed(bool middle, bool allowed, bool orbits)
    {
        var s = Make();
        s.Kit.orbitInThirdPerson = allowed;
        var inp = s.F.Engine.Input;
        void Hold(bool down) { if (middle) inp.MouseMiddleDown = down; else inp.MouseRightDown = down; }
        Hold(true);
        // 30 frames of 10 pixels make 300 pixels, so the range of 60 to 120 below accepts 0.2 to
        // 0.4 of yaw per pixel.
        for (int i = 0; i < 30; i++) { inp.MouseDelta = new Vector2(10, 0); s.F.Frames(1); }
        Hold(false);
        if (orbits)
        {
            Assert.InRange(s.Follow.OrbitYaw, 60f, 120f);
            s.F.Advance(0.3);
            var rel = s.Cam - s.Bus.Transform.Position;
            Assert.True(MathF.Abs(rel.X) > 4f, $"the camera went round to the side: {rel}");
            s.F.Advance(5);
            Assert.Equal(0f, s.Follow.OrbitYaw);   // eases back behind the bus
        }
        else Assert.Equal(0f, s.Follow.OrbitYaw);
    }

    [Fact]
    public void A_rig_without_a_target_follows_the_bus_the_game_shows()
    {
        TestBus.ResetInput();
        GameObject? rig = null; BusVehicle? a = null, b = null;
        var f = new EngineFixture(build =>
        {
            TestBus.Ground(build.Scene);
            a = TestBus.Make(build.Scene, name: "a");
            b = TestBus.Make(build.Scene, at: new Vector3(60, 0.1f, 0), name: "b");
            a.GameObject.SetActive(false); b.GameObject.SetActive(false);
            rig = VehicleRig.Build(build.Scene, null);
        });
        // With both buses hidden the target has to stay null, so these frames show that the rig
        // does not settle on an inactive bus.
        f.Frames(20);
        Assert.Null(rig!.GetComponent<KitCamera>()!.Target);
        b!.GameObject.SetActive(true);
        f.Frames(20);
        Assert.Same(b.GameObject, rig.GetComponent<KitCamera>()!.Target);
        var rel = rig.GetChild(0).Transform.Position - b.Transform.Position;
        // Bus b stands 60 m from the origin, so a distance below 20 m shows that the camera has
        // really gone over to it.
        Assert.True(rel.Length() < 20f && Vector3.Dot(rel, b.Transform.Forward) < -8f, $"behind bus b: {rel}");
        b.GameObject.SetActive(false);      // paused: the camera stays on the hidden bus
        f.Frames(20);
        Assert.Same(b.GameObject, rig.GetComponent<KitCamera>()!.Target);
    }

    [Fact]
    public void Retargeting_moves_the_camera_to_the_other_bus()
    {
        var s = Make();
        VehicleRig.Retarget(s.Rig, s.Other.GameObject);
        // One frame is enough only if the camera jumps: a slow glide would still be far from a bus
        // 40 m away.
        s.F.Frames(1);
        var rel = s.Cam - s.Other.Transform.Position;
        Assert.True(Vector3.Dot(rel, s.Other.Transform.Forward) < -8f, $"behind the other bus: {rel}");
        // A bus carries no camera rig, so passing one as the rig must throw.
        Assert.Throws<ArgumentException>(() => VehicleRig.Retarget(s.Bus.GameObject, s.Other.GameObject));
    }
}
