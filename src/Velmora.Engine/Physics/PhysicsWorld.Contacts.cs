using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The boxes of compound colliders that bodies touch on one face only: that face's world normal and a point on it.
    readonly Dictionary<RigidBodyShape, (Vector3 Normal, Vector3 Point)> faces = new();
    readonly HashSet<ulong> faceShapes = new();

    /// <summary>Notes the one face of a compound's box that bodies touch, in world space.</summary>
    void NoteFace(RigidBodyShape shape, CompoundCollider.Box b, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        if (b.Face == Vector3.Zero) return;
        var half = Vector3.Abs(b.Size * scale) * 0.5f;
        var worldRot = rotation * b.Rotation;
        var normal = Vector3.Normalize(Vector3.Transform(b.Face, worldRot));
        float reach = MathF.Abs(Vector3.Dot(b.Face, half));
        var centre = position + Vector3.Transform(b.Center * scale, rotation);
        faces[shape] = (normal, centre + normal * reach);
        faceShapes.Add(shape.ShapeId);
    }

    /// <summary>Contacts with a one-face box are made as if the face ran on without a joint: the body is pushed out
    /// through the face, as deep as its point lies behind it, whichever edge of the piece the collision found. A
    /// corner sliding from one piece of a wall onto the next is then never stopped by the next piece's end.</summary>
    sealed class FaceFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld world;
        public FaceFilter(PhysicsWorld world) { this.world = world; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var faces = world.faces;
            if (faces.Count == 0) return true;
            if (faces.TryGetValue(shapeA, out var fa) && !faces.ContainsKey(shapeB)) return Smooth(fa, ref pointB, ref pointA, ref normal, ref penetration, 1);
            if (faces.TryGetValue(shapeB, out var fb) && !faces.ContainsKey(shapeA)) return Smooth(fb, ref pointA, ref pointB, ref normal, ref penetration, -1);
            return true;
        }

        /// <summary><paramref name="sign"/> is +1 when the wall is shape A (the contact pushes B, the body, along the
        /// normal) and −1 when it is shape B.</summary>
        static bool Smooth((Vector3 Normal, Vector3 Point) face, ref JVector bodyPoint, ref JVector wallPoint, ref JVector normal, ref float penetration, float sign)
        {
            var n = face.Normal;
            var push = JConvert.ToV(normal) * sign;
            // A body behind the wall (which a course never lets happen) keeps what the collision found.
            if (Vector3.Dot(push, n) < -0.3f) return true;
            var p = JConvert.ToV(bodyPoint);
            float depth = Vector3.Dot(face.Point - p, n);
            if (depth < -0.05f) return false;   // the body's point is in front of the face: it does not touch this piece
            wallPoint = JConvert.ToJ(p + n * depth);
            normal = JConvert.ToJ(n * sign);
            penetration = depth;
            return true;
        }
    }

    /// <summary>Where each body that reports its contacts touched something in the step just made.</summary>
    void GatherContacts()
    {
        foreach (var rb in bodies)
        {
            if (!rb.ReportContacts) continue;
            var list = rb.ContactList;
            list.Clear();
            var body = rb.Body;
            if (body == null || rb.IsKinematic) continue;
            foreach (var arbiter in body.Contacts)
            {
                bool first = arbiter.Body1 == body;
                var other = first ? arbiter.Body2 : arbiter.Body1;
                var owner = other.Tag as Component;
                bool otherStatic = other.MotionType == MotionType.Static;
                ref var data = ref arbiter.Handle.Data;
                // The low four bits are the contacts still valid, the high four those the solver used this step (a
                // contact that pushed the body apart may have broken by the end of the step): both count.
                uint mask = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
                bool onFace = faceShapes.Contains(data.Key.Key1) || faceShapes.Contains(data.Key.Key2);
                if ((mask & ContactData.MaskContact0) != 0) Add(list, ref data.Contact0, first, body, owner, otherStatic, onFace);
                if ((mask & ContactData.MaskContact1) != 0) Add(list, ref data.Contact1, first, body, owner, otherStatic, onFace);
                if ((mask & ContactData.MaskContact2) != 0) Add(list, ref data.Contact2, first, body, owner, otherStatic, onFace);
                if ((mask & ContactData.MaskContact3) != 0) Add(list, ref data.Contact3, first, body, owner, otherStatic, onFace);
            }
        }
    }

    static void Add(List<BodyContact> list, ref ContactData.Contact c, bool first, RigidBody body, Component? other, bool otherStatic, bool onFace)
    {
        var normal = JConvert.ToV(c.Normal);
        // A positive impulse pushes the second body along the normal and the first against it.
        var push = first ? -normal : normal;
        var point = JConvert.ToV(body.Position) + JConvert.ToV(first ? c.RelativePosition1 : c.RelativePosition2);
        list.Add(new BodyContact(point, push, MathF.Max(0, c.Impulse), other, otherStatic, onFace));
    }
}
