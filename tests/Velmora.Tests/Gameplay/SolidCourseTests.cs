using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Physics;
using Velmora.level.hud;
using Velmora.scenario;

namespace Velmora.Tests.Gameplay;

/// <summary>What a built course is made of for the bus: static solids in a few compound bodies, loose pieces inside
/// their hazard volumes, and ground that rolls harder off the tarmac.</summary>
[Collection(GameState.Name)]
public class SolidCourseTests
{
    [Theory]
    [InlineData(1)]    // town
    [InlineData(3)]    // motorway
    [InlineData(5)]    // countryside with a crossing
    public void The_course_stands_in_a_few_compound_bodies_and_its_loose_pieces_sit_inside_their_hit_volumes(int level)
    {
        var g = new GameplayFixture(level).Play();
        g.Frames(2);
        var builder = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        var content = builder.Content!;
        var stretches = content.SelfAndDescendants().Where(o => o.Parent?.Name == "Solids").ToList();
        float length = builder.Course!.Centreline.Length;
        Assert.InRange(stretches.Count, 1, (int)MathF.Ceiling(length / CourseBuilder.ChunkLength));
        Assert.All(stretches, s => Assert.True(s.GetComponent<CompoundCollider>()!.Boxes.Count > 2));
        // No lone static box stands for a wall any more: the only box colliders are triggers, the floor and moving pieces.
        var solidBoxes = content.SelfAndDescendants().SelectMany(o => o.Components.OfType<BoxCollider>()).Where(b => !b.IsTrigger && b.AttachedRigidbody == null && b.GameObject.Name != "Floor" && b.GameObject.Name != "Arm");
        Assert.Empty(solidBoxes);
        foreach (var volume in builder.Volumes("GameOver"))
        {
            var trigger = volume.GetComponent<BoxCollider>()!;
            // The roadworks' warning sign and its two cones stand loose in front of the fenced pit, outside its volume,
            // as they always stood; knocking them over is no hit. Every other piece is inside its volume.
            if (volume.Children.Any(x => x.Name == "Sign")) continue;
            foreach (var piece in volume.Children.Where(c => c.GetComponent<Rigidbody>() != null))
                foreach (var box in piece.Components.OfType<BoxCollider>())
                    foreach (var corner in Corners(box))
                    {
                        var local = volume.Transform.InverseTransformPoint(corner);
                        Assert.True(MathF.Abs(local.X) <= trigger.Size.X / 2 + 1e-3f && MathF.Abs(local.Z) <= trigger.Size.Z / 2 + 1e-3f,
                            $"level {level}: {piece.Path} reaches outside its hazard volume ({local})");
                    }
        }
    }

    /// <summary>Every hazard's hit volume stands round all it is made of, solid or loose, with HitMargin to spare on
    /// every side the bus can reach, so that a bus held against it, rebounding a little, never leaves the volume to
    /// enter it again (the roadworks' sign and its two cones stand outside, in front of the pit, as ever).</summary>
    [Theory]
    [InlineData(3)]     // barriers
    [InlineData(15)]    // roadworks and cones
    [InlineData(48)]    // parked cars, roadworks, cones, barriers
    public void Each_hit_volume_stands_round_its_hazard_with_room_to_spare(int level)
    {
        var g = new GameplayFixture(level).Play();
        g.Frames(2);
        var builder = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        var solids = builder.Content!.SelfAndDescendants().Where(o => o.Parent?.Name == "Solids")
            .SelectMany(o => o.GetComponent<CompoundCollider>()!.Boxes.Select(b => (o, b))).ToList();
        const float m = 0.49f;   // half a metre, less rounding
        foreach (var volume in builder.Volumes("GameOver"))
        {
            var size = volume.GetComponent<BoxCollider>()!.Size;
            bool Inside(Vector3 world) { var l = volume.Transform.InverseTransformPoint(world); return MathF.Abs(l.X) <= size.X / 2 - m && MathF.Abs(l.Z) <= size.Z / 2 - m; }
            // The solid parts of this hazard: the boxes of the road's solids standing on its footprint.
            var own = solids.Where(p => { var l = volume.Transform.InverseTransformPoint(p.o.Transform.TransformPoint(p.b.Center)); return MathF.Abs(l.X) < size.X / 2 && MathF.Abs(l.Z) < size.Z / 2 && l.Y < 2f; }).ToList();
            foreach (var (o, b) in own)
                foreach (var corner in Corners(b))
                    Assert.True(Inside(o.Transform.TransformPoint(corner)), $"level {level}: {volume.Path}'s solid reaches within {m} m of the volume's edge");
            if (volume.Children.Any(x => x.Name == "Sign")) continue;
            foreach (var piece in volume.Children.Where(c => c.GetComponent<Rigidbody>() != null))
                foreach (var box in piece.Components.OfType<BoxCollider>())
                    foreach (var corner in Corners(box))
                        Assert.True(Inside(corner), $"level {level}: {piece.Path} stands within {m} m of its volume's edge");
        }
    }

    static IEnumerable<Vector3> Corners(CompoundCollider.Box b)
    {
        var h = b.Size / 2;
        for (int i = 0; i < 8; i++)
            yield return b.Center + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), b.Rotation);
    }

    static IEnumerable<Vector3> Corners(BoxCollider b)
    {
        var h = b.Size / 2;
        for (int i = 0; i < 8; i++)
            yield return b.Transform.TransformPoint(b.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
    }

    [Theory]
    [InlineData(3, 0f, 1f)]                   // motorway tarmac
    [InlineData(3, -6.5f, 1f)]                // still on the road near its edge (half width 6.95)
    [InlineData(3, 7.3f, CourseGround.Gravel)] // the gravel shoulder
    [InlineData(3, -9f, CourseGround.Grass)]
    [InlineData(1, 7f, CourseGround.Grass)]    // town: no shoulder (the pavement is its own solid)
    public void Off_the_tarmac_the_ground_rolls_harder(int level, float offset, float scale)
    {
        var g = new GameplayFixture(level).Play();
        g.Frames(2);
        var builder = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        var ground = builder.Content!.SelfAndDescendants().Select(o => o.GetComponent<CourseGround>()).Single(c => c != null)!;
        var at = builder.Course!.Centreline.WorldAt(120, offset);
        Assert.Equal(scale, ground.RollingScaleAt(at));
    }

    [Fact]
    public void The_hits_badge_flashes_when_a_hit_is_counted_and_not_while_hits_are_disarmed()
    {
        var g = new GameplayFixture(5).Play();
        g.Advance(0.5);
        var badge = g.Engine.FindComponent<HitBadgeFlash>()!;
        Assert.Equal(0f, badge.flash);
        Assert.Null(GameplayScripting.Touch(g.Engine, "GameOver", 0));
        g.Engine.RunFrames(3);
        Assert.Equal(1, g.Level.collisionCount);
        Assert.True(badge.flash > 0.5f, $"flashing ({badge.flash})");
        g.Advance(1);
        Assert.Equal(0f, badge.flash);
        // Within the 5 s after a hit nothing counts, and nothing flashes.
        Assert.Null(GameplayScripting.Touch(g.Engine, "GameOver", 1));
        g.Engine.RunFrames(3);
        Assert.Equal(1, g.Level.collisionCount);
        Assert.Equal(0f, badge.flash);
    }
}
