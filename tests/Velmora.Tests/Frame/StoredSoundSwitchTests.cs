using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.level;
using Velmora.menu;

namespace Velmora.Tests.Frame;

/// <summary>The stored sound switch is in force from the first frame of a launch, in every scene, and the menu's
/// switch shows it — through the real game, headless, from the splash to a level and back Home.</summary>
[Collection(GameState.Name)]
public class StoredSoundSwitchTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-sound-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    GameEngine Launch(int? stored)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var log = new Log { Sink = null };
        using (var store = new FilePreferenceStore(data, log))
        {
            store.SetInt("Reward", 1);
            if (stored is int v) store.SetInt("Sound", v);
            store.Commit();
        }
        ClassWide.Reset();
        var (engine, _) = GameSetup.Create(GameOptions.Parse(new[] { "--headless", "--offline", "--data-dir", data }), log);
        return engine;
    }

    static void Advance(GameEngine engine, double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / HeadlessRun.Step); i < n; i++) engine.Frame(HeadlessRun.Step);
    }

    /// <summary>The menu's switch: OFF (<c>sound</c>) shown while silent, ON (<c>mute</c>) while sound plays.</summary>
    static void AssertMenuShows(bool on)
    {
        var gm = GuiManager.instance!;
        Assert.Equal(!on, gm.sound!.ActiveSelf);
        Assert.Equal(on, gm.mute!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, false)]     // stored off: silent from the splash on
    [InlineData(1, false, true)]
    [InlineData(null, false, true)]   // first launch: the menu writes it as on
    [InlineData(1, true, false)]      // turned off in the menu, then a level and Home
    [InlineData(0, true, false)]
    public void The_switch_in_force_is_heard_and_shown_in_every_scene(int? stored, bool offInMenu, bool on)
    {
        var engine = Launch(stored);
        float heard = on || offInMenu ? 1f : 0f;   // before the menu's button is pressed
        if (stored == 0) heard = 0f;
        engine.Frame(HeadlessRun.Step);
        Assert.Equal(heard, engine.Audio.ListenerVolume);

        Advance(engine, 4.5);
        Assert.Equal("MainMenu", engine.Scenes.Current!.Name);
        Assert.Equal(heard, engine.Audio.ListenerVolume);
        AssertMenuShows(heard > 0);
        var gm = GuiManager.instance!;
        if (offInMenu)
        {
            gm.openSetting();
            gm.soundOff();
            gm.closeSetting();
        }
        Assert.Equal(on ? 1 : 0, engine.Prefs.GetInt("Sound"));

        gm.play();
        gm.selectTrain();
        gm.openLevelPanel();
        gm.selectLevel(1);
        Advance(engine, 8);
        Assert.Equal("GamePlay", engine.Scenes.Current!.Name);
        Assert.Equal(on ? 1f : 0f, engine.Audio.ListenerVolume);

        GameManager.instance!.OnHomeClick();
        Advance(engine, 3.5);
        Assert.Equal("MainMenu", engine.Scenes.Current!.Name);
        Assert.NotSame(gm, GuiManager.instance);
        Assert.Equal(on ? 1f : 0f, engine.Audio.ListenerVolume);
        AssertMenuShows(on);
        GuiManager.instance!.openSetting();
        AssertMenuShows(on);
    }
}
