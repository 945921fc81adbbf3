using Velmora.Engine.Core;
using Velmora.platform;

namespace Velmora.content.course;

/// <summary>A vehicle controller that only holds its engine volumes: stands in for the bus's driving until the
/// vehicle kit is fitted.</summary>
public sealed class ParkedVehicle : Component, IVehicleController
{
    public float IdleEngineVolume { get; set; } = 1f;
    public float MaxEngineVolume { get; set; } = 1f;
}
