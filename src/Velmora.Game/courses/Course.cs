using System.Numerics;

namespace Velmora.courses;

/// <summary>
/// One level's course, as loaded from its file: the road's control points on the ground (x, z in metres), its
/// width, where the bus starts and where the bus stop is (metres along the centreline), what stands on it and the
/// stops along the way.
/// </summary>
public sealed record Course(
    int Level,
    string Name,
    CourseSetting Setting,
    float RoadWidth,
    int Seed,
    IReadOnlyList<Vector2> Path,
    float Start,
    float Finish,
    IReadOnlyList<Hazard> Hazards,
    IReadOnlyList<CourseEvent> Events)
{
    Centreline? centreline;

    /// <summary>The stops along the route before the finish, nearest the start first (none on many courses).</summary>
    public IReadOnlyList<CourseStop> Stops { get; init; } = Array.Empty<CourseStop>();

    /// <summary>The smooth road centre through <see cref="Path"/>, sampled every metre.</summary>
    public Centreline Centreline => centreline ??= new Centreline(Path);

    /// <summary>Width of the widest bus with a little room on each side: the least free gap beside a hazard.</summary>
    public const float RequiredGap = 4.0f;
}
