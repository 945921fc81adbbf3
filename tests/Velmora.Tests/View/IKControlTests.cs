/*
 * Steps small scenes through an EngineFixture and checks how the goals that IKControl gives the
 * Animator move a head and a right arm. Make builds the figure in the fixture's callback, which
 * has run by the time the constructor returns, so a test can move the targets before its first
 * Frames call. The Animator gets no clip here, so the pose as built stands for the animated one.
 * Tests then read bones or goal weights after Frames. OrderProbe records callbacks instead of
 * poses, to pin their order within a frame.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Tests.Engine;
using Velmora.view.driver;

namespace Velmora.Tests.View;

/// <summary>The humanoid pass of the animator and the goals IKControl gives it, stepped through the real frame loop.</summary>
public class IKControlTests
{
    sealed class Figure
    {
        public EngineFixture F = null!;
        public Animator Animator = null!;
        public IKControl Ik = null!;
        public Transform Head = null!, Upper = null!, Lower = null!, Hand = null!, Look = null!, Grip = null!;
        /// <summary>
        /// World position of the hand as built, before a frame has run; tests compare with it to
        /// see that the arm was left alone or let go.
        /// </summary>
        public Vector3 RestHand;
    }

    /// <summary>A standing figure facing +Z: a head at 1.6 m, a right arm of two 0.3 m bones hanging from the
    /// shoulder, a look target off to its left and a grip in front of its chest.</summary>
    static Figure Make(bool ikActive, bool look, bool hand)
    {
        var fig = new Figure();
        fig.F = new EngineFixture(b =>
        {
            var root = b.CreateObject("Figure");
            var head = root.CreateChild("Head"); head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            var upper = root.CreateChild("RightUpperArm");
            upper.Transform.LocalPosition = new Vector3(-0.2f, 1.4f, 0);
            // The bones run along local +Z, so +Z is turned to point down with a slight lean
            // forward. The up vector is Z because world up lies almost along this direction and
            // would leave the roll poorly defined.
            upper.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, -1, 0.05f), Vector3.UnitZ);
            var lower = upper.CreateChild("RightLowerArm"); lower.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
            lower.Transform.LocalRotation = MathUtil.AngleAxis(-10, Vector3.UnitX);
            var handGo = lower.CreateChild("RightHand"); handGo.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
            var lookGo = b.CreateObject("LookHere"); lookGo.Transform.Position = new Vector3(5, 1.6f, 5);     // 45 degrees to the left
            // Within reach: from the shoulder at (-0.2, 1.4, 0) the offset is (0.05, -0.25, 0.4),
            // about 0.47 m, against 0.6 m of arm.
            var gripGo = b.CreateObject("Grip"); gripGo.Transform.Position = new Vector3(-0.15f, 1.15f, 0.4f);
            gripGo.Transform.Rotation = MathUtil.Euler(30, 0, 0);
            fig.Animator = root.AddComponent(new Animator
            {
                Rig = new HumanoidRig().With(HumanBone.Head, head.Transform).With(HumanBone.RightUpperArm, upper.Transform)
                    .With(HumanBone.RightLowerArm, lower.Transform).With(HumanBone.RightHand, handGo.Transform),
            });
            // Both target objects exist in every figure; a false flag only leaves the reference
            // null, so Look and Grip can be moved in any test.
            fig.Ik = root.AddComponent(new IKControl { ikActive = ikActive, lookObj = look ? lookGo.Transform : null, rightHandObj = hand ? gripGo.Transform : null });
            (fig.Head, fig.Upper, fig.Lower, fig.Hand, fig.Look, fig.Grip) = (head.Transform, upper.Transform, lower.Transform, handGo.Transform, lookGo.Transform, gripGo.Transform);
            fig.RestHand = handGo.Transform.Position;
        });
        return fig;
    }

    /// <summary>
    /// Degrees about the vertical, positive toward +X: a forward of (1, 0, 1) gives 45 and (-1, 0,
    /// 1) gives -45.
    /// </summary>
    static float HeadYaw(Figure f) => MathF.Atan2(f.Head.Forward.X, f.Head.Forward.Z) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, false, true, false)]     // no hand target: the head still turns
    [InlineData(true, false, true, false, true)]     // no look target: the hand still reaches
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, true, false, false)]    // goals off: head and hand as the animation left them
    public void Each_goal_applies_on_its_own_and_only_while_active(bool active, bool look, bool hand, bool headTurns, bool handReaches)
    {
        var f = Make(active, look, hand);
        f.F.Frames(2);
        Assert.Equal(headTurns ? 45f : 0f, HeadYaw(f), 1f);
        if (handReaches)
        {
            Assert.True(Vector3.Distance(f.Hand.Position, f.Grip.Position) < 0.002f, $"hand at {f.Hand.Position}, grip at {f.Grip.Position}");
            // q and -q are the same rotation, so either sign passes; 0.9999 allows about 1.6
            // degrees of difference.
            Assert.True(Quaternion.Dot(f.Hand.Rotation, f.Grip.Rotation) is > 0.9999f or < -0.9999f, "the hand takes the grip's rotation");
        }
        else Assert.True(Vector3.Distance(f.Hand.Position, f.RestHand) < 1e-4f, "the hand stays where the animation put it");
    }

    [Fact]
    public void Turning_ikActive_off_releases_hand_and_head_on_the_next_request()
    {
        var f = Make(true, true, true);
        f.F.Frames(3);
        Assert.Equal(1f, f.Animator.LookAtWeight);
        Assert.Equal(1f, f.Animator.GetIKPositionWeight(HandGoal.RightHand));
        f.Ik.ikActive = false;
        f.F.Frames(1);
        Assert.Equal(0f, f.Animator.LookAtWeight);
        Assert.Equal(0f, f.Animator.GetIKPositionWeight(HandGoal.RightHand));
        Assert.Equal(0f, f.Animator.GetIKRotationWeight(HandGoal.RightHand));
        // Far tighter than the 1 degree allowed for an aimed head: at weight 0 nothing of the turn
        // from the three earlier frames may remain in the bone.
        Assert.Equal(0f, HeadYaw(f), 0.01f);
        Assert.True(Vector3.Distance(f.Hand.Position, f.RestHand) < 1e-4f);
    }

    [Fact]
    public void A_target_removed_leaves_its_goal_in_force_and_the_head_follows_a_moving_target()
    {
        var f = Make(true, true, true);
        f.F.Frames(2);
        // Vector3 is a value type, so this keeps the old grip position while the grip itself moves
        // half a metre away below.
        var held = f.Grip.Position;
        f.Ik.rightHandObj = null;                              // the goal as last given stays
        f.Grip.Position += new Vector3(0.5f, 0, 0);
        f.Look.Position = new Vector3(-5, 1.6f, 5);            // now to the right
        f.F.Frames(1);
        Assert.True(Vector3.Distance(f.Hand.Position, held) < 0.002f);
        Assert.Equal(-45f, HeadYaw(f), 1f);
    }

    /// <summary>One frame: animation (update), then the goals, then the late-update solvers, in that order.</summary>
    [Fact]
    public void The_pass_runs_after_the_updates_and_before_late_update()
    {
        var calls = new List<string>();
        var f = new EngineFixture(b =>
        {
            var go = b.CreateObject("Figure");
            go.AddComponent(new Animator { Rig = new HumanoidRig().With(HumanBone.Head, go.CreateChild("Head").Transform) });
            go.AddComponent(new OrderProbe { Calls = calls });
        });
        f.Frames(2);
        // Calls made before the first update are dropped, then two whole frames of three calls are
        // compared. If update never came, IndexOf gives -1, nothing is skipped and the comparison
        // fails.
        Assert.Equal(new[] { "update", "goals", "late", "update", "goals", "late" }, calls.Skip(calls.IndexOf("update")).Take(6));
    }

    sealed class OrderProbe : Component
    {
        public List<string> Calls = new();
        protected override void Update() => Calls.Add("update");
        protected override void OnIKGoals(int layerIndex) => Calls.Add("goals");
        protected override void LateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void A_look_point_past_the_neck_s_reach_turns_the_head_as_far_as_it_goes()
    {
        var f = Make(true, true, false);
        f.Look.Position = new Vector3(0, 1.6f, -5);            // straight behind
        f.F.Frames(1);
        // The angle to +Z comes from the dot product, so it does not matter which way the head
        // turns for a target 180 degrees away. The clamp keeps rounding just above 1 from making
        // Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(f.Head.Forward, Vector3.UnitZ), -1, 1)) * MathUtil.Rad2Deg;
        Assert.Equal(80f, turned, 0.5f);
    }
}
