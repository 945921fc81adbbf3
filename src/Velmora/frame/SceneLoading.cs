using System.Collections;
using Velmora.Engine.Core;

namespace Velmora.frame;

/// <summary>The scene-changing routines, shared by the menu and the run controller.</summary>
public static class SceneLoading
{
    /// <summary>Menu to gameplay: wait 5.8 s, load "GamePlay" with activation held, wait until it is ready (0.9),
    /// wait 1 s, then let it replace the menu. <paramref name="keep"/> receives the pending load.</summary>
    public static IEnumerator MenuToGameplay(GameEngine engine, Action<SceneLoad> keep)
    {
        yield return Wait.Seconds(5.8f);
        var load = engine.Scenes.LoadAsync("GamePlay", allowActivation: false);
        keep(load);
        while (load.Progress < 0.9f) yield return null;
        yield return Wait.Seconds(1f);
        load.AllowSceneActivation = true;
    }

    /// <summary>Waits 2.8 s, then loads <paramref name="scene"/> with activation allowed.</summary>
    public static IEnumerator AfterDelay(GameEngine engine, string scene, Action<SceneLoad>? keep = null)
    {
        yield return Wait.Seconds(2.8f);
        var load = engine.Scenes.LoadAsync(scene);
        keep?.Invoke(load);
    }
}
