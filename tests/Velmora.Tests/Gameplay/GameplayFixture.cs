using Velmora.app;
using Velmora.content;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.level;
using Velmora.platform.analytics;
using Velmora.services;

namespace Velmora.Tests.Gameplay;

/// <summary>An analytics SDK that records events and reports what it is told from its dependency check.</summary>
sealed class RecordingAnalytics : IAnalyticsSdk
{
    public AnalyticsStatus Status = AnalyticsStatus.Available;
    /// <summary>Complete the check on a worker thread instead of at once.</summary>
    public bool OnWorker;
    public readonly List<string> Events = new();
    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => OnWorker ? Task.Run(() => Status) : Task.FromResult(Status);
    public AnalyticsApp GetDefaultApp() => new("test");
    public void LogEvent(string name) => Events.Add(name);
}

/// <summary>
/// The engine with the analytics reporter alive (as the splash scene leaves it) and the real gameplay scene
/// registered, stepped headless.
/// </summary>
sealed class GameplayFixture
{
    public readonly MemoryPreferenceStore Store = new();
    public readonly GameEngine Engine;
    public readonly RecordingAnalytics Sdk = new();
    public const double Dt = 1.0 / 60.0;

    public GameplayFixture(int? level, int bus = 0, bool analytics = true, AnalyticsStatus status = AnalyticsStatus.Available, bool checkOnWorker = false, string? courseDirectory = null)
    {
        Sdk.Status = status;
        Sdk.OnWorker = checkOnWorker;
        ClassWide.Reset();
        if (level is { } l) Store.SetInt("levelNumber", l);
        Store.SetInt("CurrentPlayer", bus);
        Engine = new GameEngine(Store, new Log { Sink = null });
        Engine.Scenes.BuildSynchronously = true;
        var context = GameContext.ForTests(courseDirectory: courseDirectory);
        Engine.Scenes.Register("Boot", b =>
        {
            if (!analytics) return;
            var go = AnalyticsSetup.Add(b, context);
            go.GetComponent<ANALYTICS>()!.Sdk = Sdk;
        });
        Engine.Scenes.Register("GamePlay", b => GamePlayScene.Build(b, context));
        Engine.Scenes.LoadNow("Boot");
        Engine.RunFrames(1);
    }

    /// <summary>Loads the gameplay scene the way the game does; it wakes at once.</summary>
    public GameplayFixture Play() { Engine.Scenes.LoadNow("GamePlay"); return this; }

    public LevelManager Level => LevelManager.instance!;
    public Scene Scene => Engine.Scenes.Current!;
    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public void Advance(double s) => Engine.Advance(s, Dt);

    /// <summary>Puts the bus in play <paramref name="along"/> metres down <paramref name="course"/>'s road and
    /// <paramref name="offset"/> across it, heading <paramref name="yaw"/> degrees (the road's own way when not
    /// given), its body's motion cleared.</summary>
    public void PlaceBus(Course course, float along, float offset, float? yaw = null)
    {
        var bus = Level.player!;
        bus.Transform.Position = course.Centreline.WorldAt(along, offset, 0.05f);
        bus.Transform.EulerAngles = new System.Numerics.Vector3(0, yaw ?? course.Centreline.YawAt(along), 0);
        var body = bus.GetComponent<Rigidbody>()!;
        body.IsKinematic = true; body.IsKinematic = false;
    }

    /// <summary>Copies the shipped course files of levels <paramref name="from"/> to 50 into <paramref name="dir"/>.</summary>
    public static void CopyShippedCourses(string dir, int from = 1)
    {
        for (int l = from; l <= Courses.Count; l++)
            File.Copy(Path.Combine(Courses.DefaultDirectory, Courses.FileName(l)), Path.Combine(dir, Courses.FileName(l)));
    }
}
