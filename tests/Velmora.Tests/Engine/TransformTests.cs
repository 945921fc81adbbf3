/*
 * Checks how scene transforms turn, move and nest, using small scenes built through EngineFixture
 * and read back from its scene roots. The first tests pin the conventions with hand-worked poses:
 * yaw carries +Z to +X, and positive pitch lowers the view. The last test instead recomputes each
 * pose from the local values up the parent chain and demands exact equality after each of a series
 * of changes. Near supplies the tolerance wherever angles or rotated positions would carry
 * rounding error.
 */
using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// The distance must be strictly below tol, so a NaN in either vector fails the assertion too.
    /// </summary>
    static void Near(Vector3 want, Vector3 got, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"expected {want}, found {got}");

    /// <summary>
    /// Angles must come back in the form they were given: 200 may not return as -160, nor 350 as
    /// -10, though these are the same turns.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 15)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var f = new EngineFixture(b => b.CreateObject("o"));
        var t = f.Scene.Roots[0].Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.EulerAngles);
    }

    [Fact]
    public void Yaw_turns_forward_toward_plus_x_and_pitch_looks_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
        Assert.True(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(20, 0, 0)).Y < 0);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_order()
    {
        var f = new EngineFixture(b =>
        {
            var p = b.CreateObject("p");
            p.CreateChild("c0").Transform.LocalPosition = new Vector3(0, 0, 2);
            p.CreateChild("c1");
        });
        var p = f.Scene.Roots[0];
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw of 90 turns the child's local (0, 0, 2) into (2, 0, 0), and the
        // parent's position adds 10 on X.
        Near(new Vector3(12, 0, 0), p.GetChild(0).Transform.Position);
        Assert.Equal("c1", p.GetChild(1).Name);
        p.GetChild(0).Transform.Position = new Vector3(10, 5, 0);
        // Setting a world position must work back through the parent: (10, 5, 0) less (10, 0, 0)
        // leaves (0, 5, 0), which undoing the yaw does not alter because it lies on the turning
        // axis.
        Near(new Vector3(0, 5, 0), p.GetChild(0).Transform.LocalPosition);
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        var f = new EngineFixture(b => b.CreateObject("o"));
        var t = f.Scene.Roots[0].Transform;
        t.Position = new Vector3(0, 0, -5);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.UnitZ, t.Forward);
        // The axis has length 0.8 on purpose: the result is an exact quarter turn only if the axis
        // length does not affect the rotation.
        t.RotateAround(Vector3.Zero, new Vector3(0, 0.8f, 0), 90);
        Near(new Vector3(-5, 0, 0), t.Position);
        Near(Vector3.UnitX, t.Forward); // still facing the centre
        t.Rotate(new Vector3(0, 90, 0));
        Near(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Find_reaches_only_active_objects_and_hidden_parents_hide_children()
    {
        var f = new EngineFixture(b =>
        {
            var p = b.CreateObject("Panel");
            p.CreateChild("Lights (l)");
            b.CreateObject("Other").SetActive(false);
        });
        Assert.NotNull(f.Engine.Find("Lights (l)"));
        Assert.Null(f.Engine.Find("Other"));
        f.Scene.Roots[0].SetActive(false);
        Assert.Null(f.Engine.Find("Lights (l)"));
        // Hiding the parent leaves the child's own flag set; only its state in the hierarchy
        // changes.
        Assert.True(f.Scene.Roots[0].GetChild(0).ActiveSelf);
        Assert.False(f.Scene.Roots[0].GetChild(0).ActiveInHierarchy);
    }

    [Fact]
    public void A_world_pose_once_read_follows_every_later_change_above_it()
    {
        // Each world figure is kept between changes; after any change of an object or of one above it (move, turn,
        // scale, a new parent) it must read exactly what working it out afresh from the chain gives.
        var f = new EngineFixture(b =>
        {
            var g = b.CreateObject("g");
            var p = g.CreateChild("p");
            p.CreateChild("c").Transform.LocalPosition = new Vector3(0, 1, 2);
            b.CreateObject("other").Transform.LocalPosition = new Vector3(-4, 0, 0);
        });
        var gt = f.Scene.Roots[0].Transform;
        var pt = gt.GetChild(0);
        var ct = pt.GetChild(0);
        var other = f.Scene.Roots[1].Transform;

        // Vectors are rows here, so scale applies first, then rotation, then translation, and the
        // parent's matrix multiplies on the right.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        static Matrix4x4 World(Transform t) => t.Parent == null ? Local(t) : Local(t) * World(t.Parent);
        // Quaternions compose the other way round, parent first. The comparison below is exact, so
        // the order of the products and the normalising at each level below the root matter to the
        // last bit.
        static Quaternion Turn(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(Turn(t.Parent) * t.LocalRotation);
        static Vector3 Scale(Transform t) => t.Parent == null ? t.LocalScale : Scale(t.Parent) * t.LocalScale;
        void Check(string when)
        {
            // The child is read before its parent, so it must be up to date without a read of the
            // parent having refreshed anything.
            foreach (var t in new[] { ct, pt })
            {
                Assert.True(World(t) == t.LocalToWorld, $"{t.GameObject.Name} matrix after {when}");
                var position = t.Parent == null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, World(t.Parent));
                Assert.True(position == t.Position, $"{t.GameObject.Name} position after {when}");
                Assert.True(Turn(t) == t.Rotation, $"{t.GameObject.Name} rotation after {when}");
                Assert.True(Scale(t) == t.LossyScale, $"{t.GameObject.Name} scale after {when}");
            }
        }

        Check("the build");
        // The steps build on each other and must stay in this order: moving "other" affects the
        // chain only once the middle object hangs under it, and the last step leaves that object
        // without a parent.
        var changes = new (string What, Action Do)[]
        {
            ("moving the grandparent", () => gt.Position = new Vector3(10, 0, 3)),
            ("turning the grandparent", () => gt.EulerAngles = new Vector3(0, 90, 0)),
            ("scaling the parent", () => pt.LocalScale = new Vector3(2, 1, 0.5f)),
            ("turning the parent", () => pt.Rotate(new Vector3(15, 0, 30))),
            ("moving the child", () => ct.LocalPosition = new Vector3(1, 0, 0)),
            ("a new parent for the middle", () => pt.SetParent(other)),
            ("moving the new grandparent", () => other.Position = new Vector3(0, 7, 0)),
            ("back to the scene root, pose kept", () => pt.SetParent(null, keepWorldPose: true)),
        };
        foreach (var (what, act) in changes)
        {
            act();
            Check(what);
            // The second reading covers the value kept by the first, which must equal the fresh
            // calculation as well.
            Check(what + ", read again");
        }
    }
}
