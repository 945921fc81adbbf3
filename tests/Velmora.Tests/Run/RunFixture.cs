/*
 * Builds a small gameplay scene around one drivable bus and gives tests short ways to step time,
 * enter trigger volumes and reach the current managers. The constructor resets the static state,
 * fills the preference store, registers both scenes, loads the gameplay one and then wires the
 * level manager by hand. BuildGameplay runs again on each later load of that scene and replaces
 * the object fields. Time moves only when a test calls Frames or Advance.
 */
using System.Numerics;
using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Prefs;
using Velmora.level;
using Velmora.level.hud;
using Velmora.menu;
using Velmora.platform.vehiclekit;
using Velmora.services;

namespace Velmora.Tests.Run;

/// <summary>Stands in for the bus's vehicle controller: only the engine-sound volumes.</summary>
sealed class FakeVehicle : Component, IVehicleController
{
    public float IdleEngineVolume { get; set; }
    public float MaxEngineVolume { get; set; }
}

/// <summary>
/// A gameplay scene with one bus (index "CurrentPlayer") and the real HUD, plus tiny "MainMenu" scene, on an engine
/// stepped headless. Class-wide values are reset before each scene is built.
/// </summary>
sealed class RunFixture
{
    public readonly GameEngine Engine;
    public readonly MemoryPreferenceStore Store = new();
    /// <summary>
    /// One frame at 60 per second; deadlines in the tests can be met no more finely than this step.
    /// </summary>
    public const double Dt = 1.0 / 60.0;
    /// <summary>
    /// Counts gameplay builds: 1 after the constructor, 2 after a restart.
    /// </summary>
    public int Builds;

    public RunFixture(int level = 3, int bus = 0, Action<IPreferenceStore>? prefs = null, bool withCutScene = false)
    {
        // Must come first, or static instances left by an earlier test would leak into this scene.
        ResetStatics();
        Engine = new GameEngine(Store, new Log { Sink = null });
        Store.SetInt("levelNumber", level);
        Store.SetInt("CurrentPlayer", bus);
        // Runs after the defaults and before the load, so a test can override them and the scene
        // is built with its values.
        prefs?.Invoke(Store);
        // The constructor uses the built objects right after the load, so the build has to be
        // finished when LoadNow returns.
        Engine.Scenes.BuildSynchronously = true;
        Engine.Scenes.Register("Gameplay", b => { Builds++; BuildGameplay(b, bus, withCutScene); });
        Engine.Scenes.Register("MainMenu", b => b.CreateObject("MenuMarker"));
        // Differs from the registered name in letter case; the fixture relies on the lookup
        // accepting that.
        Engine.Scenes.LoadNow("GamePlay");
        Wire();
    }

    public static void ResetStatics()
    {
        ClassWide.Reset();
        GuiManager.totalLevel = 50;     // as the menu leaves it: a level is played after the menu woke
    }

    /// <summary>
    /// The fields from here down are null until BuildGameplay has run, and after a reload they
    /// refer to the new scene's objects.
    /// </summary>
    public HudParts Hud = null!;
    public LevelManager Level = null!;
    public GameObject Bus = null!, Rig = null!, FollowCam = null!, Body = null!, AnimTrigger = null!, AnimParent = null!;

    void BuildGameplay(SceneBuild b, int busIndex, bool withCutScene)
    {
        var scene = b.Scene;
        b.CreateObject("ANALYTICS").AddComponent<ANALYTICS>();
        var lmObject = b.CreateObject("LevelManager");
        Level = lmObject.AddComponent<LevelManager>();
        Level.hitSound = lmObject.CreateChild("hitSound");
        Level.hitSound.SetActive(false);

        Bus = b.CreateObject("Bus" + busIndex);
        Bus.Transform.Position = new Vector3(10, 0, 20);
        // Starts held; tests advance half a second before they expect a moving bus.
        Bus.AddComponent(new Rigidbody { IsKinematic = true });
        Bus.AddComponent<FakeVehicle>();
        Bus.CreateChild("Interior").SetActive(false);
        Body = Bus.CreateChild("Body");
        Body.AddComponent<Velmora.Engine.Render.MeshRenderer>();

        Rig = b.CreateObject("VehicleMainCamera");
        Rig.AddComponent<KitCamera>();
        Rig.CreateChild("Camera");
        FollowCam = b.CreateObject("VehicleCamera");

        var buses = new List<GameObject>();
        var bodies = new List<GameObject>();
        // Slot k stands for the same bus in both lists, so the driven bus must sit at busIndex.
        // For index 2 the bus list is null, null, Bus, null until PadBuses fills the gaps.
        for (int k = 0; k < 4; k++)
        {
            buses.Add(k == busIndex ? Bus : null!);
            bodies.Add(k == busIndex ? Body : b.CreateObject("OtherBody" + k));
        }
        var targets = new HudTargets
        {
            Level = Level,
            Buses = buses.Where(x => x != null).Count() == 4 ? buses : PadBuses(b, buses),
            BusBodies = bodies,
            ExteriorMeshes = new[] { Body },
            VehicleCamera = FollowCam,
            VehicleMainCamera = Rig,
        };
        Hud = GamePlayHud.Build(scene, targets);
        // Comes after the HUD is built because the triggers are fitted with a reference to it.
        BusTriggers.Fit(targets.Buses, targets.BusHalfLength, Hud);

        AnimParent = b.CreateObject("CutSceneProp");
        // Disabled so that a test can tell when the trigger starts the animation.
        AnimParent.AddComponent(new Animator { Enabled = false });
        AnimTrigger = AnimParent.CreateChild("AnimTrigger");
        AnimTrigger.Tag = "Anim";
        AnimTrigger.AddComponent(new BoxCollider { IsTrigger = true });
        // Hiding the parent also takes the trigger below it out of play, so runs without a
        // cut-scene are not disturbed.
        if (!withCutScene) AnimParent.SetActive(false);
    }

    /// <summary>Inactive stand-ins for the buses not driven in this fixture.</summary>
    static List<GameObject> PadBuses(SceneBuild b, List<GameObject> buses)
    {
        var list = new List<GameObject>();
        for (int k = 0; k < buses.Count; k++)
        {
            if (buses[k] != null) { list.Add(buses[k]); continue; }
            var other = b.CreateObject("OtherBus" + k);
            other.AddComponent<Rigidbody>();
            other.CreateChild("Interior");
            other.SetActive(false);
            list.Add(other);
        }
        return list;
    }

    /// <summary>What the level builder does when it wakes, reduced to what the run needs.</summary>
    void Wire()
    {
        LevelManager.instance = Level;
        Level.player = Bus;
        // Assigned only if nothing has set it yet, so an instance already published is kept.
        ANALYTICS.instance ??= Engine.FindComponent<ANALYTICS>();
    }

    /// <summary>
    /// Looked up on each use, so after a restart this gives the manager published last, not one
    /// remembered from the first build.
    /// </summary>
    public GameManager Gm => GameManager.instance!;
    public PlayerCollision Handler => PlayerCollision.instance!;
    public Rigidbody BusBody => Bus.GetComponent<Rigidbody>()!;
    public float TimeScale { get => Engine.Clock.TimeScale; set => Engine.Clock.TimeScale = value; }
    public double Time => Engine.Clock.TimeD;

    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public void Advance(double s) => Engine.Advance(s, Dt);

    /// <summary>The bus drives into a trigger volume tagged <paramref name="tag"/>.</summary>
    public GameObject Enter(string tag)
    {
        var volume = Engine.Scenes.Current!.CreateObject("Volume_" + tag);
        volume.Tag = tag;
        var box = volume.AddComponent(new BoxCollider { IsTrigger = true });
        // Calls the handler directly, without moving the bus or running physics, so the immediate
        // effects are visible before any frame is stepped.
        Handler.CallOnTriggerEnter(box);
        return volume;
    }

    /// <summary>
    /// For a volume already in the scene; it must carry a BoxCollider, as the null check is
    /// suppressed.
    /// </summary>
    public void Enter(GameObject volume) => Handler.CallOnTriggerEnter(volume.GetComponent<BoxCollider>()!);

    /// <summary>
    /// Takes the first match in the scene's order and throws if there is none.
    /// </summary>
    public GameObject Find(string name) => Engine.Scenes.Current!.AllObjects().First(o => o.Name == name);
}
