/*
 * Checks the two-bone arm solver InverseKinematics, first on a bare arm with round numbers and
 * then on the driver built into a bus. Arm lays out bones, hint and target and returns the solver
 * with its fixture; a test runs a frame and reads the solved bones and the solver's own figures.
 * The bus tests build a whole model, turn the steering wheel and run another frame, because the
 * hands catch up with their grips only when a frame is stepped.
 */
using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Tests.Engine;
using Velmora.view.driver;

namespace Velmora.Tests.View;

public class InverseKinematicsTests
{
    /// <summary>A shoulder at the origin with two bones of length 1 along +Z, an elbow hint below, a target.</summary>
    static (EngineFixture F, InverseKinematics Ik) Arm(Vector3 target, bool matchRotation = true)
    {
        InverseKinematics? ik = null;
        var f = new EngineFixture(b =>
        {
            var upper = b.CreateObject("Upper");
            // Offsets of 1 along +Z give bones of length 1 and a full reach of 2, the figures the
            // tests below count on.
            var fore = upper.CreateChild("Fore"); fore.Transform.LocalPosition = new Vector3(0, 0, 1);
            var hand = fore.CreateChild("Hand"); hand.Transform.LocalPosition = new Vector3(0, 0, 1);
            var hint = b.CreateObject("Hint"); hint.Transform.Position = new Vector3(0, -1, 1);
            var t = b.CreateObject("Target"); t.Transform.Position = target;
            // The roll of 30 degrees sets the target's rotation apart from the unturned bones, so
            // a hand that copies it can be told from one that does not.
            t.Transform.EulerAngles = new Vector3(0, 0, 30);
            ik = b.CreateObject("Solver").AddComponent(new InverseKinematics
            {
                upperArm = upper.Transform, forearm = fore.Transform, hand = hand.Transform,
                elbow = hint.Transform, target = t.Transform, handMatchesTargetRotation = matchRotation,
            });
        });
        return (f, ik!);
    }

    /// <summary>
    /// The targets lie 1.5, about 1.33 and about 1.22 from the shoulder, all inside the reach of 2,
    /// so the arm has to bend.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.5f)]
    [InlineData(0.5f, 0.3f, 1.2f)]
    [InlineData(-0.8f, 0.2f, 0.9f)]
    public void A_reachable_target_is_reached_with_the_elbow_toward_its_hint(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var (f, ik) = Arm(target);
        f.Frames(1);
        Assert.True(Vector3.Distance(ik.hand!.Position, target) < 1e-3f, $"hand at {ik.hand.Position}, target {target}");
        // For the target at 1.5 the elbow sits halfway, 0.75 along, and sqrt(1 - 0.75²), about
        // 0.66, off the line; toward the hint that is y = -0.66, below the target's 0.
        Assert.True(ik.forearm!.Position.Y < y, $"the elbow {ik.forearm.Position} should bend down toward the hint");
        // The integer 3 means decimal places, not a tolerance of 3.
        Assert.Equal(1f, ik.upperArm_Length, 3);
        Assert.Equal(2f, ik.arm_Length, 3);
    }

    [Fact]
    public void A_target_out_of_reach_gives_the_pose_of_one_at_99_9_percent()
    {
        var (far, ikFar) = Arm(new Vector3(0, 0, 5));
        far.Frames(1);
        var (near, ikNear) = Arm(new Vector3(0, 0, 1.998f));
        near.Frames(1);
        // The reach is 1 + 1 = 2, and 99.9 percent of it is 1.998, so a target 5 away is solved as
        // if it stood there.
        Assert.Equal(1.998f, ikFar.targetDistance, 4);
        Assert.True(Vector3.Distance(ikFar.forearm!.Position, ikNear.forearm!.Position) < 1e-3f);
        // Two unit bones spanning 1.998 leave the upper arm acos(0.999), about 2.6 degrees, off
        // the line to the target; at a full 2 it would be 0.
        Assert.True(ikFar.angle > 0 && ikFar.angle < 5, $"a small bend is kept, found {ikFar.angle}°");
    }

    [Fact]
    public void The_hand_takes_the_target_rotation_only_when_asked()
    {
        var (f, ik) = Arm(new Vector3(0, 0, 1.5f));
        f.Frames(1);
        Assert.True(Quaternion.Dot(ik.hand!.Rotation, ik.target!.Rotation) > 0.9999f);

        var (g, free) = Arm(new Vector3(0, 0, 1.5f), matchRotation: false);
        g.Frames(1);
        Assert.True(Quaternion.Dot(free.hand!.LocalRotation, Quaternion.Identity) > 0.9999f, "the hand keeps the forearm's rotation");
    }

    [Fact]
    public void A_target_on_the_shoulder_leaves_no_broken_pose()
    {
        // A distance of 0 gives no direction to aim along, and a NaN from 0/0 would stay in the
        // bones. The second frame starts from the pose the first one left.
        var (f, ik) = Arm(Vector3.Zero);
        f.Frames(2);
        Assert.False(float.IsNaN(ik.angle));
        Assert.False(float.IsNaN(ik.hand!.Position.X));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_drivers_hands_hold_the_rim_and_follow_the_wheel_as_it_turns(int bus)
    {
        BusModel? model = null;
        var f = new EngineFixture(b => model = BusModelBuilder.Build(b.Scene, b.CreateObject("Bus"), Buses.All[bus]));
        f.Frames(1);
        foreach (var arm in new[] { model!.DriverLeftArm, model.DriverRightArm })
        {
            var ik = arm.GetComponent<InverseKinematics>()!;
            Assert.True(Vector3.Distance(ik.hand!.Position, ik.target!.Position) < 0.01f, $"{arm.Name}: hand {ik.hand.Position}, grip {ik.target.Position}");
        }
        var left = model.DriverLeftArm.GetComponent<InverseKinematics>()!;
        var before = left.hand!.Position;
        // A grip at radius r moves 2r·sin 20°, about 0.68r, so the 5 cm asked below needs a radius
        // of only some 7.3 cm.
        model.SteeringWheel.Transform.Rotate(new Vector3(0, 0, 40));
        f.Frames(1);
        Assert.True(Vector3.Distance(left.hand.Position, left.target!.Position) < 0.01f);
        Assert.True(Vector3.Distance(before, left.hand.Position) > 0.05f, "the hand moved with the rim");
    }

    // At full lock the grips go all the way round the rim; every point of it stays within both arms' reach.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Both_hands_stay_on_the_rim_all_the_way_to_full_lock(int bus)
    {
        BusModel? model = null;
        var f = new EngineFixture(b => model = BusModelBuilder.Build(b.Scene, b.CreateObject("Bus"), Buses.All[bus]));
        f.Frames(1);
        var wheelRest = model!.SteeringWheel.Transform.LocalRotation;
        float worst = 0;
        for (int deg = -420; deg <= 420; deg += 15)
        {
            // Each angle is set from the rest rotation rather than added to the last, so rounding
            // does not build up over the 57 poses from -420 to 420.
            model.SteeringWheel.Transform.LocalRotation = wheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);
            f.Frames(1);
            foreach (var arm in new[] { model.DriverLeftArm, model.DriverRightArm })
            {
                var ik = arm.GetComponent<InverseKinematics>()!;
                worst = MathF.Max(worst, Vector3.Distance(ik.hand!.Position, ik.target!.Position));
            }
        }
        Assert.True(worst < 0.005f, $"a hand stopped {worst * 100:0.0} cm short of its grip");
    }
}
