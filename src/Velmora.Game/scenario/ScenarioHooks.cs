using Velmora.Engine.Core;
using Velmora.frame;

namespace Velmora.scenario;

/// <summary>Connects a scenario runner to the game's own ways of clicking, driving and touching.</summary>
public static class ScenarioHooks
{
    public static ScenarioRunner Attach(ScenarioRunner runner, GameEngine engine, GameContext context)
    {
        _ = context;
        runner.Click = name => engine.Ui.Click(name, out var error) ? null : error;
        runner.Drive = how => GameplayScripting.DriveAutopilot(engine, how != "off", keysOnly: how == "keys", serveStops: how != "nonstop");
        runner.Touch = (tag, n) => GameplayScripting.Touch(engine, tag, n);
        return runner;
    }
}
