using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.platform.vehiclekit;
using Velmora.services;
using static Velmora.frame.StepGuard;

namespace Velmora.level;

/// <summary>
/// The level builder of the gameplay scene. The scene holds all 50 levels and the four buses, all inactive; when
/// this object wakes it activates the chosen level and bus, puts the bus on the level's start marker with its engine
/// muted and reports the level start. Shortly after its first frame it switches night levels to the night set-up.
/// It also holds the level's hazard-hit counter. A level whose route is not there (its course file was broken, its
/// building failed, or the level number names no level) is marked <see cref="RouteBroken"/>: the bus is put at the
/// marker but held still, and the run controller tells the player instead of starting the level.
/// </summary>
public class LevelManager : Component
{
    /// <summary>One root object per level; element L − 1 is level L.</summary>
    public GameObject[] levels = Array.Empty<GameObject>();
    /// <summary>One start marker per level; element L − 1 gives level L's start pose.</summary>
    public GameObject[] startPos = Array.Empty<GameObject>();
    /// <summary>One bus per garage position ("CurrentPlayer" index).</summary>
    public GameObject[] players = Array.Empty<GameObject>();
    /// <summary>Scenery held for the scene.</summary>
    public GameObject[] Environment = Array.Empty<GameObject>();
    /// <summary>Element 0 the day wall set, element 1 the night wall set.</summary>
    public GameObject[] Walls = Array.Empty<GameObject>();
    /// <summary>Element 0 the day sky, element 1 the night sky.</summary>
    public Material[] Skybox = Array.Empty<Material>();
    /// <summary>The active bus, set when the builder wakes.</summary>
    public GameObject? player;
    public GameObject? Rain;
    public GameObject? Snow;
    public GameObject? Lvl1Tutorial;
    public GameObject? ThunderSound;
    /// <summary>Daylight (the sun).</summary>
    public GameObject? DirLight;
    /// <summary>The active bus's light group, found by name on the first frame.</summary>
    public GameObject? BusLights;
    /// <summary>Plays while active, around a hazard hit.</summary>
    public GameObject? hitSound;
    /// <summary>Night lighting.</summary>
    public GameObject? nightlight;
    public int levelNumber;
    /// <summary>The course of the level being played, or null when it has none.</summary>
    public Course? RunningCourse => levelNumber >= 1 && levelNumber <= levels.Length ? levels[levelNumber - 1].GetComponent<CourseBuilder>()?.Course : null;
    /// <summary>True when the chosen level has no road to drive (see the class summary).</summary>
    public bool RouteBroken { get; private set; }
    /// <summary>Hazard hits counted in this run of the level.</summary>
    public int collisionCount;
    public Text? HitsCout;

    /// <summary>The builder of the running gameplay scene.</summary>
    public static LevelManager? instance;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => instance = null;

    /// <summary>True for the levels played at night (<see cref="LevelLights"/>).</summary>
    public static bool IsNightLevel(int level) => LevelLights.IsNight(level);
    /// <summary>True for the night levels that also have rain.</summary>
    public static bool IsRainLevel(int level) => LevelLights.IsRain(level);

    protected override void Awake()
    {
        Guarded(() =>
        {
            instance = this;
            levelNumber = Prefs.GetInt(PrefKeys.LevelNumber);
            // A scene that holds no levels at all (the HUD on its own) has no route to judge.
            RouteBroken = levels.Length > 0;
            levels[levelNumber - 1].SetActive(true);
            RouteBroken = levels[levelNumber - 1].GetComponent<CourseBuilder>() is not { Built: true };
            if (RouteBroken) Log.Error($"level {levelNumber}: the route could not be loaded; the player is sent back to the level map");
            player = players[Prefs.GetInt(PrefKeys.CurrentPlayer)];
            var start = startPos[levelNumber - 1].Transform;
            player.Transform.Position = start.Position;
            player.Transform.EulerAngles = start.EulerAngles;
            player.SetActive(true);
            // Nothing to stand on: the bus is held where it is instead of falling for ever.
            if (RouteBroken && player.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.IsKinematic = true;
            ANALYTICS.instance!.levelStartAnalytics();
            var vehicle = player.GetComponent<IVehicleController>()!;
            vehicle.IdleEngineVolume = 0f;
            vehicle.MaxEngineVolume = 0f;
        });
    }

    protected override void Start()
    {
        Guarded(() =>
        {
            Clock.TimeScale = 1f;
            levelNumber = Prefs.GetInt(PrefKeys.LevelNumber);
            BusLights = Engine.Find("Lights (l)");
            Invoke(nameof(checkLevelStatus), 0.01f);
        });
    }

    /// <summary>The night set-up: night light, night sky, night walls, bus lights and, on most nights, rain.</summary>
    public void checkLevelStatus()
    {
        Guarded(() =>
        {
            if (!IsNightLevel(levelNumber)) return;
            DirLight!.SetActive(false);
            nightlight!.SetActive(true);
            GameObject.Scene.RenderSettings.Skybox = Skybox[1];
            Walls[0].SetActive(false);
            Walls[1].SetActive(true);
            BusLights!.GetChild(0).SetActive(true);
            BusLights.GetChild(1).SetActive(true);
            if (IsRainLevel(levelNumber)) Rain!.SetActive(true);
        });
    }

    public void checkRespawnCount()
    {
        // A missing label or handler ends the count here.
        Guarded(() =>
        {
            collisionCount++;
            HitsCout!.Value = collisionCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (collisionCount == 2) Clock.TimeScale = 1f;
            else if (collisionCount >= 3) PlayerCollision.instance!.failMenu();
        });
    }
}
