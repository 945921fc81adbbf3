using System.Diagnostics;
using System.Numerics;
using Velmora.art;
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.frame;
using Velmora.level;
using Velmora.level.hud;
using Velmora.scenario;
using Velmora.view.actors;
using Velmora.view.weather;

namespace Velmora.content;

/// <summary>
/// Builds the gameplay scene ("GamePlay" and "Gameplay"): the level builder with all 50 levels and their start
/// markers, the four buses, sun, night lighting, skies, day and night wall sets, rain, the hit sound and the
/// vehicle camera rig, all in the day set-up; then the HUD. The courses are read and validated once per process
/// (Courses.ForGame); a broken course is logged with every build and its level object stays empty. Runs on the
/// loader thread; each level's geometry is made the first time the level is activated.
/// </summary>
public static class GamePlayScene
{
    /// <summary>How long the last build took, milliseconds (the benchmark prints it).</summary>
    public static double LastBuildMilliseconds { get; private set; }

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => LastBuildMilliseconds = 0;

    /// <summary>Day levels driven in evening light.</summary>
    public static IReadOnlySet<int> EveningLevels => LevelLights.EveningLevels;

    public static void Build(SceneBuild build, GameContext context)
    {
#pragma warning disable RS0030 // how long the level took to build, in real time, for the bench's report; no rule reads it
        var sw = Stopwatch.StartNew();
#pragma warning restore RS0030
        var scene = build.Scene;
        var log = build.Engine.Log;
        var errors = new List<CourseError>();
        var courses = Courses.ForGame(context.CourseDirectory, errors);
        foreach (var e in errors) log.Error($"course: {e}");
        build.Report(0.2f);

        // Two solver sub-steps per physics step: a twelve-tonne bus against a wall or a stack of cones stays steady.
        scene.Physics.Substeps = 2;
        var art = new CourseArt();
        var sunDir = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f));
        var skies = SetDaySky(scene.RenderSettings, sunDir);

        scene.CreateObject("SoundSwitch").AddComponent(new StoredSoundSwitch());
        var managerObject = scene.CreateObject("LevelManager");
        var lm = new LevelManager();
        var world = BuildWorld(scene, sunDir);
        build.Report(0.3f);

        var (levelRoot, levels, startRoot, starts) = BuildLevels(scene, courses, art, world, skies.Evening);
        build.Report(0.5f);

        var (busRoot, buses, models) = BuildBuses(scene);
        build.Report(0.8f);

        // The vehicle camera rig: the follow camera, its child 0 the camera itself.
        var rig = BusRig.MakeCameraRig(scene);

        lm.levels = levels;
        lm.startPos = starts;
        lm.players = buses;
        lm.Environment = new[] { levelRoot, startRoot, busRoot };
        lm.Walls = new[] { world.DayWalls, world.NightWalls };
        lm.Skybox = new[] { skies.Day, skies.Night };
        lm.Rain = world.Rain;
        lm.Snow = world.Snow;
        lm.Lvl1Tutorial = world.Tutorial;
        lm.ThunderSound = world.Thunder;
        lm.DirLight = world.Sun;
        lm.hitSound = world.Hit;
        lm.nightlight = world.Night;
        managerObject.AddComponent(lm);
        // The buses and where each level drops the bus in play, kept side by side in the scene.
        managerObject.AddComponent(new PlayersCube
        {
            cubes = buses.Select(b => b.Transform).ToList(), dropcubes = starts.Select(m => m.Transform).ToList(),
        });
        managerObject.AddComponent(new BusOnCourse());
        managerObject.AddComponent(new DrivingAssist { Settings = context.Settings.Current });
        managerObject.AddComponent(new RunClock());

        // The HUD hooks its camera views and dashboard into the buses and the camera rig; then each bus gets its
        // trigger handler, wired to the HUD's fade and cues.
        var targets = HudTargets.ForBuses(lm, models, rig, rig.GetChild(0));
        targets.Settings = context.Settings;
        var hud = GamePlayHud.Build(scene, targets);
        BusTriggers.Fit(targets.Buses, targets.BusHalfLength, hud);
        PauseSettings.Build(scene, context.Settings);
        // Sun shadows, as the picture setting asks for them (left to the machine, the renderer decides; a run
        // without a window has the sun's).
        var settings = context.Settings.Current;
        scene.CreateObject("SunShadows").AddComponent(new SunShadows { Mode = () => settings.ShadowsOn(softwareRenderer: false) });
#pragma warning disable RS0030
        LastBuildMilliseconds = sw.Elapsed.TotalMilliseconds;
#pragma warning restore RS0030
        build.Report(1f);
    }

    sealed record Skies(Material Day, Material Night, Material Evening);

    /// <summary>The three skies; the scene starts in the day set-up (sky, ambient light, fog, dry road).</summary>
    static Skies SetDaySky(RenderSettings rs, Vector3 sunDir)
    {
        var daySky = new Material("Sky day") { Shader = ShaderKind.Sky, SkyTop = Color.FromHex(0x3b7bd0), SkyHorizon = Color.FromHex(0xcfe2f0), SkyBottom = Color.FromHex(0x9aaab5), SunDirection = -sunDir, Clouds = 0.45f };
        var nightSky = new Material("Sky night") { Shader = ShaderKind.Sky, SkyTop = Color.FromHex(0x03060f), SkyHorizon = Color.FromHex(0x18223a), SkyBottom = Color.FromHex(0x080b12), Stars = true, SunDirection = Vector3.Normalize(new Vector3(0.3f, 0.55f, 0.6f)) };
        var eveningSky = new Material("Sky evening") { Shader = ShaderKind.Sky, SkyTop = Color.FromHex(0x2c3d75), SkyHorizon = Color.FromHex(0xf2b880), SkyBottom = Color.FromHex(0x8c7a78), SunDirection = -ChangeSkybox.EveningSunTravel, Clouds = 0.4f };
        rs.Skybox = daySky;
        rs.AmbientLight = new Color(0.55f, 0.6f, 0.68f);
        rs.FogColor = Color.FromHex(0xc4d8e8);
        rs.FogDensity = 0.0035f;
        rs.Night = false;
        rs.Wetness = 0;
        return new Skies(daySky, nightSky, eveningSky);
    }

    /// <summary>What the level builder switches between levels: the sun, the night light, the rain, the day and night
    /// wall sets and the level's sounds.</summary>
    sealed record World(GameObject Sun, GameObject Night, GameObject Rain, GameObject DayWalls, GameObject NightWalls,
        GameObject Snow, GameObject Tutorial, GameObject Thunder, GameObject Hit);

    static World BuildWorld(Scene scene, Vector3 sunDir)
    {
        // Sun, night light, rain, walls.
        var sun = scene.CreateObject("Directional Light");
        sun.Transform.Rotation = MathUtil.LookRotation(sunDir, Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = Color.FromHex(0xfff1dc), Intensity = 1.15f });
        var night = scene.CreateObject("nightlight");
        var moon = night.CreateChild("Moonlight");
        moon.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -0.6f, -0.6f)), Vector3.UnitY);
        moon.AddComponent(new Light { Type = LightType.Directional, Color = Color.FromHex(0x8fa6d8), Intensity = 0.22f });
        night.AddComponent(new NightLighting());
        night.SetActive(false);
        var rain = scene.CreateObject("Rain");
        rain.AddComponent(new RainEffect { Intensity = 1f });
        rain.AddComponent(new AudioSource { Clip = GameSounds.RainLoop, Loop = true, Volume = 0.45f });
        rain.AddComponent(new RainWeather());
        rain.SetActive(false);
        var dayWalls = scene.CreateObject("Walls day");
        var nightWalls = scene.CreateObject("Walls night");
        nightWalls.SetActive(false);
        var snow = scene.CreateObject("Snow"); snow.SetActive(false);
        var tutorial = scene.CreateObject("Lvl1Tutorial"); tutorial.SetActive(false);
        var thunder = scene.CreateObject("ThunderSound");
        thunder.AddComponent(new AudioSource { Clip = GameSounds.TrainHorn, Volume = 0.5f });
        thunder.SetActive(false);
        var hit = scene.CreateObject("hitSound");
        hit.AddComponent(new AudioSource { Clip = GameSounds.HazardHit, Volume = 0.9f });
        hit.SetActive(false);
        return new World(sun, night, rain, dayWalls, nightWalls, snow, tutorial, thunder, hit);
    }

    /// <summary>The 50 level objects with their start markers and their parts of the wall sets; a broken course (logged
    /// already) leaves its level empty and unplayable.</summary>
    static (GameObject LevelRoot, GameObject[] Levels, GameObject StartRoot, GameObject[] Starts) BuildLevels(
        Scene scene, IReadOnlyList<Course?> courses, CourseArt art, World world, Material eveningSky)
    {
        var levels = new GameObject[Courses.Count];
        var starts = new GameObject[Courses.Count];
        var levelRoot = scene.CreateObject("Levels");
        var startRoot = scene.CreateObject("Start markers");
        for (int i = 0; i < levels.Length; i++)
        {
            int level = i + 1;
            var go = levelRoot.CreateChild($"Level {level}");
            go.SetActive(false);
            levels[i] = go;
            var marker = startRoot.CreateChild($"Start {level}");
            starts[i] = marker;
            var c = courses[i];
            if (c == null) continue; // broken course: logged above, the level stays empty and unplayable
            var dw = world.DayWalls.CreateChild($"Level {level}"); dw.SetActive(false);
            var nw = world.NightWalls.CreateChild($"Level {level}"); nw.SetActive(false);
            go.AddComponent(new CourseBuilder { Course = c, Art = art, DayWalls = dw, NightWalls = nw });
            // A few day levels are driven in the evening: the level sets its sky and light once, when it wakes.
            if (EveningLevels.Contains(level) && !LevelManager.IsNightLevel(level))
                go.AddComponent(new ChangeSkybox { skybox1 = eveningSky, evening = true, directionLight = world.Sun, rain = world.Rain });
            // The bus starts in the right-hand lane, facing along the road.
            marker.Transform.Position = c.Centreline.WorldAt(c.Start, c.RoadWidth * 0.2f, 0.05f);
            marker.Transform.EulerAngles = new Vector3(0, c.Centreline.YawAt(c.Start), 0);
        }
        return (levelRoot, levels, startRoot, starts);
    }

    /// <summary>The four buses, built and fitted for driving, inactive until a level puts one in play.</summary>
    static (GameObject Root, GameObject[] Buses, BusModel[] Models) BuildBuses(Scene scene)
    {
        var busRoot = scene.CreateObject("Buses");
        var buses = new GameObject[Buses.All.Count];
        var models = new BusModel[buses.Length];
        for (int k = 0; k < buses.Length; k++)
        {
            var model = BusModelBuilder.Build(scene, busRoot, Buses.All[k]);
            models[k] = model;
            buses[k] = model.GameObject;
            BusRig.Fit(model);
            model.GameObject.SetActive(false);
        }
        return (busRoot, buses, models);
    }
}
