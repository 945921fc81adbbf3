namespace Velmora.courses;

/// <summary>An obstacle on the road: <see cref="At"/> metres along the centreline, its middle <see cref="Offset"/>
/// metres to the right of the centreline (negative: left), <see cref="Width"/> metres across.</summary>
public sealed record Hazard(HazardKind Kind, float At, float Offset, float Width);
