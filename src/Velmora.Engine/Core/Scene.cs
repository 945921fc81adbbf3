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
    // The components each frame call goes to, in the order of the components list: the frame loop walks these
    // instead of every component of the scene, which is mostly scenery and UI with no frame calls.
    readonly List<Component> updates = new(), lateUpdates = new(), fixedUpdates = new(), guiHandlers = new();
    readonly List<Component> animators = new();
    readonly List<Component> canvases = new();
    Physics.PhysicsWorld? physics;

    internal Scene(string name, GameEngine engine) { Name = name; Engine = engine; }

    public string Name { get; }
    public GameEngine Engine { get; }
    /// <summary>True from activation until the scene ends; objects of a live scene wake when they become active.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;
    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>The components of the scene that override a frame call (or are animators, or canvases), in the
    /// order of <see cref="AllComponents"/>.</summary>
    internal List<Component> WithCall(FrameCall call) => call switch
    {
        FrameCall.Update => updates,
        FrameCall.LateUpdate => lateUpdates,
        FrameCall.FixedUpdate => fixedUpdates,
        FrameCall.Gui => guiHandlers,
        FrameCall.IKPass => animators,
        _ => canvases,
    };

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
    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        var o = c.GetOverrides();
        if (o.Update) updates.Add(c);
        if (o.LateUpdate) lateUpdates.Add(c);
        if (o.FixedUpdate) fixedUpdates.Add(c);
        if (o.Gui) guiHandlers.Add(c);
        if (c is Animator) animators.Add(c);
        if (c is UI.Canvas) canvases.Add(c);
    }

    internal void UnregisterComponent(Component c)
    {
        if (!components.Remove(c)) return;
        var o = c.GetOverrides();
        if (o.Update) updates.Remove(c);
        if (o.LateUpdate) lateUpdates.Remove(c);
        if (o.FixedUpdate) fixedUpdates.Remove(c);
        if (o.Gui) guiHandlers.Remove(c);
        if (c is Animator) animators.Remove(c);
        if (c is UI.Canvas) canvases.Remove(c);
    }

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
            foreach (var c in o.Components) { UnregisterComponent(c); target.RegisterComponent(c); }
        }
        // Bodies and colliders belong to a physics world of their own scene: move them along.
        Velmora.Engine.Physics.PhysicsWorld.MoveObjects(go, this, target);
    }

    public override string ToString() => Name;
}

/// <summary>The per-component calls of the frame loop, and the canvases the UI lays out.</summary>
internal enum FrameCall { Update, LateUpdate, FixedUpdate, Gui, IKPass, Canvas }
