using Velmora.Engine.Prefs;

namespace Velmora.Engine.Core;

/// <summary>
/// The engine: its services (clock, log, preference store, scenes, scheduler, routines, input, audio, UI) and
/// the frame loop. Everything runs on the thread that calls <see cref="Frame"/> (the main thread).
/// </summary>
public sealed partial class GameEngine
{
    readonly List<Component> startQueue = new();
    readonly List<object> pendingDestroy = new();
    double physicsAccumulator;

    public GameEngine(IPreferenceStore prefs, Log? log = null)
    {
        Log = log ?? new Log();
        Prefs = prefs;
        Clock = new GameClock();
        MainThread = new MainThread(Log);
        Scheduler = new Scheduler(this, Clock);
        Routines = new Routines(this, Clock);
        Scenes = new SceneManager(this);
        Survivors = new Scene("(survivors)", this) { IsLive = true };
        Input = new Input.InputState();
        Audio = new Audio.AudioSystem(this);
        Ui = new UI.UiSystem(this);
    }

    public Log Log { get; }
    public IPreferenceStore Prefs { get; }
    public GameClock Clock { get; }
    public MainThread MainThread { get; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public SceneManager Scenes { get; }
    public Input.InputState Input { get; }
    public Audio.AudioSystem Audio { get; }
    public UI.UiSystem Ui { get; }
    /// <summary>Objects marked to survive scene changes live here.</summary>
    public Scene Survivors { get; }

    /// <summary>Fixed physics step, seconds of scaled time (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;
    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Called at frame step 8 by the windowed host: draws, then delivers the frame's GUI events.</summary>
    public Action<GameEngine>? RenderHook { get; set; }

    /// <summary>Immediate-mode GUI events of this frame, filled by the windowed host before the frame.</summary>
    public List<GuiEvent> GuiEvents { get; } = new();

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds. The order:
    /// 0. input of the host was polled before the call and its queued presses and releases are applied (a press
    ///    let go before the frame began is still seen this frame); on-screen controls receive the pointer (pointer
    ///    enter, exit, press, click) and the keyboard focus moves or presses;
    /// 1. clock: unscaled delta clamped to 0.1 s, scaled delta = delta × time scale;
    /// 2. a pending scene load that is ready and allowed to activate replaces the current scene; its objects wake;
    /// 3. components that became enabled get their first-frame call;
    /// 4. fixed physics steps at 50 Hz from an accumulator of scaled time, each followed by trigger-enter events;
    /// 5. work handed over from other threads, then update;
    /// 6. scheduled calls that are due, then routine steps that are due;
    /// 6b. the inverse-kinematics pass of every humanoid animator: its object's components give their goals, the
    ///    animator poses head and hands (after the animation of step 5, before the late-update solvers of step 7);
    /// 7. late update;
    /// 8. render and GUI events (windowed only), audio;
    /// 9. end-of-frame routine steps, destroys, preference writes of the frame are committed.
    /// </summary>
    public void Frame(double realDelta)
    {
        Input.BeginFrame(GuiEvents);                           // 0
        Ui.ProcessPointer();
        Clock.BeginFrame(realDelta);                           // 1
        Scenes.ActivateReady();                                // 2
        RunStarts();                                           // 3
        StepPhysics();                                         // 4
        MainThread.Drain();                                    // 5
        RunStarts();
        ForEachLive(FrameCall.Update);
        Scheduler.RunDue();                                    // 6
        Routines.RunDue();
        ForEachLive(FrameCall.IKPass);                         // 6b
        ForEachLive(FrameCall.LateUpdate);                     // 7
        try { RenderHook?.Invoke(this); } catch (Exception e) { Log.Exception("render", e); } // 8
        DispatchGui();
        Audio.Update();
        Input.EndFrame();
        Routines.RunEndOfFrame();                              // 9
        FlushDestroys();
        try { Prefs.Commit(); } catch (Exception e) { Log.Exception("preference commit", e); }
    }

    /// <summary>Runs <paramref name="call"/> and writes any failure to the log at the error level.</summary>
    public void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { LogFailure(c, what, e); }
    }

    void LogFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name}.{what} on '{c.GameObject?.Name}': {e.GetType().Name}: {e.Message}");

    /// <summary>Every live scene: the current one, then the survivors.</summary>
    public IEnumerable<Scene> LiveScenes
    {
        get
        {
            if (Scenes.Current != null) yield return Scenes.Current;
            yield return Survivors;
        }
    }

    /// <summary>Makes <paramref name="call"/> on every started, enabled component of an active object in the live
    /// scenes (the current one, then the survivors) that has it, in the order they were added. Each scene's list is
    /// taken as its turn comes: a component added during the pass waits for the next one.</summary>
    void ForEachLive(FrameCall call, GuiEvent gui = default)
    {
        var current = Scenes.Current;
        if (current != null) ForEachIn(current, call, gui);
        ForEachIn(Survivors, call, gui);
    }

    void ForEachIn(Scene scene, FrameCall call, GuiEvent gui)
    {
        var list = scene.WithCall(call);
        int n = list.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            int count = 0;
            foreach (var c in list)
                if (call != FrameCall.IKPass || c is Animator { IsHuman: true }) snapshot[count++] = c;
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.State != ComponentState.Started || !c.IsActiveAndEnabled || !scene.IsLive) continue;
                try
                {
                    switch (call)
                    {
                        case FrameCall.Update: c.CallUpdate(); break;
                        case FrameCall.LateUpdate: c.CallLateUpdate(); break;
                        case FrameCall.FixedUpdate: c.CallFixedUpdate(); break;
                        case FrameCall.Gui: c.CallOnGUI(gui); break;
                        case FrameCall.IKPass: ((Animator)c).RunIKPass(); break;
                    }
                }
                catch (Exception e) { LogFailure(c, CallName(call), e); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    static string CallName(FrameCall call) => call switch
    {
        FrameCall.Update => "Update",
        FrameCall.LateUpdate => "LateUpdate",
        FrameCall.FixedUpdate => "FixedUpdate",
        FrameCall.Gui => "OnGUI",
        _ => "IK pass",
    };

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in batch)
            {
                if (c.State != ComponentState.Awake || !c.IsActiveAndEnabled) continue;
                c.State = ComponentState.Started;
                Guard(c, "Start", c.CallStart);
            }
        }
    }

    void StepPhysics()
    {
        physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (physicsAccumulator >= FixedDeltaTime - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= FixedDeltaTime;
            steps++;
            ForEachLive(FrameCall.FixedUpdate);
            var current = Scenes.Current;
            if (current is { HasPhysics: true, IsLive: true }) current.Physics.Step(FixedDeltaTime);
            if (Survivors is { HasPhysics: true, IsLive: true }) Survivors.Physics.Step(FixedDeltaTime);
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > FixedDeltaTime) physicsAccumulator = 0;
    }

    void DispatchGui()
    {
        if (GuiEvents.Count == 0) return;
        var events = GuiEvents.ToArray();
        GuiEvents.Clear();
        foreach (var e in events)
            ForEachLive(FrameCall.Gui, e);
    }

    // ---- lifecycle plumbing ----

    internal void QueueStart(Component c)
    {
        if (c.State == ComponentState.Awake && !startQueue.Contains(c)) startQueue.Add(c);
    }

    internal void WakeComponent(Component c)
    {
        if (c.State != ComponentState.Created) return;
        c.State = ComponentState.Awake;
        Guard(c, "Awake", c.CallAwake);
        if (c.State == ComponentState.Destroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            Guard(c, "OnEnable", c.CallOnEnable);
            QueueStart(c);
        }
    }

    /// <summary>Wakes a newly live scene: every object active in the hierarchy, in build order.</summary>
    internal void WakeScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveSelf) ActivateSubtree(root);
    }

    internal void ActivateSubtree(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        go.Woken = true;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.State == ComponentState.Created) WakeComponent(c);
            else if (c.Enabled)
            {
                Guard(c, "OnEnable", c.CallOnEnable);
                QueueStart(c);
            }
        }
        foreach (var ch in go.Transform.Children.ToArray())
            if (ch.GameObject.ActiveSelf) ActivateSubtree(ch.GameObject);
    }

    internal void DeactivateSubtree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c.Enabled && c.State is ComponentState.Awake or ComponentState.Started)
                Guard(c, "OnDisable", c.CallOnDisable);
        foreach (var ch in go.Transform.Children.ToArray())
            if (ch.GameObject.ActiveSelf) DeactivateSubtree(ch.GameObject);
    }

    /// <summary>Marks a root object to survive scene changes (a child's root is moved).</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == Survivors) return;
        root.Scene.MoveRootTo(root, Survivors);
    }

    /// <summary>Destroys an object (with its subtree) at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.PendingDestroy || go.IsDestroyed) return;
        go.PendingDestroy = true;
        pendingDestroy.Add(go);
    }

    /// <summary>Removes a component from its object at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || pendingDestroy.Contains(c)) return;
        pendingDestroy.Add(c);
    }

    void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy && c.State != ComponentState.Created) Guard(c, "OnDisable", c.CallOnDisable);
        if (c.State != ComponentState.Created) Guard(c, "OnDestroy", c.CallOnDestroy);
        c.State = ComponentState.Destroyed;
        c.GameObject.RemoveComponentInternal(c);
        c.GameObject.Scene?.UnregisterComponent(c);
        Scheduler.Cancel(c, null);
        Routines.StopAll(c);
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        bool active = go.ActiveInHierarchy && go.Scene.IsLive;
        if (active) DeactivateSubtree(go);
        var all = go.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
            {
                if (c.State != ComponentState.Created) Guard(c, "OnDestroy", c.CallOnDestroy);
                c.State = ComponentState.Destroyed;
                o.Scene?.UnregisterComponent(c);
                Scheduler.Cancel(c, null);
                Routines.StopAll(c);
            }
        if (go.Parent != null) go.Parent.Transform.RemoveChildInternal(go.Transform);
        else go.Scene?.RemoveRoot(go);
        foreach (var o in all) o.IsDestroyed = true;
    }

    /// <summary>Ends a scene: its objects are destroyed, its scheduled calls and routines dropped.</summary>
    internal void EndScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        scene.IsLive = false;
        scene.IsUnloaded = true;
        Scheduler.DropScene(scene);
        Routines.DropScene(scene);
        if (scene.HasPhysics) scene.Physics.Dispose();
        startQueue.RemoveAll(c => c.GameObject.Scene == scene || c.IsDestroyed);
        Scenes_Ended?.Invoke(scene);
    }

    /// <summary>Raised after a scene ended (the renderer frees what it made for it).</summary>
    public event Action<Scene>? Scenes_Ended;

    /// <summary>Finds an active object by name in the live scenes (first in build order).</summary>
    public GameObject? Find(string name)
    {
        foreach (var s in LiveScenes)
            foreach (var o in s.AllObjects())
                if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first live component of type T in the live scenes.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : Component
    {
        foreach (var s in LiveScenes)
            foreach (var c in s.AllComponents)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of scaled time have passed
    /// (headless runs; at time scale 0 it runs at most one minute of frames).</summary>
    public void Advance(double seconds, double dt = 1.0 / 60.0)
    {
        double end = Clock.TimeD + seconds - 1e-9;
        long guard = (long)Math.Ceiling(seconds / dt * 8) + 3600;
        while (Clock.TimeD < end && guard-- > 0) Frame(dt);
    }

    /// <summary>Runs <paramref name="n"/> frames of <paramref name="dt"/>.</summary>
    public void RunFrames(int n, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }
}
