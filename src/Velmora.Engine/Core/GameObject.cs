namespace Velmora.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform with ordered children, and components.
/// "Show" and "hide" in the game mean <see cref="SetActive"/>. Objects are made by their scene
/// (<see cref="Scene.CreateObject"/>) or as children (<see cref="CreateChild"/>).
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    /// <summary>Tag compared exactly, case included. Empty when untagged.</summary>
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    /// <summary>The scene that owns the object; objects that survive scene changes live in the engine's survivor scene.</summary>
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }
    internal bool Woken { get; set; }

    public GameObject? Parent => Transform.Parent?.GameObject;
    public int ChildCount => Transform.ChildCount;
    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;
    public IEnumerable<GameObject> Children => Transform.Children.Select(t => t.GameObject);
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every parent above it are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object (and so its subtree). Objects that become active for the first time in a
    /// live scene wake now, inside this call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (wasActive == now || Scene == null || !Scene.IsLive) return;
        if (now) Scene.Engine.ActivateSubtree(this);
        else Scene.Engine.DeactivateSubtree(this);
    }

    /// <summary>Makes a child object at the end of this object's children.</summary>
    public GameObject CreateChild(string name)
    {
        var go = Scene.CreateDetached(name);
        go.Transform.SetParent(Transform);
        return go;
    }

    /// <summary>Attaches a new component. On an active object of a live scene it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="c"/>. On an active object of a live scene it wakes at once.</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        if (c.GameObject != null) throw new InvalidOperationException("component is already attached");
        c.GameObject = this;
        components.Add(c);
        Scene?.RegisterComponent(c);
        if (Scene != null && Scene.IsLive && ActiveInHierarchy) Scene.Engine.WakeComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>First component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform.Children)
        {
            if (!includeInactive && !ch.GameObject.ActiveSelf) continue;
            var f = ch.GameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var ch in Transform.Children.ToArray())
        {
            if (!includeInactive && !ch.GameObject.ActiveSelf) continue;
            foreach (var f in ch.GameObject.GetComponentsInChildren<T>(includeInactive)) yield return f;
        }
    }

    /// <summary>This object and every object below it, depth first, in child order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var ch in Transform.Children.ToArray())
            foreach (var d in ch.GameObject.SelfAndDescendants()) yield return d;
    }

    /// <summary>Path from the root, names joined with '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
