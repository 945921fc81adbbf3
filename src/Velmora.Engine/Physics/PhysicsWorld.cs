using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>The physics of one scene: bodies, colliders, trigger-enter events and ray casts.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) { Scene = scene; }
    public Scene Scene { get; }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, then the trigger entries it produced. Frame step 4.</summary>
    public void Step(float dt) { }

    internal static void MoveObjects(GameObject root, Scene from, Scene to) { }

    public void Dispose() { }
}
