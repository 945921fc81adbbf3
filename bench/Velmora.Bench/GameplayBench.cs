/*
 * Runs the game's own scenes without a window, with a new engine and preference store per level.
 * The level is chosen through the stored preferences, Boot is loaded and run for a frame, and then
 * GamePlay is loaded under the stopwatch. The autopilot drives until the log shows the finish or
 * 300 simulated seconds have passed.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.content;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.level;
using Velmora.scenario;

namespace Velmora.Bench;

/// <summary>
/// Figures of the gameplay scene for the --bench mode: how long building the scene and a level's geometry take,
/// and what a simulated second of autopilot driving costs on a short, a middle and the longest course.
/// </summary>
public static class GameplayBench
{
    public static void Run(TextWriter output, params int[] levels)
    {
        if (levels.Length == 0) levels = new[] { 1, 25, 50 };
        foreach (var level in levels)
        {
            var store = new MemoryPreferenceStore();
            store.SetInt("levelNumber", level);
            store.SetInt("CurrentPlayer", level % 4);
            var engine = new GameEngine(store, new Log { Sink = null });
            engine.Scenes.BuildSynchronously = true;
            var context = GameContext.ForTests();
            engine.Scenes.Register("Boot", b => AnalyticsSetup.Add(b, context));
            engine.Scenes.Register("GamePlay", b => GamePlayScene.Build(b, context));
            engine.Scenes.LoadNow("Boot");
            engine.RunFrames(1);
            var sw = Stopwatch.StartNew();
            engine.Scenes.LoadNow("GamePlay");
            double load = sw.Elapsed.TotalMilliseconds;
            var lm = LevelManager.instance!;
            // Level numbers start at 1, the array at 0.
            var builder = lm.levels[level - 1].GetComponent<CourseBuilder>()!;
            // Half a simulated second to settle, left out of the driving figures because t0 is
            // taken later.
            engine.Advance(0.5, 1.0 / 60);
            // A non-null result is an error text: the drive loop is skipped and the text ends the
            // printed line.
            string? err = GameplayScripting.DriveAutopilot(engine, true);
            double t0 = engine.Clock.TimeD;
            // The loop below looks for the finish text exactly as spelled there, so it must match
            // what the game logs. It checks once per 60 frames, so a finish after 41.3 s is seen
            // at about 42.
            sw.Restart();
            while (err == null && engine.Clock.TimeD - t0 < 300 && !engine.Log.Contains("Finsish")) engine.RunFrames(60, 1.0 / 60);
            // With a failed autopilot no time passes and sim is 0, hence the guard on the division
            // below.
            double sim = engine.Clock.TimeD - t0, wall = sw.Elapsed.TotalMilliseconds;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "gameplay level {0}: scene build {1:0} ms, load and wake {2:0} ms, level geometry {3:0.0} ms; drove {4:0} m in {5:0.0} s simulated, {6:0.00} ms per simulated second{7}",
                level, GamePlayScene.LastBuildMilliseconds, load, builder.BuildMilliseconds, builder.Course!.Finish - builder.Course.Start, sim, sim > 0 ? wall / sim : 0,
                err != null ? " (" + err + ")" : engine.Log.Contains("Finsish") ? "" : " (did not finish)"));
        }
    }
}
