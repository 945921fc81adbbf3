namespace Velmora.Engine.Core;

/// <summary>Builds a scene's content. Runs off the main thread: it may only make and set up objects of the scene
/// it is given (no engine services, nothing live). <see cref="SceneBuild.Report"/> tells the load's progress.</summary>
public delegate void SceneBuilder(SceneBuild build);

/// <summary>What a scene builder works on.</summary>
public sealed class SceneBuild
{
    readonly SceneLoad load;
    internal SceneBuild(Scene scene, SceneLoad load) { Scene = scene; this.load = load; }
    public Scene Scene { get; }
    /// <summary>The engine the scene is built for (for read-only settings; nothing live).</summary>
    public GameEngine Engine => Scene.Engine;
    /// <summary>Reports building progress, 0 to 1.</summary>
    public void Report(float fraction) => load.SetBuildFraction(fraction);
    public GameObject CreateObject(string name) => Scene.CreateObject(name);
}

/// <summary>
/// A pending asynchronous scene load. Progress runs 0 to 0.9 while the scene builds; a load whose activation is
/// held stops at 0.9 until <see cref="AllowSceneActivation"/> is set; it reaches 1 when the scene has replaced
/// the current one.
/// </summary>
public sealed class SceneLoad
{
    volatile float progress;
    volatile bool built;
    volatile bool failed;
    internal SceneLoad(string name) { Name = name; }
    public string Name { get; }
    internal Scene? Scene { get; set; }
    internal Task? Task { get; set; }
    public float Progress => progress;
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public bool IsBuilt => built;
    public bool Failed => failed;
    internal void SetBuildFraction(float f) { if (!built) progress = Math.Clamp(f, 0f, 1f) * 0.9f; }
    internal void MarkBuilt() { progress = 0.9f; built = true; }
    internal void MarkFailed() { failed = true; }
    internal void MarkDone() { progress = 1f; IsDone = true; }
}

/// <summary>
/// Scenes registered by name and loaded asynchronously. Name lookup ignores letter case, so "GamePlay" and
/// "Gameplay" reach the same scene. A ready load replaces the current scene at frame step 2; objects marked to
/// survive stay, everything else of the old scene ends with it (its scheduled calls and routines too).
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.OrdinalIgnoreCase);
    readonly List<SceneLoad> pending = new();
    readonly GameEngine engine;

    internal SceneManager(GameEngine engine) { this.engine = engine; }

    /// <summary>Build scenes on the calling thread inside <see cref="LoadAsync"/> instead of a worker (tests, benchmarks).</summary>
    public bool BuildSynchronously { get; set; }

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>The scene on screen.</summary>
    public Scene? Current { get; private set; }

    /// <summary>Starts loading <paramref name="name"/>. An unknown name is logged; its load never completes and the
    /// current scene stays.</summary>
    public SceneLoad LoadAsync(string name, bool allowActivation = true)
    {
        var load = new SceneLoad(name) { AllowSceneActivation = allowActivation };
        if (!builders.TryGetValue(name, out var builder))
        {
            engine.Log.Error($"scene '{name}' is not registered");
            load.MarkFailed();
            return load;
        }
        var scene = new Scene(name, engine);
        load.Scene = scene;
        pending.Add(load);
        void Build()
        {
            try { builder(new SceneBuild(scene, load)); load.MarkBuilt(); }
            catch (Exception e)
            {
                engine.Log.Error($"scene '{name}' could not be built: {e.GetType().Name}: {e.Message}");
                load.MarkFailed();
            }
        }
        if (BuildSynchronously) Build();
        else load.Task = Task.Run(Build);
        return load;
    }

    /// <summary>Loads and activates <paramref name="name"/> at once (the first scene at start-up).</summary>
    public void LoadNow(string name)
    {
        bool sync = BuildSynchronously;
        BuildSynchronously = true;
        try { var l = LoadAsync(name); pending.Remove(l); if (l.Scene != null && l.IsBuilt) Activate(l); }
        finally { BuildSynchronously = sync; }
    }

    /// <summary>Frame step 2: the first pending load that is built and allowed to activate replaces the current scene.</summary>
    internal void ActivateReady()
    {
        pending.RemoveAll(l => l.Failed);
        if (pending.Count == 0) return;
        var first = pending[0];
        if (!first.IsBuilt || !first.AllowSceneActivation) return;
        pending.RemoveAt(0);
        Activate(first);
    }

    /// <summary>True while a load is building or held.</summary>
    public bool IsLoading => pending.Count > 0;

    void Activate(SceneLoad load)
    {
        var next = load.Scene!;
        var old = Current;
        if (old != null) engine.EndScene(old);
        Current = next;
        next.IsLive = true;
        load.MarkDone();
        engine.WakeScene(next);
        engine.Log.Write(LogLevel.Info, $"scene {next.Name}");
    }
}
