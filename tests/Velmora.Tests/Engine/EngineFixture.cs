/*
 * Gives tests a GameEngine with preferences in memory, a log without a sink and a scene that the
 * caller's delegate builds, loaded before the constructor returns. Frames and Advance then step it
 * by 1/60 s, by count or by seconds. Recorder is a component that notes its calls, so tests can
 * compare their order.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Engine;

/// <summary>An engine with a memory store and one live scene built by the test, stepped headless.</summary>
sealed class EngineFixture
{
    public readonly GameEngine Engine;
    public readonly MemoryPreferenceStore Store = new();
    public const double Dt = 1.0 / 60.0;

    public EngineFixture(Action<SceneBuild>? build = null, string name = "Test")
    {
        Engine = new GameEngine(Store, new Log { Sink = null });
        Engine.Scenes.BuildSynchronously = true;
        Engine.Scenes.Register(name, b => build?.Invoke(b));
        Engine.Scenes.LoadNow(name);
    }

    public Scene Scene => Engine.Scenes.Current!;
    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public void Advance(double s) => Engine.Advance(s, Dt);
}

/// <summary>Records its lifecycle calls into a shared list.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// Replaceable, so several recorders can write into one list and Id tells them apart.
    /// </summary>
    public List<string> Calls = new();
    public string Id = "";
    void Note(string s) => Calls.Add(Id + s);
    protected override void Awake() => Note("awake");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnDestroy() => Note("destroy");
    public void Ping() => Note("ping");
    public void Boom() => throw new InvalidOperationException("boom");
    /// <summary>
    /// Each note marks a resume: r1 after one frame, r2 after a second, r3 at the end of a frame.
    /// </summary>
    public System.Collections.IEnumerator Steps()
    {
        Note("r0");
        yield return null;
        Note("r1");
        yield return Wait.Seconds(1f);
        Note("r2");
        yield return Wait.EndOfFrame;
        Note("r3");
    }
}
