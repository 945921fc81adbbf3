using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>One point where a body touched something in the last physics step.</summary>
/// <param name="Point">Where, in world space.</param>
/// <param name="Normal">The direction the contact pushed the body (a unit vector).</param>
/// <param name="Impulse">How hard it pushed over the step, newton-seconds (0 for a touch that took no force).</param>
/// <param name="Other">What it touched: the collider of something standing still, the <see cref="Rigidbody"/> of a body.</param>
/// <param name="OtherIsStatic">What it touched stands still (a wall, a post), as opposed to another body.</param>
/// <param name="OnFace">It touched the one face of a piece of a wall (a box of a compound collider given a face), not
/// a post, a corner or a box of its own.</param>
public readonly record struct BodyContact(Vector3 Point, Vector3 Normal, float Impulse, Core.Component? Other, bool OtherIsStatic, bool OnFace = false);
