namespace Velmora.courses;

/// <summary>A stop along the route where passengers wait: <see cref="At"/> metres along the centreline is where the
/// bus's front doorway comes to a halt beside the kerb, on side <see cref="Side"/> (1, the right: the bus's doors
/// are on its right).</summary>
public sealed record CourseStop(float At, int Side);
