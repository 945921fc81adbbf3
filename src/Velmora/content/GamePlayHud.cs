using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Builds the gameplay HUD, screens, run controller and trigger handler. (The level-run work fills it in.)</summary>
public static class GamePlayHud
{
    public static void Build(SceneBuild build, GamePlayRefs refs) { }
}
