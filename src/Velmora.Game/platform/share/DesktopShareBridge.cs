using System.Runtime.CompilerServices;
using Velmora.Engine.Core;
using Velmora.platform.device;

namespace Velmora.platform.share;

/// <summary>
/// The desktop's stand-in for the Android bridge: it knows the intent class and the player class with its current
/// activity. Starting a chooser from the activity opens the game's own share sheet (<see cref="ShareSheet"/>) in the
/// current scene, offering to copy the link or open it in the browser. One bridge per engine: the splash scene's
/// setup installs it (<see cref="Install"/>), share buttons find it with <see cref="For"/>. Main thread.
/// </summary>
public sealed class DesktopShareBridge : IAndroidBridge
{
    static readonly ConditionalWeakTable<GameEngine, DesktopShareBridge> installed = new();
    readonly Activity activity;

    readonly IClipboard? clipboard;

    /// <param name="clipboard">Where "Copy link" puts the link; null uses <see cref="SystemClipboard"/> at that moment.</param>
    public DesktopShareBridge(GameEngine engine, IUrlOpener urls, IClipboard? clipboard = null)
    {
        Engine = engine; Urls = urls; this.clipboard = clipboard;
        activity = new Activity(this);
    }

    public GameEngine Engine { get; }
    public IUrlOpener Urls { get; }
    public IClipboard Clipboard => clipboard ?? SystemClipboard;

    /// <summary>The system clipboard: the windowed host sets the window's clipboard once its window is open;
    /// headless runs keep the text in memory.</summary>
    public static IClipboard SystemClipboard { get; set; } = new MemoryClipboard();

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => SystemClipboard = new MemoryClipboard();

    /// <summary>Every share request started so far, the latest last.</summary>
    public List<ShareRequest> Requests { get; } = new();
    /// <summary>The share sheet on screen, if any.</summary>
    public ShareSheet? Sheet { get; internal set; }

    /// <summary>Makes <paramref name="bridge"/> the bridge of its engine.</summary>
    public static void Install(DesktopShareBridge bridge) => installed.AddOrUpdate(bridge.Engine, bridge);

    /// <summary>The bridge of <paramref name="engine"/>; one that opens no links is made when none was installed.</summary>
    public static DesktopShareBridge For(GameEngine engine)
    {
        if (installed.TryGetValue(engine, out var b)) return b;
        b = new DesktopShareBridge(engine, new RecordingUrlOpener());
        Install(b);
        return b;
    }

    public IAndroidClass FindClass(string fullName) => fullName switch
    {
        EmulatedIntent.ClassFullName => new EmulatedIntent.Class(),
        IAndroidBridge.PlayerClass => new PlayerClass(activity),
        _ => throw new TypeLoadException($"class not found: {fullName}"),
    };

    public IAndroidObject NewObject(string className) => className switch
    {
        EmulatedIntent.ClassFullName => new EmulatedIntent(),
        _ => throw new TypeLoadException($"class not found: {className}"),
    };

    void StartActivity(object[] args)
    {
        if (args.Length != 1 || args[0] is not EmulatedIntent intent)
            throw new ArgumentException("startActivity: expected one intent");
        if (intent.Action != EmulatedIntent.ActionChooser || intent.Extras.GetValueOrDefault(EmulatedIntent.ExtraIntent) is not EmulatedIntent target)
            throw new InvalidOperationException($"no activity found to handle {intent.Action ?? "an intent without an action"}");
        if (target.Action != EmulatedIntent.ActionSend)
            throw new InvalidOperationException($"no activity found to handle {target.Action ?? "an intent without an action"}");
        var request = new ShareRequest(
            intent.StringExtra(EmulatedIntent.ExtraTitle) ?? "",
            target.Action, target.Type,
            target.StringExtra(EmulatedIntent.ExtraSubject),
            target.StringExtra(EmulatedIntent.ExtraTitle),
            target.StringExtra(EmulatedIntent.ExtraText));
        Requests.Add(request);
        Sheet?.Close();
        Sheet = ShareSheet.Open(this, request);
    }

    sealed class PlayerClass : IAndroidClass
    {
        readonly Activity activity;
        public PlayerClass(Activity activity) { this.activity = activity; }
        public string Name => IAndroidBridge.PlayerClass;
        public string GetStaticString(string field) => throw new MissingFieldException(Name, field);
        public IAndroidObject GetStaticObject(string field) =>
            field == IAndroidBridge.CurrentActivityField ? activity : throw new MissingFieldException(Name, field);
        public IAndroidObject? CallStatic(string method, params object[] args) => throw new MissingMethodException(Name, method);
    }

    sealed class Activity : IAndroidObject
    {
        readonly DesktopShareBridge bridge;
        public Activity(DesktopShareBridge bridge) { this.bridge = bridge; }
        public string ClassName => "com.velmora.engine.GameActivity";
        public IAndroidObject? Call(string method, params object[] args)
        {
            if (method != "startActivity") throw new MissingMethodException(ClassName, method);
            bridge.StartActivity(args);
            return null;
        }
    }
}
