using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Core;

/// <summary>Where a component is in its life.</summary>
public enum ComponentState { Created, Awake, Started, Destroyed }

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls its lifecycle methods on the main thread,
/// in the frame order written down in <see cref="GameEngine.Frame"/>. A failure thrown out of any of them is written
/// to the log at the error level and the game goes on.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public ComponentState State { get; internal set; } = ComponentState.Created;
    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>The engine that runs this component's scene. Valid once the object is in a scene.</summary>
    public GameEngine Engine => GameObject.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is in no scene");
    public GameClock Clock => Engine.Clock;
    public Prefs.IPreferenceStore Prefs => Engine.Prefs;
    public Log Log => Engine.Log;

    /// <summary>Enabled components of active objects get their first frame, updates and late updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject == null || State == ComponentState.Destroyed) return;
            if (GameObject.ActiveInHierarchy && State != ComponentState.Created)
            {
                if (value) { Engine.Guard(this, nameof(OnEnable), CallOnEnable); Engine.QueueStart(this); }
                else Engine.Guard(this, nameof(OnDisable), CallOnDisable);
            }
        }
    }

    /// <summary>True when the engine runs this component's frame calls: enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && State != ComponentState.Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>Wake: runs once, when the object is first active in a live scene (at scene load for objects that
    /// start active), whether or not the component is enabled. Main thread.</summary>
    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    /// <summary>Runs when the component becomes enabled on an active object (after <see cref="Awake"/>). Main thread.</summary>
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    /// <summary>Runs when the component stops being enabled or its object stops being active. Main thread.</summary>
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    /// <summary>First frame: runs once, before the component's first update, at frame step 3. Main thread.</summary>
    protected virtual void Start() { }
    internal void CallStart() => Start();
    /// <summary>Every frame, frame step 5, while enabled on an active object. Main thread.</summary>
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    /// <summary>Every frame after all updates and due scheduled calls, frame step 7. Main thread.</summary>
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    /// <summary>After each fixed physics step, frame step 4, before trigger events. Main thread.</summary>
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    /// <summary>A collider of this object and another collider, one of them a trigger, began to overlap. Frame step 4. Main thread.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    /// <summary>One immediate-mode GUI event (pointer down, drag, up), frame step 8, windowed runs. Main thread.</summary>
    protected virtual void OnGUI(GuiEvent e) { }
    internal void CallOnGUI(GuiEvent e) => OnGUI(e);
    /// <summary>The animator on this object asks for inverse-kinematics goals (its humanoid pass), frame step 6b,
    /// after the updates and before late update; <paramref name="layerIndex"/> is 0. Main thread.</summary>
    protected virtual void OnIKGoals(int layerIndex) { }
    internal void CallOnIKGoals(int layerIndex) => OnIKGoals(layerIndex);
    /// <summary>The component or its object is being destroyed (end of a frame, or its scene ending). Main thread.</summary>
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();

    // ---- scheduled calls by name ----

    /// <summary>Calls this component's own operation <paramref name="method"/> (no arguments) after
    /// <paramref name="delay"/> scaled seconds; 0 runs it on a following frame, never inside the caller.</summary>
    public void Invoke(string method, float delay) => Engine.Scheduler.Schedule(this, method, delay, -1f);

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="rate"/> scaled seconds until cancelled.</summary>
    public void InvokeRepeating(string method, float delay, float rate) => Engine.Scheduler.Schedule(this, method, delay, rate);

    /// <summary>Cancels this component's pending scheduled calls of <paramref name="method"/>.</summary>
    public void CancelInvoke(string method) => Engine.Scheduler.Cancel(this, method);

    /// <summary>Cancels all of this component's pending scheduled calls.</summary>
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    public bool IsInvoking(string method) => Engine.Scheduler.IsPending(this, method);

    // ---- stepwise routines ----

    /// <summary>Starts a stepwise routine owned by this component. Its first step runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public void Destroy(GameObject go) => Engine.Destroy(go);
    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component c) => Engine.Destroy(c);

    // ---- which frame calls a type overrides ----
    internal static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    internal readonly record struct Overrides(bool Update, bool LateUpdate, bool FixedUpdate, bool Gui, bool Trigger, bool IKGoals);

    internal Overrides GetOverrides() => OverrideCache.GetOrAdd(GetType(), t =>
    {
        static bool Has(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
                name == nameof(OnGUI) ? new[] { typeof(GuiEvent) } : name == nameof(OnTriggerEnter) ? new[] { typeof(Collider) }
                : name == nameof(OnIKGoals) ? new[] { typeof(int) } : Type.EmptyTypes, null);
            return m != null && m.DeclaringType != typeof(Component);
        }
        return new Overrides(Has(t, nameof(Update)), Has(t, nameof(LateUpdate)), Has(t, nameof(FixedUpdate)), Has(t, nameof(OnGUI)), Has(t, nameof(OnTriggerEnter)), Has(t, nameof(OnIKGoals)));
    });

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
