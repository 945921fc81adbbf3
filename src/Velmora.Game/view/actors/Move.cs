using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.view.actors;

/// <summary>A looping mover: glides 1 % of the remaining way toward each point of its path per frame, turning toward
/// the orientation that goes with it, and takes the next point once close enough; the path repeats without end.</summary>
public class Move : Component
{
    /// <summary>World positions of the path, in order.</summary>
    public List<Vector3> points = new();
    /// <summary>Euler angles (degrees) to turn to while heading for the point of the same index.</summary>
    public List<Vector3> orients = new();
    /// <summary>Arrival threshold, compared with the squared distance.</summary>
    public float accuracy;
    public Vector3 currentPosiition;
    public Vector3 targetPos;
    public Vector3 targetOr;
    public int indexp;
    public int indexo;

    /// <summary>True when the squared distance between <paramref name="a"/> and <paramref name="b"/> is below <see cref="accuracy"/>.</summary>
    public bool V3Equal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz < accuracy;
    }

    protected override void Start()
    {
        targetPos = points[0];
        targetOr = orients[0];
        indexp = 0;
        indexo = 0;
    }

    protected override void Update()
    {
        currentPosiition = Transform.Position;
        if (V3Equal(currentPosiition, targetPos))
        {
            indexp++;
            if (indexp > points.Count - 1) indexp = 0;
            targetPos = points[indexp];
            indexo++;
            if (indexo >= points.Count) indexo = 0;
            targetOr = orients[indexo];
        }
        Transform.Position = currentPosiition + (targetPos - currentPosiition) * MathUtil.Clamp01(0.01f);
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.Euler(targetOr), 0.01f);
    }
}
