using System.Numerics;

namespace Velmora.scenario;

/// <summary>Something on the road the autopilot steers round: its centre, how far across the road it reaches from
/// there (the room to keep clear of), and how long it is along the road (0: as long as it is wide).</summary>
public readonly record struct AutopilotHazard(Vector3 Position, float Radius, float Length = 0);
