/*
 * Checks how the HUD, the cameras and the collision handlers are attached to four real bus models.
 * Build sets up a scene with one road level, the buses and the kit's camera objects, then lets
 * HudTargets, GamePlayHud and BusTriggers connect them. The test inspects the result for the first
 * and the last bus, mostly by index, since the lists for buses, bodies and cameras must stay in
 * step.
 */
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.level;
using Velmora.level.hud;
using Velmora.platform.vehiclekit;
using Velmora.view.cameras;

namespace Velmora.Tests.Run;

[Collection(GameState.Name)]
public class SceneHookupTests
{
    /// <summary>A scene shaped as the gameplay builder makes it: a level builder listing four built buses, and the
    /// kit's camera objects, then the HUD wired to them the way the gameplay builder wires it.</summary>
    static (GameEngine engine, List<GameObject> buses) Build(int bus)
    {
        RunFixture.ResetStatics();
        var store = new Velmora.Engine.Prefs.MemoryPreferenceStore();
        store.SetInt("levelNumber", 1);
        store.SetInt("CurrentPlayer", bus);
        var engine = new GameEngine(store, new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        // Filled inside the scene callback, so it is complete on return only because the scene
        // builds synchronously.
        var buses = new List<GameObject>();
        engine.Scenes.Register("Gameplay", b =>
        {
            var level = b.CreateObject("Level1");
            level.SetActive(false);
            // A level with a road, as the gameplay builder makes it (a level without one tells the player instead).
            level.AddComponent(new CourseBuilder { Course = Courses.ForGame(null, new()).First(), Art = new CourseArt() });
            var start = b.CreateObject("Start1");
            var lm = b.CreateObject("LevelManager").AddComponent<LevelManager>();
            var models = new List<BusModel>();
            // The order of this list fixes each bus's index, which the CurrentPlayer preference
            // and the camera slots both count by.
            foreach (var def in Buses.All)
            {
                var model = BusModelBuilder.Build(b.Scene, null, def);
                models.Add(model);
                model.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
                model.GameObject.AddComponent<FakeVehicle>();
                // Every bus starts inactive; the stored choice decides which one is switched on.
                model.GameObject.SetActive(false);
                buses.Add(model.GameObject);
            }
            lm.levels = new[] { level }; lm.startPos = new[] { start }; lm.players = buses.ToArray();
            var rig = b.CreateObject("VehicleMainCamera");
            rig.AddComponent<KitCamera>();
            rig.CreateChild("Camera");
            var follow = b.CreateObject("VehicleCamera");
            var targets = HudTargets.ForBuses(lm, models, rig, follow);
            // The HUD is built as an argument, so it exists before Fit starts its work.
            BusTriggers.Fit(targets.Buses, targets.BusHalfLength, GamePlayHud.Build(b.Scene, targets));
        });
        engine.Scenes.LoadNow("GamePlay");
        return (engine, buses);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Every_bus_gets_a_handler_and_the_active_one_is_published(int bus)
    {
        var (engine, buses) = Build(bus);
        Assert.All(buses, b =>
        {
            Assert.NotNull(b.GetComponent<PlayerCollision>());
            // The position matters here as well as the name: the interior has to be the first
            // child.
            Assert.Equal("Interior", b.GetChild(0).Name);
            var trigger = b.Children.Single(c => c.Name == "Bus_Body_Trigger");
            Assert.False(trigger.GetComponent<BoxCollider>()!.Enabled);
        });
        Assert.Same(buses[bus].GetComponent<PlayerCollision>(), PlayerCollision.instance);
        Assert.Same(LevelManager.instance!.HitsCout, engine.Scenes.Current!.AllObjects().First(o => o.Name == "HitsCout").GetComponent<Velmora.Engine.UI.Text>());

        var cc = CameraChange.instance!;
        // Three cameras for each of four buses: slots 0 to 7 hold two per bus in pairs, and slots
        // 8 to 11 hold one per bus. Bus 3 therefore owns slots 6, 7 and 11.
        Assert.Equal(12, cc.Camera.Count);
        for (int k = 0; k < 4; k++)
        {
            Assert.Same(buses[k], cc.Camera[2 * k].Parent);
            Assert.Same(buses[k], cc.Camera[2 * k + 1].Parent);
            Assert.Same(buses[k], cc.Camera[8 + k].Parent);
            Assert.Same(buses[k].GetComponent<BusModel>()!.Body, cc.BusBody[k]);
        }
        // The second camera of a pair sits at the model's second view, and the one in the last
        // block at the driver's eye.
        Assert.Equal(buses[bus].GetComponent<BusModel>()!.SecondView, cc.Camera[2 * bus + 1].Transform.LocalPosition);
        Assert.Equal(buses[bus].GetComponent<BusModel>()!.DriverEye, cc.Camera[8 + bus].Transform.LocalPosition);
        Assert.NotNull(cc.VehicleMainCamera);
        Assert.NotNull(GameManager.instance!.VehicleCamera);
        Assert.NotEmpty(DashboardView.instance!.mesh);
        Assert.All(DashboardView.instance.mesh, m => Assert.NotNull(m.GetComponent<MeshRenderer>()));

        // The bus was built kinematic; half a second into the level it must have been released to
        // drive.
        engine.Advance(0.5);
        Assert.False(buses[bus].GetComponent<Rigidbody>()!.IsKinematic);
    }
}
