/*
 * Plays the game in a desktop window and turns the outcome into an exit code. A scenario script,
 * if given, is parsed first; then settings, engine and host are made, services are attached, and
 * host.Step drives frames until it returns false. The finally block commits preferences, saves
 * settings and detaches services, so that happens even when a frame throws.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Engine.Raylib;

namespace Velmora.frame;

/// <summary>A run in a window: the desktop backend drives the engine's frames, draws the scene and the UI, plays sound.</summary>
public static class WindowedRun
{
    public static int Run(GameOptions options, Log log)
    {
        List<ScenarioStep>? steps = null;
        // Parsed before the window opens, so a bad script ends the run at once: 1 for a syntax
        // error, 2 for an unreadable file.
        if (options.Script != null)
        {
            try { steps = ScenarioParser.Parse(File.ReadAllText(options.Script)); }
            catch (ScenarioException e) { Console.WriteLine($"script: line {e.Line}: {e.Message}"); return 1; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"velmora: cannot read the script: {e.Message}"); return 2; }
        }
        var settingsPath = DesktopSettings.DefaultPath(log);
        var settings = DesktopSettings.Load(settingsPath, log);
        // Command-line sizes win over saved ones. A width on the command line also cancels saved
        // fullscreen, though not fullscreen asked for in the options.
        var hostOptions = new RaylibHostOptions
        {
            Width = options.Width ?? settings.WindowWidth,
            Height = options.Height ?? settings.WindowHeight,
            Fullscreen = options.Fullscreen || (options.Width == null && settings.Fullscreen),
            VSync = settings.Vsync,
        };
        var (engine, context) = GameSetup.Create(options, log);
        using var host = new RaylibHost(engine, hostOptions);
        if (!host.Open())
        {
            Console.Error.WriteLine($"velmora: {host.Error}");
            return 1;
        }
        ScenarioRunner? runner = null;
        try
        {
            WindowedServices.Attach(host, engine, context, log, settings);
            if (steps != null)
            {
                runner = ScenarioHooks.Attach(new ScenarioRunner(engine, steps), engine, context);
                runner.Screenshot = path => { host.RequestScreenshot(path); runner.HoldFrames(2); return null; };
                host.BeforeFrame += () => { runner.BeforeFrame(); if (runner.Finished) engine.Quit(); };
            }
            while (host.Step()) { }
        }
        finally
        {
            engine.Prefs.Commit();
            // A width from the command line, fullscreen or a closed window must not overwrite the
            // remembered window size.
            if (options.Width == null && !host.IsFullscreen && host.IsOpen)
            {
                settings.WindowWidth = Raylib_cs.Raylib.GetScreenWidth();
                settings.WindowHeight = Raylib_cs.Raylib.GetScreenHeight();
            }
            settings.Save(settingsPath, log);
            WindowedServices.Detach(engine);
        }
        if (runner == null) return 0;
        Console.WriteLine(runner.Finished ? runner.Summary : $"script: stopped before its end (window closed)");
        // A scripted run gives 0 only if the script reached its end without a failure.
        return runner.Finished && runner.Failure == null ? 0 : 1;
    }
}
