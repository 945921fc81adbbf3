namespace Velmora.courses;

/// <summary>An animated scene <see cref="At"/> metres along the centreline; its trigger volume spans the road there.</summary>
public sealed record CourseEvent(CourseEventKind Kind, float At)
{
    /// <summary>The tag of the event's trigger volume.</summary>
    public string Tag => Kind == CourseEventKind.Crossing ? "Anim" : "Animate";
}
