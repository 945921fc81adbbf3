using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.menu;

namespace Velmora.content;

/// <summary>Builds the "MainMenu" scene: the showroom with the four buses, the menu's panels and the menu
/// controller with every reference set. Runs off the main thread; it only makes objects.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(SceneBuild build, GameContext context)
    {
        var scene = build.Scene;
        scene.CreateObject("SoundSwitch").AddComponent(new StoredSoundSwitch());
        var gm = new GuiManager { Context = context };
        var room = Showroom.Build(scene);
        build.Report(0.6f);
        gm.Train = room.Buses;
        gm.GarageCam = room.GarageCam;
        gm.GarageCam.SetActive(false);
        MenuPanels.Build(scene, gm, room.Orbit);
        build.Report(0.9f);
        // The controller comes last, so every object it shows or hides has woken before it does.
        scene.CreateObject("GuiManager").AddComponent(gm);
    }
}
