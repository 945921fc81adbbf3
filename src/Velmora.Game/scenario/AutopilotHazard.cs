using System.Numerics;

namespace Velmora.scenario;

/// <summary>Something on the road the autopilot steers round: its centre and the radius to keep clear of.</summary>
public readonly record struct AutopilotHazard(Vector3 Position, float Radius);
