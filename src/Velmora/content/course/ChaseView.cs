using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.content.course;

/// <summary>A follow view behind and above the active bus, smoothed; stands in until the vehicle kit's follow
/// camera is fitted.</summary>
public sealed class ChaseView : Component
{
    public float Distance { get; set; } = 15f;
    public float Height { get; set; } = 5.5f;
    Vector3? pos;

    protected override void LateUpdate()
    {
        var bus = level.LevelManager.instance?.player;
        if (bus == null || !bus.ActiveInHierarchy) return;
        var fwd = bus.Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var want = bus.Transform.Position - fwd * Distance + Vector3.UnitY * Height;
        float k = 1 - MathF.Exp(-6f * Clock.DeltaTime);
        pos = pos is { } p ? Vector3.Lerp(p, want, k) : want;
        Transform.Position = pos.Value;
        Transform.LookAt(bus.Transform.Position + Vector3.UnitY * 2f + fwd * 4f);
    }
}
