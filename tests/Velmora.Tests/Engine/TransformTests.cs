using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Tests.Engine;

public class TransformTests
{
    static void Near(Vector3 want, Vector3 got, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"expected {want}, found {got}");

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
        Near(new Vector3(12, 0, 0), p.GetChild(0).Transform.Position);
        Assert.Equal("c1", p.GetChild(1).Name);
        p.GetChild(0).Transform.Position = new Vector3(10, 5, 0);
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
        Assert.True(f.Scene.Roots[0].GetChild(0).ActiveSelf);
        Assert.False(f.Scene.Roots[0].GetChild(0).ActiveInHierarchy);
    }
}
