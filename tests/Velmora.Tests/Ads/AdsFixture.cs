using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.menu;
using Velmora.platform.device;
using Velmora.services;

namespace Velmora.Tests.Ads;

/// <summary>A garage stand-in: records which bus each unlock made owned.</summary>
sealed class TestGuiManager : GuiManager
{
    public int currentBus;
    public readonly List<int> Unlocked = new();
    public override void unlockTrain() => Unlocked.Add(currentBus);
}

/// <summary>A splash-like scene with the disabled ad service on the recording SDK, and a garage stand-in as the
/// live menu controller. <see cref="Boot"/> enables the service as the boot does and runs its first frame.</summary>
sealed class AdsFixture
{
    public readonly GameEngine Engine;
    public readonly RecordingAdSdk Sdk = new();
    public readonly TestGuiManager Gui = new();
    public readonly FixedNetworkStatus Network;
    public Ads_Manager Ads = null!;
    public const double Dt = 1.0 / 60.0;

    public AdsFixture(bool network = true, Action<Ads_Manager>? setup = null, int copies = 1)
    {
        ClassWide.Reset();
        GuiManager.instance = Gui;
        Network = new FixedNetworkStatus(network);
        var context = new GameContext { Headless = true, Network = Network, Offline = !network };
        Engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        Engine.Scenes.BuildSynchronously = true;
        var made = new List<Ads_Manager>();
        Engine.Scenes.Register("Splash", b =>
        {
            for (int i = 0; i < copies; i++)
            {
                var a = new Ads_Manager { Enabled = false, Sdk = Sdk, Context = context };
                setup?.Invoke(a);
                b.CreateObject("Ads_Manager").AddComponent(a);
                made.Add(a);
            }
        });
        Engine.Scenes.LoadNow("Splash");
        Ads = made[0];
        All = made;
    }

    public IReadOnlyList<Ads_Manager> All { get; }

    /// <summary>Enables the service and runs its first frame.</summary>
    public AdsFixture Boot()
    {
        Ads.Enabled = true;
        Frames(1);
        return this;
    }

    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public IReadOnlyList<string> LogText => Engine.Log.Lines.Select(l => l.Text).ToList();
}
