using System.Numerics;

namespace Velmora.courses;

/// <summary>Placing things along a course: a pose <c>s</c> metres along the road, <c>offset</c> metres to its right.</summary>
internal sealed class CourseFrame
{
    public CourseFrame(Course course) { Course = course; Line = course.Centreline; Half = course.RoadWidth / 2; }
    public Course Course { get; }
    public Centreline Line { get; }
    public float Half { get; }

    /// <summary>A matrix whose local +Z runs along the road at <paramref name="s"/> and whose origin is
    /// <paramref name="offset"/> metres right of the centre, <paramref name="height"/> up; turned a further
    /// <paramref name="turnDeg"/> about the up axis.</summary>
    public Matrix4x4 At(float s, float offset, float height = 0, float turnDeg = 0) =>
        Matrix4x4.CreateRotationY((Line.YawAt(s) + turnDeg) * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Line.WorldAt(s, offset, height));

    public Vector3 Point(float s, float offset, float height = 0) => Line.WorldAt(s, offset, height);
    public float Yaw(float s) => Line.YawAt(s);
}
