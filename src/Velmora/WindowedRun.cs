using Velmora.app;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib;
using Velmora.frame;
using Velmora.scenario;

namespace Velmora;

/// <summary>A run in a window: the desktop backend drives the engine's frames, draws the scene and the UI, plays sound.</summary>
public static class WindowedRun
{
    public static int Run(GameOptions options, Log log)
    {
        List<ScenarioStep>? steps = null;
        if (options.Script != null && (steps = ScenarioParser.Load(options.Script, Console.Out, out int bad)) == null) return bad;
        ScenarioRunner? runner = null;
        GameEngine? game = null;
        int code = RunWith(options, log, (host, engine, context) =>
        {
            if (steps == null) return;
            game = engine;
            runner = ScenarioHooks.Attach(new ScenarioRunner(engine, steps), engine, context);
            runner.Screenshot = path => { host.RequestScreenshot(path); runner.HoldFrames(2); return null; };
            host.BeforeFrame += () => { runner.BeforeFrame(); if (runner.Finished) engine.Quit(); };
        });
        if (runner == null) return code;
        if (game is { QuitRequested: true }) runner.GameQuit();
        Console.WriteLine(runner.Finished ? runner.Summary : "script: stopped before its end (the window was closed)");
        return runner.Finished && runner.Failure == null ? 0 : 1;
    }

    /// <summary>The --bench mode in a window: whole frames, drawing included.</summary>
    public static int RunBench(GameOptions options, Log log, TextWriter output)
    {
        BenchRun? bench = null;
        int code = RunWith(options, log, (host, engine, _) =>
        {
            var b = bench = BenchRun.For(engine, output, options.Levels);
            var t = host.LastFrame;
            b.Probe = () =>
            {
                var s = host.Renderer?.Stats;
                return new BenchFrame(t.SimMs, t.GatherMs, t.SceneMs, t.PostMs, t.UiMs, t.PresentMs,
                    s?.DrawCalls ?? 0, s?.Triangles ?? 0, s?.Lights ?? 0, GpuObjects(), t.Fenced);
            };
            b.GpuObjects = GpuObjects;
            int GpuObjects() => host.Renderer?.Stats is { } s ? s.GpuMeshes + s.GpuTextures + s.RenderTargets : 0;
            // The software renderer's threads are named, so that figures of different thread counts are never compared
            // by mistake.
            var threads = host.SoftwareThreads is int n ? $" on {n} drawing threads" : "";
            output.WriteLine($"bench: {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, OpenGL renderer '{host.GlRendererName}'{threads}, " +
                $"{Environment.ProcessorCount} processors, 3D view at {host.Renderer?.RenderScale:0.##} of the window, frame-rate cap and vsync off");
            // Every other frame waits for OpenGL after each stage, for a true split; the frame times come from the others.
            long turn = 0;
            host.BeforeFrame += () =>
            {
                b.BeforeFrame();
                if (b.Finished) engine.Quit();
                host.MeasureStages = (++turn & 1) == 0;
            };
        });
        return code != 0 ? code : bench is { Failed: false, Finished: true } ? 0 : 1;
    }

    /// <summary>Opens the window, lets <paramref name="setup"/> hook into it, runs until the window closes or the
    /// game quits, and keeps progress and window settings. Returns 1 when no window could be opened.</summary>
    static int RunWith(GameOptions options, Log log, Action<RaylibHost, GameEngine, GameContext> setup)
    {
        var settingsPath = DesktopSettings.DefaultPath(log);
        var settings = DesktopSettings.Load(settingsPath, log);
        var hostOptions = new RaylibHostOptions
        {
            Width = options.Width ?? settings.WindowWidth.Value,
            Height = options.Height ?? settings.WindowHeight.Value,
            Fullscreen = options.Fullscreen || (options.Width == null && settings.Fullscreen.Value),
            VSync = settings.Vsync.Value && !options.Bench,
            // The bench measures what a frame costs, so nothing may wait for the display.
            TargetFps = options.Bench ? 0 : 60,
            RenderScale = options.RenderScale,
            ConfigFolder = settingsPath == null ? null : Path.GetDirectoryName(settingsPath),
        };
        var settingsService = new SettingsService(settings, options.Script == null && !options.Bench ? settingsPath : null, log);
        var (engine, context) = GameSetup.Create(options, log, settings: settingsService);
        using var host = new RaylibHost(engine, hostOptions);
        if (!host.Open())
        {
            Console.Error.WriteLine($"velmora: {host.Error}");
            return 1;
        }
        WindowedServices? services = null;
        try
        {
            host.SetIcon(AppIcon.Pixels(64), 64);
            services = new WindowedServices(host, engine, log, settingsService, options);
            _ = new ScreenshotKey(host, engine, context.DataDir);
            setup(host, engine, context);
            // While the splash screen shows: the course files, textures and sounds are made and the code of the first
            // level compiled on the side; between its frames the textures are uploaded and the drawing programs
            // compiled, one step a frame.
            var preloaded = new System.Collections.Concurrent.ConcurrentQueue<Engine.Render.Texture>();
            host.BeforeFrame += () =>
            {
                if (host.Renderer is not { } r) return;
                while (preloaded.TryDequeue(out var texture)) r.Preload(texture);
                if (!r.Prepared && engine.Scenes.Current?.Name == GameSetup.Splash) r.Prepare(1);
            };
            long warmupStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _ = CodeWarmup.Start(Math.Clamp(Environment.ProcessorCount / 2, 1, 4), log, () =>
            {
                foreach (var t in GameSetup.Preload(context)) preloaded.Enqueue(t);
            }).ContinueWith(t =>
                log.Write(LogLevel.Debug, $"code warm-up: {t.Result} methods compiled in {System.Diagnostics.Stopwatch.GetElapsedTime(warmupStart).TotalMilliseconds:0} ms"),
                TaskScheduler.Default);
            while (host.Step()) { }
        }
        finally
        {
            engine.Prefs.Commit();
            if (options.Width == null && options.Script == null && !options.Bench && host.IsOpen)
            {
                settings.Edit(s =>
                {
                    s.Fullscreen.Value = host.IsFullscreen;
                    if (!host.IsFullscreen) (s.WindowWidth.Value, s.WindowHeight.Value) = host.WindowSize;
                });
                settings.Save(settingsPath, log);
            }
            services?.Dispose();
        }
        return 0;
    }
}
