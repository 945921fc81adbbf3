/*
 * Steps a game engine through a fixed series of phases and prints the wall time each one cost.
 * Headless, Run builds the engine and alternates BeforeFrame with engine.Frame until the bench is
 * done or the engine asks to quit; a windowed loop gets its instance from For and calls
 * BeforeFrame ahead of its own frames. Phase lengths and time limits are counted on the engine's
 * game clock, while costs come from a stopwatch. Next reports a phase before it resets the start
 * marks and frame times that the report reads.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Engine.Core;

namespace Velmora.frame;

/// <summary>
/// The --bench mode: boots to the menu, then drives a level with the autopilot for a minute of game time, and
/// prints what each phase cost. Headless it measures the simulation alone; in a window, whole frames with drawing.
/// Progress goes to a throw-away folder unless --data-dir is given, so a bench never touches the player's saves.
/// </summary>
public sealed class BenchRun
{
    public const int Level = 7;
    public const double DriveSeconds = 60;

    enum Phase { Boot, Menu, Loading, Settle, Drive, Done }

    readonly GameEngine engine;
    readonly TextWriter output;
    readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Wall milliseconds of each frame in the current phase; Next empties it, so no phase's figures
    /// include another's frames.
    /// </summary>
    readonly List<double> frameMs = new();
    Phase phase = Phase.Boot;
    double phaseStartGame;
    long phaseStartTicks;
    /// <summary>
    /// Stopwatch reading at the previous BeforeFrame; 0 means there is no earlier frame to measure
    /// from.
    /// </summary>
    long lastTicks;

    BenchRun(GameEngine engine, TextWriter output) { this.engine = engine; this.output = output; }

    public bool Finished => phase == Phase.Done;
    public bool Failed { get; private set; }

    /// <summary>Runs the bench; a windowed bench is handed to <paramref name="windowed"/>, which the executable supplies.</summary>
    public static int Run(GameOptions options, Log log, TextWriter output, Func<GameOptions, int>? windowed = null)
    {
        var dir = options.DataDir ?? Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        // The options are parsed afresh from a short argument list, so only what BuildArgs passes
        // on reaches the engine; the rest falls back to the parser's defaults.
        var opts = GameOptions.Parse(BuildArgs(options, dir));
        log.Sink = null; // the bench's own lines are its output
        if (!opts.Headless)
            return windowed?.Invoke(opts) ?? throw new InvalidOperationException("a windowed bench needs the desktop executable");
        var (engine, _) = GameSetup.Create(opts, log);
        var bench = new BenchRun(engine, output);
        while (!bench.Finished && !engine.QuitRequested)
        {
            bench.BeforeFrame();
            engine.Frame(HeadlessRun.Step);
        }
        return bench.Failed ? 1 : 0;
    }

    static string[] BuildArgs(GameOptions o, string dir)
    {
        var a = new List<string> { "--data-dir", dir, "--offline" };
        if (o.Headless) a.Add("--headless");
        if (o.Width is int w && o.Height is int h) { a.Add("--windowed"); a.Add($"{w}x{h}"); }
        if (o.Fullscreen) a.Add("--fullscreen");
        return a.ToArray();
    }

    /// <summary>Made by the windowed run for its own loop.</summary>
    internal static BenchRun For(GameEngine engine, TextWriter output) => new(engine, output);

    /// <summary>Called before each frame: records the last frame's time and moves through the phases.</summary>
    public void BeforeFrame()
    {
        long now = clock.ElapsedTicks;
        if (lastTicks != 0) frameMs.Add((now - lastTicks) * 1000.0 / Stopwatch.Frequency);
        lastTicks = now;
        double t = engine.Clock.TimeD;
        switch (phase)
        {
            case Phase.Boot:
                // Both start marks are still 0 here, so game time is compared directly and the
                // splash's wall time runs from the making of the bench.
                if (engine.Scenes.Current?.Name == "MainMenu") Next(Phase.Menu, "splash");
                else if (t > 30) Fail("the menu did not open within 30 s");
                break;
            case Phase.Menu:
                if (t - phaseStartGame >= 5)
                {
                    // Moving on before the load is requested counts the cost of the LoadAsync call
                    // itself in the loading time.
                    Next(Phase.Loading, "menu");
                    engine.Prefs.SetInt(PrefKeys.LevelNumber, Level);
                    engine.Prefs.SetInt(PrefKeys.CurrentPlayer, 0);
                    engine.Scenes.LoadAsync("GamePlay");
                }
                break;
            case Phase.Loading:
                // The load is reported here in its short form, so Next gets null and does not
                // report it again.
                if (engine.Scenes.Current?.Name == "GamePlay") { Report("level load", quiet: true); Next(Phase.Settle, null); }
                else if (t - phaseStartGame > 30) Fail("the level did not load within 30 s");
                break;
            case Phase.Settle:
                // One game second passes unreported, and Next then drops its frames, keeping the
                // first moments after the load out of the drive's figures.
                if (t - phaseStartGame >= 1)
                {
                    var err = scenario.GameplayScripting.DriveAutopilot(engine, true);
                    // A non-null result is the error text; the break keeps Next from overwriting
                    // the Done that Fail has just set.
                    if (err != null) { Fail("autopilot: " + err); break; }
                    Next(Phase.Drive, null);
                }
                break;
            case Phase.Drive:
                if (t - phaseStartGame >= DriveSeconds)
                {
                    // Read before Report so that sorting and printing are not counted: 1500 ms of
                    // wall time over 60 s gives 25.00 ms per simulated second.
                    double wall = WallMsSincePhaseStart();
                    Report($"drive (level {Level}, autopilot)", quiet: false);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"bench: a simulated second of driving costs {wall / DriveSeconds:0.00} ms of wall time ({DriveSeconds:0} s simulated in {wall / 1000:0.00} s)"));
                    scenario.GameplayScripting.DriveAutopilot(engine, false);
                    phase = Phase.Done;
                }
                break;
        }
    }

    void Next(Phase p, string? finished)
    {
        if (finished != null) Report(finished, quiet: false);
        phase = p;
        phaseStartGame = engine.Clock.TimeD;
        phaseStartTicks = clock.ElapsedTicks;
        frameMs.Clear();
    }

    void Report(string what, bool quiet)
    {
        // With no frames there is nothing to print, and Average and the last-element lookup below
        // would throw on an empty list.
        if (frameMs.Count == 0) return;
        var sorted = frameMs.OrderBy(x => x).ToArray();
        double mean = frameMs.Average();
        // Takes the sorted element at 95% of the count, rounded down: for 50 frames, 47.5 becomes
        // index 47, the third slowest.
        double p95 = sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(sorted.Length * 0.95))];
        double max = sorted[^1];
        double wall = WallMsSincePhaseStart();
        if (quiet)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {what}: {wall:0} ms"));
            return;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {what}: {frameMs.Count} frames, mean {mean:0.00} ms ({1000 / mean:0} fps), 95th percentile {p95:0.00} ms, worst {max:0.00} ms"));
    }

    double WallMsSincePhaseStart() => (clock.ElapsedTicks - phaseStartTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Ends the bench without throwing, so the caller must not change the phase afterwards; Run
    /// turns Failed into exit code 1.
    /// </summary>
    void Fail(string why)
    {
        output.WriteLine("bench: failed: " + why);
        Failed = true;
        phase = Phase.Done;
    }
}
