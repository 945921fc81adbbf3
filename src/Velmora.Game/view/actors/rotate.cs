using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.view.actors;

/// <summary>A spinner: turns its object about its own z axis, <see cref="turnSpeed"/> degrees per second.</summary>
#pragma warning disable CS8981 // the spinner keeps its lower-case name
public class rotate : Component
{
    public float turnSpeed = 1.0f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, turnSpeed * Clock.DeltaTime, Space.Self);
}
#pragma warning restore CS8981
