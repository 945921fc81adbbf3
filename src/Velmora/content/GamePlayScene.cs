using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Builds the gameplay scene ("GamePlay" and "Gameplay"). (The gameplay work fills it in.)</summary>
public static class GamePlayScene
{
    public static void Build(SceneBuild build, frame.GameContext context)
    {
        var refs = new GamePlayRefs { Scene = build.Scene, Context = context };
        GamePlayHud.Build(build, refs);
    }
}
