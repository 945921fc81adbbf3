using Velmora.content;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.platform.device;
using Velmora.platform.vehiclekit;
using Velmora.view;

namespace Velmora.app;

/// <summary>Makes the engine with the game's scenes registered, from the command line.</summary>
public static class GameSetup
{
    public const string Splash = "Splash";

    /// <summary>Registers the game's scenes: the splash, "MainMenu" and the gameplay scene (reached as "GamePlay" and "Gameplay").</summary>
    public static void RegisterScenes(GameEngine engine, GameContext context)
    {
        engine.Scenes.Register(Splash, b => SplashScene.Build(b, context));
        engine.Scenes.Register("MainMenu", b => MainMenuScene.Build(b, context));
        engine.Scenes.Register("GamePlay", b => GamePlayScene.Build(b, context));
    }

    /// <summary>Reads and makes ahead what a level needs that the session's first level would otherwise make as it
    /// builds: the course files, the course textures' pixels and the game's sounds (each is made once, by whichever
    /// thread asks first). Touches nothing live, so any thread may call it; the windowed run calls it while the
    /// splash screen shows, and uploads the textures it returns.</summary>
    public static IReadOnlyList<Engine.Render.Texture> Preload(GameContext context)
    {
        courses.Courses.ForGame(context.CourseDirectory, new List<courses.CourseError>());
        var textures = art.TextureGen.All();
        foreach (var name in art.GameSounds.Names) art.GameSounds.Get(name);
        return textures;
    }

    /// <summary>The preference store for <paramref name="dataDir"/>: the durable file store, or memory when there is no folder.</summary>
    public static IPreferenceStore OpenStore(string? dataDir, Log log) =>
        dataDir == null ? new MemoryPreferenceStore() : new FilePreferenceStore(dataDir, log);

    /// <summary>Puts the settings that every run shares in force now and at each change: the interface scale of every
    /// screen and the camera's shake (the window, the sound and the renderer are the window's, see the program).</summary>
    public static void KeepInForce(GameEngine engine, SettingsService settings)
    {
        var s = settings.Current;
        void Scale() => engine.Ui.InterfaceScale = s.InterfaceScale.Value / 100f;
        void Shake() => VehicleKit.CameraShake = s.CameraShake.Value;
        Scale();
        Shake();
        s.InterfaceScale.Changed += Scale;
        s.CameraShake.Changed += Shake;
    }

    /// <summary>Makes a context and an engine for a run; the splash scene is open when it returns.</summary>
    public static (GameEngine Engine, GameContext Context) Create(GameOptions options, Log log, IUrlOpener? urls = null, INetworkStatus? network = null, SettingsService? settings = null)
    {
        string? dataDir = DataFolder.Resolve(options.DataDir, out var problem);
        if (dataDir == null) log.Error($"no data folder ({problem}); progress is kept in memory only for this run");
        var context = new GameContext
        {
            DataDir = dataDir,
            Offline = options.Offline,
            Headless = options.Headless,
            Network = options.Offline ? new FixedNetworkStatus(false) : network ?? new DeviceNetworkStatus(false),
            Urls = urls ?? (options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(log)),
            Settings = settings ?? SettingsService.InMemory(log),
            CourseDirectory = options.CourseDirectory,
        };
        var engine = new GameEngine(OpenStore(dataDir, log), log);
        foreach (var keyProblem in ControlBindings.Of(engine.Input).Load(context.Settings.Current.KeyBindings))
            log.Error($"settings: keys: {keyProblem}; that action keeps its default keys");
        KeepInForce(engine, context.Settings);
        // Headless runs build scenes inside the frame that asks for them, so that every headless run of the same
        // inputs reaches the same scene on the same frame; a window builds them on a worker thread instead.
        engine.Scenes.BuildSynchronously = options.Headless;
        RegisterScenes(engine, context);
        engine.Scenes.LoadNow(Splash);
        return (engine, context);
    }
}
