using Velmora.Engine.Core;
using Velmora.platform.device;
using Velmora.scenario;

namespace Velmora.app;

/// <summary>A run without a window: fixed 60 Hz steps as fast as the machine goes, with an optional scenario.</summary>
public static class HeadlessRun
{
    public const double Step = 1.0 / 60.0;

    public static int Run(GameOptions options, Log log) => Run(options, log, Console.Out);

    /// <summary>Runs headless; the scenario's result line goes to <paramref name="output"/>.</summary>
    /// <param name="network">what the device reports (tests); null asks the machine's interfaces</param>
    public static int Run(GameOptions options, Log log, TextWriter output, INetworkStatus? network = null)
    {
        List<ScenarioStep>? steps = null;
        if (options.Script != null && (steps = ScenarioParser.Load(options.Script, output, out int bad)) == null) return bad;
        var (engine, context) = GameSetup.Create(options, log, network: network);
        var runner = steps != null ? ScenarioHooks.Attach(new ScenarioRunner(engine, steps), engine, context) : null;
        try
        {
            while (!engine.QuitRequested)
            {
                if (runner != null)
                {
                    runner.BeforeFrame();
                    if (runner.Finished) break;
                }
                engine.Frame(Step);
            }
        }
        finally { engine.Prefs.Commit(); }
        if (runner == null) return 0;
        runner.GameQuit();
        output.WriteLine(runner.Summary);
        return runner.Failure == null ? 0 : 1;
    }
}
