using Velmora.Engine.Render;

namespace Velmora.Engine.Core;

/// <summary>
/// A scene: root objects in build order, the components on them, render settings and a physics world of its own.
/// A scene is built off the main thread while it loads; it goes live (its objects wake) when it activates.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    readonly List<Component> components = new();
    Physics.PhysicsWorld? physics;

    internal Scene(string name, GameEngine engine) { Name = name; Engine = engine; }

    public string Name { get; }
    public GameEngine Engine { get; }
    /// <summary>True from activation until the scene ends; objects of a live scene wake when they become active.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;
    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>Sky, ambient light and fog of this scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The scene's own physics world, made on first use.</summary>
    public Physics.PhysicsWorld Physics => physics ??= new Physics.PhysicsWorld(this);
    internal bool HasPhysics => physics != null;

    /// <summary>Makes a root object at the end of the scene's roots.</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(name, this);
        roots.Add(go);
        return go;
    }

    internal GameObject CreateDetached(string name) => new(name, this);

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal void RegisterComponent(Component c) => components.Add(c);
    internal void UnregisterComponent(Component c) => components.Remove(c);

    /// <summary>Every object of the scene, depth first, in build order.</summary>
    public IEnumerable<GameObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>Moves a root object (with its subtree) into <paramref name="target"/>.</summary>
    internal void MoveRootTo(GameObject go, Scene target)
    {
        roots.Remove(go);
        target.roots.Add(go);
        foreach (var o in go.SelfAndDescendants())
        {
            o.Scene = target;
            foreach (var c in o.Components) { components.Remove(c); target.components.Add(c); }
        }
        // Bodies and colliders belong to a physics world of their own scene: move them along.
        Velmora.Engine.Physics.PhysicsWorld.MoveObjects(go, this, target);
    }

    public override string ToString() => Name;
}
