using Raylib_cs;
using Velmora.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop window and main loop. <see cref="Open"/> opens the window (resizable, multisampled where offered,
/// vsync, 60 frames a second) and the renderer; <see cref="Run"/> then polls input, runs the engine's frames and
/// draws them until the window closes or the game quits. Esc does not close the window; F11 toggles full screen.
/// Minimizing and restoring raise <see cref="AppStateChanged"/>, losing and regaining focus
/// <see cref="FocusChanged"/>. Everything runs on the thread that calls <see cref="Run"/>.
/// </summary>
public sealed unsafe class RaylibHost : IDisposable
{
    /// <summary>The error reported when no window can be opened.</summary>
    public const string OpenFailedMessage = "cannot open a window: no display or no OpenGL 3.3";
    /// <summary>The community gamepad mapping file, read from the assets folder at start when it is there.</summary>
    public const string GamepadMappingFile = "gamecontrollerdb.txt";

    readonly RaylibHostOptions options;
    readonly Action<GameEngine> renderHook;
    readonly HashSet<int> failedOverlays = new();
    readonly HashSet<string> reportedRenderFailures = new();
    string? pendingScreenshot;
    bool opened, disposed, insideDraw, minimized;
    readonly WindowActivity activity = new();
    X11WindowState? x11;
    bool? iconified;
    long windowChecks;
    int windowedWidth, windowedHeight;
    (int, int) seenSize;

    /// <summary>The smallest window the game is drawn in; a window manager or a tool that makes it smaller is
    /// answered by giving it this size back.</summary>
    public const int MinWidth = 640, MinHeight = 360;
    bool skipNextDelta;

    public RaylibHost(GameEngine engine, RaylibHostOptions? options = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.options = options ?? new RaylibHostOptions();
        renderHook = DrawFrame;
    }

    public GameEngine Engine { get; }
    public RaylibInput Input { get; } = new();
    /// <summary>The scene renderer, once the window is open.</summary>
    public SceneRenderer? Renderer { get; private set; }
    public bool IsOpen => opened && !disposed;
    /// <summary>Why <see cref="Open"/> failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Drawn in order after the scene and its effects, before the frame is shown (menus, HUD).</summary>
    public List<Action<GameEngine>> Overlays { get; } = new();

    /// <summary>Asked before the 3D view is drawn for the parts of the window the overlays will cover with
    /// something opaque (x, y, width, height in window pixels); the view is not drawn there.</summary>
    public Action<GameEngine, List<System.Numerics.Vector4>>? CoveredByOverlays { get; set; }

    /// <summary>False when the window was minimized (the game went to the background), true when restored.</summary>
    public event Action<bool>? AppStateChanged;
    /// <summary>False when the window lost input focus, true when it got it back.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Runs between frames: after the window's input was read, before the engine's frame (scenario steps).</summary>
    public event Action? BeforeFrame;
    /// <summary>A screenshot was written (path, success).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    /// <summary>Scene resolution on software OpenGL unless the options or the settings say otherwise: the largest
    /// share that keeps the night levels near 60 frames a second. At 1280×720, the bench's night levels cost 150 ms
    /// of processor time a frame at 0.75 and 200–240 ms at 1 (the renderer before this change: 185–190 ms at
    /// 0.6, which ran at 44–46 frames a second on a quiet machine); smoothly stretched, 0.75 shows no blocky edges.</summary>
    public const float SoftwareRenderScale = 0.75f;

    /// <summary>The picture quality a machine starts with. On a graphics card: the full window, glow, and smooth
    /// edges (multisampling, or the edge pass where the window has none). Where OpenGL draws on the processor
    /// (<see cref="SoftwareRenderer"/>): the 3D view at <see cref="SoftwareRenderScale"/> with glow, but without
    /// the edge pass, which there costs about a quarter of a frame's processor time at 1280×720 (the bench:
    /// level 1 at full size, 129 against 161 ms of processor time a frame). The graphics settings may change
    /// <see cref="SceneRenderer.RenderScale"/>, <see cref="SceneRenderer.Antialiasing"/> and
    /// <see cref="SceneRenderer.Bloom"/> afterwards, at any time.</summary>
    public static void ApplyQualityDefaults(SceneRenderer renderer, bool software)
    {
        renderer.RenderScale = software ? SoftwareRenderScale : 1f;
        renderer.Antialiasing = !software;
        renderer.Bloom = true;
        // The sun's shadows cost several milliseconds a frame on the processor: there the soft patches alone.
        renderer.ShadowMode = software ? Render.ShadowMode.Simple : Render.ShadowMode.Sun;
    }

    /// <summary>Whether 4× multisampling was asked of the window (not on machines without a graphics card).</summary>
    public bool MultisampleRequested { get; private set; }

    /// <summary>True when OpenGL draws on the processor (no graphics card): the costly texture filter is off.</summary>
    public bool SoftwareRenderer { get; private set; }

    /// <summary>Where the last turn of the main loop spent its time.</summary>
    public FrameTimes LastFrame { get; } = new();

    /// <summary>When true (the bench), every stage of a frame waits for OpenGL to finish it, so that
    /// <see cref="LastFrame"/> tells the true split. Costs a little time; never on in play.</summary>
    public bool MeasureStages
    {
        get => measureStages;
        set { measureStages = value; if (Renderer != null) Renderer.FinishStages = value; }
    }
    bool measureStages;
    long drawStartTicks, drawEndTicks;

    /// <summary>Drawing threads of the software renderer (null on a graphics card, or where it cannot be told).</summary>
    public int? SoftwareThreads => SoftwareRenderer ? NativeGl.SoftwareThreads() : null;

    /// <summary>The OpenGL renderer's name as the driver gives it ("llvmpipe (LLVM ...)" on the processor).</summary>
    public string GlRendererName { get; private set; } = "";

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Opens the window and the renderer. On failure returns false with <see cref="Error"/> set; the
    /// window is never half open.</summary>
    public bool Open()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (opened) return true;
        RaylibTrace.RouteTo(Engine.Log);
        MultisampleRequested = options.Msaa && DisplayCheck.LikelyHasGraphicsCard();
        if (!OpenWindow(MultisampleRequested)) return false;
        SoftwareRenderer = NativeGl.IsSoftwareRenderer();
        GlRendererName = NativeGl.RendererName();
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            Error = OpenFailedMessage;
            Close();
            return false;
        }
        GpuCache.Anisotropic = !SoftwareRenderer;
        UseRingOfBatches();
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.TargetFps);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        try
        {
            Renderer = new SceneRenderer(Engine) { FinishStages = measureStages, WindowMultisampled = MultisampleRequested };
            ApplyQualityDefaults(Renderer, SoftwareRenderer);
            if (options.RenderScale is float scale) Renderer.RenderScale = scale;
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException)
        {
            Error = "cannot start the renderer: " + e.Message;
            Close();
            return false;
        }
        windowedWidth = RL.GetScreenWidth(); windowedHeight = RL.GetScreenHeight();
        if (options.Fullscreen) ToggleFullscreen();
        Engine.RenderHook = renderHook;
        activity.Update(false, null, RL.IsWindowFocused());
        try { x11 = X11WindowState.TryOpen(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { x11 = null; }
        if (!WindowEventHook.Install()) Engine.Log.Info($"input: reading the window's state each frame ({WindowEventHook.Problem})");
        foreach (var mappings in GamepadMappingFiles(AppContext.BaseDirectory, options.ConfigFolder))
            if (File.Exists(mappings))
                Engine.Log.Info($"input: {RaylibInput.LoadGamepadMappings(mappings, Engine.Log.Error)} gamepad mappings from {mappings}");
        return true;
    }

    /// <summary>The gamepad mapping files read at start, in order: the one in the program's assets folder, then the
    /// player's own in <paramref name="configFolder"/> (read last, its mapping of a pad replaces the shipped one).</summary>
    public static IReadOnlyList<string> GamepadMappingFiles(string programFolder, string? configFolder)
    {
        var files = new List<string> { Path.Combine(programFolder, "assets", GamepadMappingFile) };
        if (!string.IsNullOrEmpty(configFolder)) files.Add(Path.Combine(configFolder, GamepadMappingFile));
        return files;
    }

    /// <summary>The drawing layer collects quads (interface, text, full-screen passes) in a vertex buffer that it
    /// refills at every change of shader or target. With one buffer, each refill must wait until OpenGL has drawn
    /// what the buffer held; on software OpenGL that wait is a full stop of all its threads, dozens of times a
    /// frame. A ring of buffers lets each refill go to one that is free.</summary>
    void UseRingOfBatches()
    {
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchRing, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    const int BatchRing = 48, BatchQuads = 2048;
    RenderBatch* batch;

    void ReleaseBatches()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        batch = null;
    }

    bool OpenWindow(bool msaa)
    {
        if (DisplayCheck.WhyNoWindow() is { } missing)
        {
            Error = $"{OpenFailedMessage} ({missing})";
            Engine.Log.Write(LogLevel.Debug, "window: " + Error);
            return false;
        }
        // Without this raylib stops the loop while the window is minimized, so the game never sees that it went to
        // the background (and the advertising service never hears of it).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // The display can still go away between the check and the window (a virtual screen that ends, a
        // connection refused): the library then reports it and would crash, so the run ends here with the message.
        RaylibTrace.WindowFailed = message =>
        {
            Engine.Log.Error($"window: {message}");
            Console.Error.WriteLine($"velmora: {OpenFailedMessage} (the display refused the window: {message})");
            Environment.Exit(1);
        };
        try { RL.InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), options.Title); }
        finally { RaylibTrace.WindowFailed = null; }
        if (!RL.IsWindowReady())
        {
            // Nothing was opened: closing now would touch a display that is not there.
            Error = OpenFailedMessage;
            return false;
        }
        opened = true;
        return true;
    }

    /// <summary>Opens the window if needed and runs until it closes or the game quits. Returns the process exit
    /// code: 0, or 1 when no window could be opened (the error is written to standard error).</summary>
    public int Run()
    {
        if (!Open())
        {
            Console.Error.WriteLine(Error);
            return 1;
        }
        while (Step()) { }
        return 0;
    }

    /// <summary>One turn of the main loop: window events, input, the engine's frame (which draws). False when the
    /// window was asked to close or the game quit.</summary>
    public bool Step()
    {
        if (!IsOpen) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (RL.WindowShouldClose() || Engine.QuitRequested) return false;
        Input.Poll(Engine.Input, Engine.GuiEvents);
        WindowEvents();
        BeforeFrame?.Invoke();
        if (Engine.QuitRequested) return false;
        double dt = RL.GetFrameTime();
        if (skipNextDelta || !(dt >= 0)) { dt = 1.0 / (options.TargetFps > 0 ? options.TargetFps : 60); skipNextDelta = false; }
        dt = Math.Min(dt, GameClock.MaxDelta);
        long before = FramesDrawn;
        Engine.RenderHook ??= renderHook;
        drawStartTicks = drawEndTicks = 0;
        Engine.Frame(dt);
        if (FramesDrawn == before)
        {
            // The engine's frame did not draw (its drawing hook was replaced): still show a frame and read events.
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            RL.EndDrawing();
        }
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        var t = LastFrame;
        t.TotalMs = Ms(end - start);
        t.Fenced = measureStages;
        t.SimMs = drawStartTicks == 0 ? t.TotalMs - t.PresentMs : Ms(drawStartTicks - start) + Ms(end - drawEndTicks);
        return true;
    }

    void WindowEvents()
    {
        if (Input.WentDown(Velmora.Engine.Input.Key.F11)) ToggleFullscreen();
        // The platform is asked a few times a second: each question is a round trip to the display server.
        if (x11 != null && windowChecks++ % 6 == 0) iconified = x11.IsIconified();
        var (foreground, focus) = activity.Update(RL.IsWindowMinimized(), iconified, RL.IsWindowFocused());
        if (foreground is { } fg)
        {
            minimized = !fg;
            skipNextDelta = true;
            AppStateChanged?.Invoke(fg);
        }
        if (focus is { } f) FocusChanged?.Invoke(f);
        KeepMinimumSize();
    }

    /// <summary>The size hint is only a hint: some window managers, and tools that resize windows, ignore it.</summary>
    void KeepMinimumSize()
    {
        if (minimized || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen()) return;
        var size = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (size == seenSize) return;
        seenSize = size;
        var (w, h) = size;
        if (w >= MinWidth && h >= MinHeight) return;
        Engine.Log.Info($"window: made {w}x{h}, below the smallest size; it is {Math.Max(w, MinWidth)}x{Math.Max(h, MinHeight)} again");
        RL.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    /// <summary>The X11 id of the game's window, once the display server shows it (0 where there is none).</summary>
    public ulong X11WindowId => x11?.WindowId ?? 0;

    /// <summary>Switches between a window and borderless full screen; the window gets its old size back.</summary>
    public void ToggleFullscreen()
    {
        if (!IsOpen) return;
        bool wasFull = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!wasFull) { windowedWidth = RL.GetScreenWidth(); windowedHeight = RL.GetScreenHeight(); }
        RL.ToggleBorderlessWindowed();
        if (wasFull && windowedWidth > 0 && windowedHeight > 0) RL.SetWindowSize(windowedWidth, windowedHeight);
        skipNextDelta = true;
        Engine.Log.Info(wasFull ? $"window: back in a window of {windowedWidth}x{windowedHeight}"
            : $"window: full screen on a {RL.GetMonitorWidth(RL.GetCurrentMonitor())}x{RL.GetMonitorHeight(RL.GetCurrentMonitor())} display");
    }

    /// <summary>Shows <paramref name="rgba"/> (<paramref name="size"/>² pixels, rows from the top) as the window's
    /// icon in the task bar and the window list.</summary>
    public unsafe void SetIcon(byte[] rgba, int size)
    {
        if (!IsOpen || rgba.Length != size * size * 4) return;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(image);   // the window library copies the pixels
        }
    }

    /// <summary>The window's size in screen pixels now.</summary>
    public (int Width, int Height) WindowSize => IsOpen ? (RL.GetScreenWidth(), RL.GetScreenHeight()) : (options.Width, options.Height);

    /// <summary>The size of the monitor the window is on, in pixels, or null when the window library does not know.</summary>
    public (int Width, int Height)? MonitorSize
    {
        get
        {
            if (!IsOpen) return null;
            int m = RL.GetCurrentMonitor();
            int w = RL.GetMonitorWidth(m), h = RL.GetMonitorHeight(m);
            return w > 0 && h > 0 ? (w, h) : null;
        }
    }

    /// <summary>Gives the window a new size (in full screen, the size it gets back when it leaves).</summary>
    public void SetWindowSize(int width, int height)
    {
        if (!IsOpen || width <= 0 || height <= 0) return;
        if (IsFullscreen) { windowedWidth = width; windowedHeight = height; return; }
        if (WindowSize == (width, height)) return;
        RL.SetWindowSize(width, height);
        skipNextDelta = true;
    }

    /// <summary>Full screen on or off.</summary>
    public void SetFullscreen(bool on)
    {
        if (IsOpen && on != IsFullscreen) ToggleFullscreen();
    }

    /// <summary>Waits for the display's refresh before each frame is shown, or not.</summary>
    public void SetVsync(bool on)
    {
        if (!IsOpen) return;
        if (on) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int TargetFps
    {
        get => options.TargetFps;
        set
        {
            options.TargetFps = Math.Max(0, value);
            if (IsOpen) RL.SetTargetFPS(options.TargetFps);
        }
    }

    /// <summary>Whether the window is in full screen now.</summary>
    public bool IsFullscreen => IsOpen && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Writes a PNG of the window to <paramref name="path"/>. Inside a frame's drawing (an overlay) it
    /// takes what is drawn so far; between frames it draws the current state once more and takes that.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!IsOpen) return false;
        if (insideDraw) return Capture(path);
        pendingScreenshot = path;
        DrawFrame(Engine);
        return lastCapture;
    }

    /// <summary>Takes a screenshot at the end of the next drawn frame (see <see cref="ScreenshotSaved"/>).</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    bool lastCapture;

    void DrawFrame(GameEngine engine)
    {
        if (!IsOpen) return;
        insideDraw = true;
        drawStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        var t = LastFrame;
        t.GatherMs = t.SceneMs = t.PostMs = t.UiMs = 0;
        RL.BeginDrawing();
        try
        {
            if (!minimized && Renderer != null)
            {
                Renderer.Covered.Clear();
                try
                {
                    CoveredByOverlays?.Invoke(engine, Renderer.Covered);
                    Renderer.Render(RL.GetRenderWidth(), RL.GetRenderHeight());
                }
                catch (Exception e)
                {
                    // A failing frame is reported once, not sixty times a second; the interface still draws.
                    if (reportedRenderFailures.Add(e.GetType().Name + e.Message))
                        engine.Log.Exception("render: the scene could not be drawn", e);
                }
                t.GatherMs = Renderer.Stats.GatherMs; t.SceneMs = Renderer.Stats.SceneMs; t.PostMs = Renderer.Stats.PostMs;
                long uiStart = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < Overlays.Count; i++)
                {
                    try { Overlays[i](engine); }
                    catch (Exception e)
                    {
                        if (failedOverlays.Add(i)) engine.Log.Exception($"render: overlay {i} failed", e);
                    }
                }
                Rlgl.DrawRenderBatchActive();
                if (measureStages) NativeGl.Finish();
                t.UiMs = Ms(System.Diagnostics.Stopwatch.GetTimestamp() - uiStart);
            }
            else RL.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
            if (pendingScreenshot is { } path)
            {
                pendingScreenshot = null;
                lastCapture = Capture(path);
            }
        }
        finally
        {
            long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
            RL.EndDrawing();
            if (measureStages) NativeGl.Finish();
            drawEndTicks = System.Diagnostics.Stopwatch.GetTimestamp();
            t.PresentMs = Ms(drawEndTicks - presentStart);
            insideDraw = false;
            FramesDrawn++;
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Writes the window's picture as a PNG to <paramref name="path"/>: encoded in memory, written to a
    /// temporary file beside it and renamed over it whole, so that a full disk or a file-size limit leaves no empty
    /// or cut-off picture behind (the temporary file is removed).</summary>
    bool Capture(string path)
    {
        bool ok = false;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            byte[] png;
            try
            {
                var rgba = new byte[image.Width * image.Height * 4];
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                png = Render.PngWriter.Encode(rgba, image.Width, image.Height, System.IO.Compression.CompressionLevel.Fastest);
            }
            finally { RL.UnloadImage(image); }
            Prefs.AtomicFile.Write(full, png);
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A write past a file-size limit reports an argument out of range (EFBIG).
            Engine.Log.Error($"screenshot not saved: {path}: {e.Message}");
        }
        ScreenshotSaved?.Invoke(path, ok);
        return ok;
    }

    void Close()
    {
        x11?.Dispose();
        x11 = null;
        Renderer?.Dispose();
        Renderer = null;
        if (ReferenceEquals(Engine.RenderHook, renderHook)) Engine.RenderHook = null;
        if (opened) { ReleaseBatches(); RL.CloseWindow(); opened = false; }
    }

    /// <summary>Unloads everything the renderer made and closes the window (if it was opened).</summary>
    public void Dispose()
    {
        if (disposed) return;
        Close();
        disposed = true;
    }
}
