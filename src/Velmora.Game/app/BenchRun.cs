using System.Diagnostics;
using System.Globalization;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.scenario;

namespace Velmora.app;

// The bench measures what phases cost in real time, beside the game time it steps: the wall clock is its subject.
#pragma warning disable RS0030

/// <summary>What a windowed bench learns about one frame from the renderer: where the time went (milliseconds) and
/// what was drawn. A headless bench has none.</summary>
/// <paramref name="Fenced"/>: the frame waited for OpenGL to finish each stage, so its split is true but its length
/// is not what a player gets; the bench takes its frame times from the other frames and its split from these.
public readonly record struct BenchFrame(double SimMs, double GatherMs, double SceneMs, double PostMs, double UiMs, double PresentMs,
    int DrawCalls, int Triangles, int Lights, int GpuObjects, bool Fenced = false);

/// <summary>
/// The --bench mode: boots through the splash screen and the menu, then drives each level of the bench set with the
/// autopilot for <see cref="DriveSeconds"/> of game time, and prints a table of what each cost. Headless it
/// measures the simulation alone; in a window, whole frames with drawing, the frame-rate cap and vsync lifted.
/// Progress goes to a throw-away folder unless --data-dir is given, so a bench never touches the player's saves.
/// </summary>
public sealed class BenchRun
{
    /// <summary>The levels driven unless --level says otherwise: a day town, a rainy night town, a dry night in the
    /// countryside, a motorway by day, the longest course (a rainy night motorway) and a busy town street.</summary>
    public static readonly IReadOnlyList<int> DefaultLevels = new[] { 1, 7, 29, 27, 48, TrafficLevel };

    /// <summary>The busy town street of the default set, driven a second time with its traffic taken off the road, so
    /// that the two lines side by side tell what the traffic costs.</summary>
    public const int TrafficLevel = 19;
    public const double DriveSeconds = 20;
    const double MenuSeconds = 5;

    enum Phase { Boot, Menu, Loading, Settle, Drive, Done }

    readonly GameEngine engine;
    readonly TextWriter output;
    /// <summary>The runs of the bench: each level, and whether its traffic drives.</summary>
    readonly IReadOnlyList<(int Level, bool Traffic)> runs;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<double> frameMs = new();
    readonly List<BenchFrame> figures = new();
    Phase phase = Phase.Boot;
    int levelIndex;
    double phaseStartGame;
    long phaseStartTicks;
    long lastTicks;
    bool headerWritten;

    BenchRun(GameEngine engine, TextWriter output, IReadOnlyList<int> levels)
    {
        this.engine = engine;
        this.output = output;
        runs = levels.Count > 0
            ? levels.Select(l => (l, true)).ToList()
            : DefaultLevels.Select(l => (l, true)).Append((TrafficLevel, false)).ToList();
    }


    public bool Finished => phase == Phase.Done;
    public bool Failed { get; private set; }

    /// <summary>Asked once per frame for the renderer's figures of the frame just shown (the windowed run sets it).</summary>
    public Func<BenchFrame>? Probe { get; set; }

    /// <summary>Asked at the end for the number of objects the renderer keeps on the GPU (meshes, textures, targets).</summary>
    public Func<int>? GpuObjects { get; set; }

    /// <summary>Runs the bench; a windowed bench is handed to <paramref name="windowed"/>, which the executable supplies.</summary>
    public static int Run(GameOptions options, Log log, TextWriter output, Func<GameOptions, int>? windowed = null)
    {
        var dir = options.DataDir ?? Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        var opts = GameOptions.Parse(BuildArgs(options, dir));
        log.Sink = null; // the bench's own lines are its output
        if (!opts.Headless)
            return windowed?.Invoke(opts) ?? throw new InvalidOperationException("a windowed bench needs the desktop executable");
        var (engine, _) = GameSetup.Create(opts, log);
        var bench = new BenchRun(engine, output, opts.Levels);
        while (!bench.Finished && !engine.QuitRequested)
        {
            bench.BeforeFrame();
            engine.Frame(HeadlessRun.Step);
        }
        return bench.Failed ? 1 : 0;
    }

    static string[] BuildArgs(GameOptions o, string dir)
    {
        var a = new List<string> { "--data-dir", dir, "--offline", "--bench" };
        if (o.Headless) a.Add("--headless");
        if (o.Width is int w && o.Height is int h) { a.Add("--windowed"); a.Add($"{w}x{h}"); }
        if (o.Fullscreen) a.Add("--fullscreen");
        if (o.Levels.Count > 0) { a.Add("--level"); a.Add(string.Join(",", o.Levels)); }
        if (o.RenderScale is float s) { a.Add("--render-scale"); a.Add(s.ToString(CultureInfo.InvariantCulture)); }
        if (o.Shadows is { } shadows) { a.Add("--shadows"); a.Add(shadows.ToString().ToLowerInvariant()); }
        return a.ToArray();
    }

    /// <summary>Made by the windowed run for its own loop.</summary>
    internal static BenchRun For(GameEngine engine, TextWriter output, IReadOnlyList<int> levels) => new(engine, output, levels);

    /// <summary>Called before each frame: records the last frame's time and moves through the phases.</summary>
    public void BeforeFrame()
    {
        long now = clock.ElapsedTicks;
        if (lastTicks != 0)
        {
            frameMs.Add((now - lastTicks) * 1000.0 / Stopwatch.Frequency);
            if (Probe != null) figures.Add(Probe());
        }
        lastTicks = now;
        double t = engine.Clock.TimeD;
        switch (phase)
        {
            case Phase.Boot:
                if (engine.Scenes.Current?.Name == "MainMenu") Next(Phase.Menu, "splash");
                else if (t > 30) Fail("the menu did not open within 30 s");
                break;
            case Phase.Menu:
                if (t - phaseStartGame >= MenuSeconds) { Next(Phase.Loading, "menu"); LoadLevel(); }
                break;
            case Phase.Loading:
                if (loading is { IsDone: true } && engine.Scenes.Current?.Name == "GamePlay")
                {
                    loadMs = WallMsSincePhaseStart();
                    Next(Phase.Settle, null);
                }
                else if (loading is { Failed: true }) Fail($"level {runs[levelIndex].Level} did not build");
                else if (t - phaseStartGame > 30) Fail($"level {runs[levelIndex].Level} did not load within 30 s");
                break;
            case Phase.Settle:
                if (t - phaseStartGame >= 1)
                {
                    if (!runs[levelIndex].Traffic) engine.FindComponent<Traffic>()?.TakeOffTheRoad();
                    var err = GameplayScripting.DriveAutopilot(engine, true);
                    if (err != null) { Fail("autopilot: " + err); break; }
                    Next(Phase.Drive, null);
                }
                break;
            case Phase.Drive:
                if (t - phaseStartGame >= DriveSeconds)
                {
                    double wall = WallMsSincePhaseStart();
                    var (level, traffic) = runs[levelIndex];
                    Report(traffic ? $"level {level}" : $"{level} no traffic", Probe == null
                        ? $"load {loadMs:0} ms, simulation {DriveSeconds / (wall / 1000):0}x real time"
                        : $"load {loadMs:0} ms");
                    GameplayScripting.DriveAutopilot(engine, false);
                    if (++levelIndex < runs.Count) { Next(Phase.Loading, null); LoadLevel(); }
                    else Finish();
                }
                break;
        }
    }

    double loadMs;
    readonly Process process = Process.GetCurrentProcess();
    TimeSpan phaseStartCpu;
    SceneLoad? loading;

    void LoadLevel()
    {
        engine.Prefs.SetInt(PrefKeys.LevelNumber, runs[levelIndex].Level);
        engine.Prefs.SetInt(PrefKeys.CurrentPlayer, 0);
        loading = engine.Scenes.LoadAsync("GamePlay");
    }

    void Next(Phase p, string? finished)
    {
        if (finished != null) Report(finished, null);
        phase = p;
        phaseStartGame = engine.Clock.TimeD;
        phaseStartTicks = clock.ElapsedTicks;
        phaseStartCpu = process.TotalProcessorTime;
        frameMs.Clear();
        figures.Clear();
    }

    void Report(string what, string? note)
    {
        if (frameMs.Count == 0) return;
        if (!headerWritten)
        {
            headerWritten = true;
            output.WriteLine(Probe != null
                ? "bench: what          frames  median    p95    p99   fps | median frame: sim  gather  scene   post     ui present (ms) | draws  triangles  lights"
                : "bench: what          frames  median    p95    p99   fps (ms; headless: simulation and game logic only)");
        }
        // With figures, fenced frames give the split and the others the frame times.
        var plainMs = new List<double>();
        var fencedMs = new List<double>();
        var fenced = new List<BenchFrame>();
        bool split = Probe != null && figures.Count == frameMs.Count;
        for (int i = 0; i < frameMs.Count; i++)
        {
            if (split && figures[i].Fenced) { fencedMs.Add(frameMs[i]); fenced.Add(figures[i]); }
            else plainMs.Add(frameMs[i]);
        }
        if (plainMs.Count == 0) plainMs.AddRange(fencedMs);
        var sorted = plainMs.ToArray();
        Array.Sort(sorted);
        double median = Percentile(sorted, 50), p95 = Percentile(sorted, 95), p99 = Percentile(sorted, 99);
        var line = string.Create(CultureInfo.InvariantCulture, $"bench: {what,-13} {sorted.Length,6} {median,7:0.00} {p95,6:0.00} {p99,6:0.00} {1000 / median,5:0}");
        if (split)
        {
            var m = fenced.Count > 0 ? MedianSplit(fencedMs, fenced) : MedianSplit(frameMs, figures);
            line += string.Create(CultureInfo.InvariantCulture,
                $" | {m.SimMs,17:0.00} {m.GatherMs,7:0.00} {m.SceneMs,6:0.00} {m.PostMs,6:0.00} {m.UiMs,6:0.00} {m.PresentMs,7:0.00}     ");
            line += $" | {Range(figures.Select(f => f.DrawCalls)),5}  {Range(figures.Select(f => f.Triangles)),9}  {Range(figures.Select(f => f.Lights)),6}";
        }
        process.Refresh();
        double cpu = (process.TotalProcessorTime - phaseStartCpu).TotalMilliseconds / frameMs.Count;
        line += string.Create(CultureInfo.InvariantCulture, $"  cpu {cpu:0.0} ms/frame");
        if (note != null) line += "  (" + note + ")";
        output.WriteLine(line);
    }

    static string Range(IEnumerable<int> values)
    {
        var v = values.ToArray();
        int lo = v.Min(), hi = v.Max();
        static string K(int n) => n >= 10000 ? string.Create(CultureInfo.InvariantCulture, $"{n / 1000.0:0}k") : n.ToString(CultureInfo.InvariantCulture);
        return lo == hi ? K(lo) : K(lo) + "-" + K(hi);
    }

    void Finish()
    {
        var p = process;
        p.Refresh();
        var gpu = GpuObjects != null ? string.Create(CultureInfo.InvariantCulture, $"{GpuObjects()} GPU objects (meshes, textures, targets), ") : "";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: at the end: {gpu}resident memory {p.WorkingSet64 / (1024.0 * 1024.0):0} MB"));
        phase = Phase.Done;
    }

    /// <summary>The <paramref name="percent"/> percentile of <paramref name="sorted"/> (ascending) by the nearest
    /// rank: the smallest value with at least that share of the values at or below it.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double percent)
    {
        if (sorted.Count == 0) throw new ArgumentException("no values", nameof(sorted));
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The split of the median frame: each stage averaged over the frames whose length lies in the middle
    /// tenth of all (a single frame's split is too noisy to read).</summary>
    public static BenchFrame MedianSplit(IReadOnlyList<double> frameMs, IReadOnlyList<BenchFrame> figures)
    {
        if (frameMs.Count == 0 || frameMs.Count != figures.Count) throw new ArgumentException("one figure per frame is needed");
        var order = Enumerable.Range(0, frameMs.Count).OrderBy(i => frameMs[i]).ToArray();
        int half = Math.Max(0, frameMs.Count / 20);
        int mid = (frameMs.Count - 1) / 2;
        int from = Math.Max(0, mid - half), to = Math.Min(frameMs.Count - 1, mid + half);
        double sim = 0, gather = 0, scene = 0, post = 0, ui = 0, present = 0;
        for (int k = from; k <= to; k++)
        {
            var f = figures[order[k]];
            sim += f.SimMs; gather += f.GatherMs; scene += f.SceneMs; post += f.PostMs; ui += f.UiMs; present += f.PresentMs;
        }
        int n = to - from + 1;
        var m = figures[order[mid]];
        return new BenchFrame(sim / n, gather / n, scene / n, post / n, ui / n, present / n, m.DrawCalls, m.Triangles, m.Lights, m.GpuObjects);
    }

    double WallMsSincePhaseStart() => (clock.ElapsedTicks - phaseStartTicks) * 1000.0 / Stopwatch.Frequency;

    void Fail(string why)
    {
        output.WriteLine("bench: failed: " + why);
        Failed = true;
        phase = Phase.Done;
    }
}
