using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.courses;

/// <summary>
/// The solid boxes of a course, gathered per stretch of road as the meshes are (from the same numbers) and emitted as
/// one static compound collider per stretch: a few bodies for a whole course however many walls, posts and kerbs it
/// has. They belong to the level's content and go with its scene.
/// </summary>
internal sealed class ChunkSolids
{
    readonly List<CompoundCollider.Box>[] chunks;
    readonly Func<float, int> chunkOf;

    /// <summary>Friction of the course's solids against bodies.</summary>
    public const float SurfaceFriction = 0.05f;

    public ChunkSolids(int count, Func<float, int> chunkOf)
    {
        chunks = new List<CompoundCollider.Box>[count];
        for (int i = 0; i < count; i++) chunks[i] = new();
        this.chunkOf = chunkOf;
    }

    /// <summary>All boxes so far, in world space (tests and the autopilot's checks read them).</summary>
    public IEnumerable<CompoundCollider.Box> All => chunks.SelectMany(c => c);

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/> in the frame <paramref name="m"/>
    /// (a turn about the up axis and a move), in the stretch of road at <paramref name="s"/>.</summary>
    public void Add(float s, Vector3 center, Vector3 size, Matrix4x4 m) => Add(s, center, size, m, Vector3.Zero);

    /// <summary>As <see cref="Add(float, Vector3, Vector3, Matrix4x4)"/>, a box touched only on its face
    /// <paramref name="face"/> (an axis of the box's own frame): a piece of a wall.</summary>
    public void Add(float s, Vector3 center, Vector3 size, Matrix4x4 m, Vector3 face)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) return;
        var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        chunks[chunkOf(s)].Add(new CompoundCollider.Box(Vector3.Transform(center, m), size, rot, face));
    }

    /// <summary>A standing cylinder (post, trunk) as the box round it.</summary>
    public void Post(float s, Vector3 foot, float radius, float height, Matrix4x4 m) =>
        Add(s, foot + new Vector3(0, height / 2, 0), new Vector3(2 * radius, height, 2 * radius), m);

    /// <summary>One child of <paramref name="parent"/> per stretch that has boxes, each with one compound collider.</summary>
    public void Emit(GameObject parent, string name)
    {
        for (int i = 0; i < chunks.Length; i++)
        {
            if (chunks[i].Count == 0) continue;
            // Walls, rails and parked cars are slippery to a bus leaning on them: it scrapes along and keeps going.
            var cc = new CompoundCollider { Friction = SurfaceFriction };
            foreach (var b in chunks[i]) cc.Add(b.Center, b.Size, b.Rotation, b.Face);
            parent.CreateChild($"{name} {i}").AddComponent(cc);
        }
    }
}
