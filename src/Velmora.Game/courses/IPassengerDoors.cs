using System.Numerics;

namespace Velmora.courses;

/// <summary>The passenger doors of the bus, as the stops along the course see them.</summary>
public interface IPassengerDoors
{
    /// <summary>Asked open (they may still be swinging).</summary>
    bool Wanted { get; }
    /// <summary>Fully open.</summary>
    bool IsOpen { get; }
    /// <summary>Fully shut.</summary>
    bool IsShut { get; }
    /// <summary>How many doorways the bus has, the front one first.</summary>
    int Count { get; }
    /// <summary>Where doorway <paramref name="i"/> meets the kerb now, in the world.</summary>
    Vector3 Doorway(int i);
    /// <summary>Opens the doors if the bus stands; false while it moves.</summary>
    bool Open();
    /// <summary>Shuts the doors.</summary>
    void Close();
}
