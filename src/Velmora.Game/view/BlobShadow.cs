using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;

namespace Velmora.view;

/// <summary>
/// A soft shadow on the ground under a vehicle: a dark, see-through blob (layers that fade toward the edge) laid on
/// whatever still ground is below the object, turned with it, drawn by the scene's ordinary transparent pass. It
/// follows after every frame's updates, so it never floats or sinks with the suspension.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Footprint of the shadow's core, metres (across, along).</summary>
    public Vector2 Size = new(2.6f, 12f);
    /// <summary>Darkness at the core, 0..1.</summary>
    public float Darkness = 0.99f;

    GameObject? blob;
    static readonly Func<Collider, bool> NotGround = c => c.AttachedRigidbody != null;

    /// <summary>The shadow's mesh: <paramref name="layers"/> rounded slabs of growing size; drawn in the see-through
    /// black of <see cref="MakeMaterial"/>, they darken toward the middle and fade out over <paramref name="soft"/>
    /// metres round the edge.</summary>
    public static Mesh MakeMesh(Vector2 size, float soft = 1.0f, int layers = 5)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < layers; i++)
        {
            float grow = soft * (i / (float)(layers - 1) - 0.5f);
            var s = new Vector2(MathF.Max(0.1f, size.X + 2 * grow), MathF.Max(0.1f, size.Y + 2 * grow));
            // Corners cut: a long octagon reads as a soft blob, not a box.
            float c = MathF.Min(s.X, s.Y) * 0.3f;
            b.Box(new Vector3(0, 0.001f * i, 0), new Vector3(s.X - 2 * c, 0.0005f, s.Y));
            b.Box(new Vector3(0, 0.001f * i, 0), new Vector3(s.X, 0.0005f, s.Y - 2 * c));
        }
        return b.Build("Blob shadow");
    }

    /// <summary>The see-through black that every layer of a shadow is drawn in; overlapping layers darken the core.</summary>
    public static Material MakeMaterial(float darkness = 0.99f, int layers = 5) =>
        new("Blob shadow") { Shader = ShaderKind.Unlit, Color = new Color(0, 0, 0, LayerAlpha(darkness, layers)), Transparent = true, GroundShadow = true };

    /// <summary>The alpha of one layer such that <paramref name="layers"/> of them add up to <paramref name="darkness"/>.</summary>
    public static float LayerAlpha(float darkness, int layers) => 1 - MathF.Pow(1 - Math.Clamp(darkness, 0, 0.995f), 1f / (2 * layers));

    protected override void Start()
    {
        blob = GameObject.Scene.CreateObject($"{GameObject.Name} shadow");
        blob.AddComponent(new MeshRenderer { Mesh = MakeMesh(Size), Material = MakeMaterial(Darkness) });
        Place();
    }

    protected override void OnEnable() { if (blob != null && !blob.IsDestroyed) blob.SetActive(true); }
    protected override void OnDisable() { if (blob != null && !blob.IsDestroyed) blob.SetActive(false); }
    protected override void OnDestroy() { if (blob != null && !blob.IsDestroyed) Engine.Destroy(blob); }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (blob == null || blob.IsDestroyed) return;
        var t = Transform;
        var from = t.Position + Vector3.UnitY * 1.5f;
        float ground = t.Position.Y;
        if (GameObject.Scene.Physics.Raycast(from, -Vector3.UnitY, 6f, out var hit, NotGround)) ground = hit.Point.Y;
        var fwd = t.Forward; fwd.Y = 0;
        float yaw = fwd.LengthSquared() > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) : 0;
        blob.Transform.Position = new Vector3(t.Position.X, ground + 0.035f, t.Position.Z);
        blob.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
