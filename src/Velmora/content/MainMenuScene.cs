using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Builds the "MainMenu" scene. (The front-end work fills it in.)</summary>
public static class MainMenuScene
{
    public static void Build(SceneBuild build, frame.GameContext context)
    {
        var go = build.CreateObject("GuiManager");
        go.AddComponent(new menu.GuiManager());
    }
}
