using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.platform.analytics;
using static Velmora.frame.StepGuard;

namespace Velmora.services;

/// <summary>
/// The analytics reporter: sends "LevelStart", "LevelFail" and "LevelComplete" events, each followed by the level
/// number, to the analytics SDK. Its object survives scene changes; the menu and the gameplay scene reach it through
/// <see cref="instance"/>. On its first frame it has the SDK check its dependencies; events are sent whatever the
/// outcome.
/// </summary>
public class ANALYTICS : Component
{
    /// <summary>The reporter that woke last.</summary>
    public static ANALYTICS? instance;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => instance = null;

    /// <summary>The SDK's default application object, once the dependency check reported everything available.</summary>
    public AnalyticsApp? app;

    /// <summary>The SDK the events go to; set by the scene that makes the reporter.</summary>
    public IAnalyticsSdk? Sdk { get; set; }

    protected override void Awake()
    {
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        Sdk ??= new LocalAnalytics(null, Log);
    }

    protected override void Start()
    {
        var sdk = Sdk!;
        var engine = Engine;
        Task<AnalyticsStatus> check;
        try { check = sdk.CheckAndFixDependenciesAsync(); }
        catch (Exception) { check = Task.FromResult(AnalyticsStatus.Failed); }
        // The check may finish on a worker thread: its outcome is handed to the main thread.
        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : AnalyticsStatus.Failed;
            engine.MainThread.Post(() => OnDependencies(sdk, status));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void OnDependencies(IAnalyticsSdk sdk, AnalyticsStatus status)
    {
        if (status == AnalyticsStatus.Available) app = sdk.GetDefaultApp();
        else Log.Error($"Could not resolve all analytics dependencies: {status}");
    }

    public virtual void levelStartAnalytics()
    {
        Guarded(() => Send("LevelStart"));
    }

    public void levelFailAnalytics() => Send("LevelFail");

    public void levelCompleteAnalytics() => Send("LevelComplete");

    void Send(string prefix)
    {
        int level = Prefs.GetInt(PrefKeys.LevelNumber);
        var name = prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info(name);
        Sdk!.LogEvent(name);
    }
}
