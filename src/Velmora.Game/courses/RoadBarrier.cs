using Velmora.Engine.Core;

namespace Velmora.courses;

/// <summary>On a gate or a level crossing: whether its booms are down across the road now, for the traffic, which
/// stops before it while it is closed and goes on when it opens. Its animation keeps it up to date.</summary>
public sealed class RoadBarrier : Component
{
    /// <summary>Where it stands, metres along the road.</summary>
    public float At;
    /// <summary>How far along the road on each side of <see cref="At"/> its posts and booms reach, metres.</summary>
    public float Reach = 4f;
    /// <summary>Down across the road.</summary>
    public bool Closed;
}
