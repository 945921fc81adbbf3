using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.level;
using Velmora.menu;
using Velmora.platform.ads;

namespace Velmora.scenario;

/// <summary>
/// Runs a scenario against the live game, one step at a time between frames (as input events arrive). Waiting
/// steps span frames; everything else runs at once. The host calls <see cref="BeforeFrame"/> before each frame
/// until <see cref="Finished"/>.
/// </summary>
public sealed class ScenarioRunner
{
    readonly List<ScenarioStep> steps;
    readonly GameEngine engine;
    int next;
    double waitUntil = -1;
    long framesLeft = -1;
    long waitFrameBudget;
    /// <summary>A "wait until" or a stage of "start level" in progress: the step, what it waits for (null when it
    /// holds), what was found instead, and the unscaled time by which it must hold.</summary>
    (ScenarioStep Step, Func<string?> Pending, double Deadline)? until;
    /// <summary>What a compound step ("start level") still has to do, in order, before the next step of the file.</summary>
    readonly Queue<(ScenarioStep Step, Action Act)> queued = new();

    public ScenarioRunner(GameEngine engine, List<ScenarioStep> steps)
    {
        this.engine = engine;
        this.steps = steps;
    }

    /// <summary>Clicks a named on-screen control through the UI; returns an error text, or null when clicked.</summary>
    public Func<string, string?>? Click { get; set; }
    /// <summary>Starts ("autopilot", "keys") or stops ("off") the autopilot; returns an error text or null.</summary>
    public Func<string, string?>? Drive { get; set; }
    /// <summary>Puts the bus into the n-th trigger volume with a tag; returns an error text or null.</summary>
    public Func<string, int, string?>? Touch { get; set; }
    /// <summary>Saves a screenshot (windowed runs); returns an error text or null.</summary>
    public Func<string, string?>? Screenshot { get; set; }

    public bool Finished { get; private set; }

    /// <summary>Lets <paramref name="n"/> frames run before the next step (a screenshot is taken on a later frame).</summary>
    public void HoldFrames(int n) => framesLeft = Math.Max(framesLeft, n);
    /// <summary>The failure, when the scenario failed: "script: line N: ...".</summary>
    public string? Failure { get; private set; }
    public int StepCount => steps.Count;

    /// <summary>The line printed at the end.</summary>
    public string Summary => Failure ?? $"script: {steps.Count} steps ok";

    /// <summary>Runs the steps that are due before the next frame.</summary>
    public void BeforeFrame()
    {
        while (!Finished)
        {
            if (waitUntil >= 0)
            {
                if (engine.Clock.TimeD + 1e-9 < waitUntil)
                {
                    if (--waitFrameBudget < 0) { Fail(steps[next - 1].Line, "game time to pass", "time stands still (time scale 0)"); }
                    return;
                }
                waitUntil = -1;
            }
            if (framesLeft >= 0)
            {
                if (framesLeft-- > 0) return;
                framesLeft = -1;
            }
            if (until is { } u)
            {
                string? found;
                try { found = u.Pending(); }
                catch (Exception e) { found = $"{e.GetType().Name}: {e.Message}"; }
                if (found != null)
                {
                    if (engine.Clock.UnscaledTimeD + 1e-9 >= u.Deadline) Fail(u.Step.Line, $"{u.Step.Text} — {found}");
                    return;
                }
                until = null;
            }
            ScenarioStep step;
            Action act;
            if (queued.Count > 0) (step, act) = queued.Dequeue();
            else if (next < steps.Count) { step = steps[next++]; var s = step; act = () => Run(s); }
            else { Finished = true; return; }
            try { act(); }
            catch (ScenarioException e) { Fail(e.Line, e.Message); }
            catch (Exception e) { Fail(step.Line, $"{step.Text} — {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>
    /// The game quit before the host asked for the next step. When steps are left (or a wait or a frame count is
    /// still running) the scenario did not run to its end, and that is a failure, never a pass: later steps, checks
    /// among them, never ran. Quitting after the last step has run is the scenario's end.
    /// </summary>
    public void GameQuit()
    {
        if (Finished) return;
        bool busy = waitUntil >= 0 && engine.Clock.TimeD + 1e-9 < waitUntil || framesLeft > 0 || until != null || queued.Count > 0;
        if (next >= steps.Count && !busy) { Finished = true; return; }
        int at = busy ? next - 1 : next;
        int line = steps[Math.Clamp(at, 0, steps.Count - 1)].Line;
        Failure = $"script: stopped at line {line} of {steps[^1].Line}: the game quit";
        Finished = true;
    }

    void Fail(int line, string expected, string found) => Fail(line, $"{expected} — {found}");

    void Fail(int line, string message)
    {
        Failure = $"script: line {line}: {ScenarioParser.Printable(message)}";
        Finished = true;
    }

    static string Found(object? v) => v switch
    {
        null => "nothing",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        GameObject g => g.Path,
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    void Run(ScenarioStep step)
    {
        switch (step)
        {
            case WaitStep w:
                waitUntil = engine.Clock.TimeD + w.Seconds;
                waitFrameBudget = (long)(w.Seconds * 60 * 20) + 600;
                break;
            case FramesStep f:
                framesLeft = f.Count == 0 ? -1 : f.Count;
                break;
            case PressStep p:
                Press(p, p.Component, p.Operation, p.Argument);
                break;
            case ClickStep c:
                if (Click == null) throw new ScenarioException(c.Line, "click is not available yet");
                var ce = Click(c.Control);
                if (ce != null) throw new ScenarioException(c.Line, $"click {c.Control} — {ce}");
                break;
            case KeyStep k:
                if (k.Kind == PressKind.Tap)
                {
                    // down and up between the same two frames, as a quick finger or a tap on a touchpad does
                    engine.Input.QueueKey(k.Key, true);
                    engine.Input.QueueKey(k.Key, false);
                }
                else engine.Input.HoldKey(k.Key, k.Kind == PressKind.Down);
                break;
            case PadStep b:
                if (b.Kind != PressKind.Up) engine.Input.QueuePad(b.Button, true);
                if (b.Kind != PressKind.Down) engine.Input.QueuePad(b.Button, false);
                break;
            case DriveStep d:
                if (Drive == null) throw new ScenarioException(d.Line, "drive is not available yet");
                var de = Drive(d.How);
                if (de != null) throw new ScenarioException(d.Line, $"drive {d.How} — {de}");
                break;
            case TouchStep t:
                if (Touch == null) throw new ScenarioException(t.Line, "touch is not available yet");
                var te = Touch(t.Tag, t.Index);
                if (te != null) throw new ScenarioException(t.Line, $"touch {t.Tag} {t.Index.ToString(CultureInfo.InvariantCulture)} — {te}");
                break;
            case SetPrefStep sp:
                engine.Prefs.SetInt(sp.Key, sp.Value);
                break;
            case ScreenshotStep sh:
                if (Screenshot == null) throw new ScenarioException(sh.Line, "screenshot needs a window (this run is headless)");
                var se = Screenshot(sh.Path);
                if (se != null) throw new ScenarioException(sh.Line, $"screenshot {sh.Path} — {se}");
                break;
            case DumpStep dump:
                File.WriteAllText(dump.Path, DumpState(engine));
                break;
            case WaitUntilSceneStep ws:
                Until(ws, ws.AtMost, () => SceneIs(ws.Scene) ? null : $"found {engine.Scenes.Current?.Name ?? "none"}");
                break;
            case WaitUntilActiveStep wa:
                Until(wa, wa.AtMost, () =>
                {
                    var (go, found) = ObjectOf(wa.Path);
                    return go is { ActiveInHierarchy: true } ? null : found ?? "found false";
                });
                break;
            case WaitUntilLogStep wl:
                Until(wl, wl.AtMost, () => engine.Log.Contains(wl.Wanted) ? null : "not written");
                break;
            case StartLevelStep sl:
                StartLevel(sl);
                break;
            default:
                Expect(step);
                break;
        }
    }

    bool SceneIs(string name) => string.Equals(engine.Scenes.Current?.Name, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Holds the script until <paramref name="pending"/> gives null (it says what was found meanwhile),
    /// checked before every frame from now, for at most <paramref name="seconds"/> of the game's unscaled clock (a
    /// paused game's clock stands still).</summary>
    void Until(ScenarioStep step, double seconds, Func<string?> pending) =>
        until = (step, pending, engine.Clock.UnscaledTimeD + seconds);

    /// <summary>
    /// From the splash or the menu into level <paramref name="s"/>.Level, the way the menu goes: when the main menu
    /// has settled (its loading overlay gone), an advertisement on it is closed, the reward panel is closed, PLAY pressed, the bus picked (the first,
    /// or the one given, by the garage's arrows) and selected, the level map opened and the level chosen; the step
    /// is done when that level is running with its bus on the course. Each stage waits at most a minute.
    /// </summary>
    void StartLevel(StartLevelStep s)
    {
        const double Stage = ScenarioParser.DefaultUntilSeconds;
        Until(s, Stage, () =>
        {
            if (!SceneIs("MainMenu")) return $"the main menu did not open (found scene {engine.Scenes.Current?.Name ?? "none"})";
            var gui = GuiManager.instance;
            if (gui is not { IsDestroyed: false } || gui.GameObject.Scene != engine.Scenes.Current) return "the main menu has no live GuiManager";
            return gui.loadPanel is { ActiveInHierarchy: true } ? "the main menu is still loading" : null;
        });
        queued.Enqueue((s, () =>
        {
            var gui = GuiManager.instance!;
            engine.Guard(gui, "start level", () =>
            {
                // The app-open advertisement of the first menu covers it: a player closes it first.
                foreach (var ad in engine.Survivors.AllObjects().Select(o => o.GetComponent<AdOverlay>()).Where(a => a is { IsDestroyed: false, CanClose: true }).ToList())
                    ad!.Close();
                gui.CloseRewardPanel();
                gui.play();
                for (int k = 0; k < (s.Bus ?? 0); k++) gui.nextTrain();
                gui.selectTrain();
                gui.openLevelPanel();
                gui.selectLevel(s.Level);
            });
            Until(s, Stage, () =>
            {
                if (!SceneIs("GamePlay")) return $"level {s.Level} did not start (found scene {engine.Scenes.Current?.Name ?? "none"})";
                var lm = LevelManager.instance;
                if (lm is not { IsDestroyed: false } || lm.GameObject.Scene != engine.Scenes.Current) return "the gameplay scene has no live LevelManager";
                if (lm.levelNumber != s.Level) return $"level {lm.levelNumber} is running, not {s.Level}";
                return GameplayScripting.Running(engine, out var why) == null ? why : null;
            });
        }
        ));
    }

    /// <summary>The object a path refers to (an object, a component's or a transform's), or what was found instead.</summary>
    (GameObject? Object, string? Found) ObjectOf(FieldPath path)
    {
        object? v;
        try { v = path.Read(engine); }
        catch (InvalidOperationException e) { return (null, e.Message); }
        var go = v as GameObject ?? (v as Component)?.GameObject ?? (v as Transform)?.GameObject;
        return go == null ? (null, $"it refers to {Found(v)}, not an object") : (go, null);
    }

    void Press(ScenarioStep s, string typeName, string method, int? arg)
    {
        string target = $"{typeName}.{method}";
        var type = FieldPath.FindType(typeName) ?? throw new ScenarioException(s.Line, $"no component type '{typeName}'");
        var comp = FieldPath.FindLive(engine, type) ?? throw new ScenarioException(s.Line, $"press {target} — no live {typeName}");
        var sig = arg is null ? Type.EmptyTypes : new[] { typeof(int) };
        var mi = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, null, sig, null)
            ?? throw new ScenarioException(s.Line, $"{typeName} has no operation {method}({(arg is null ? "" : "int")})");
        engine.Guard(comp, method, () =>
        {
            try { mi.Invoke(comp, arg is null ? null : new object[] { arg.Value }); }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            }
        });
    }

    void Expect(ScenarioStep step)
    {
        switch (step)
        {
            case ExpectPrefStep p:
            {
                bool has = engine.Prefs.HasKey(p.Key);
                int got = engine.Prefs.GetInt(p.Key);
                if (got != p.Value) throw new ScenarioException(p.Line, $"pref {p.Key} = {p.Value.ToString(CultureInfo.InvariantCulture)} — found {(has ? got.ToString(CultureInfo.InvariantCulture) : "absent (0)")}");
                break;
            }
            case ExpectSceneStep sc:
                if (!SceneIs(sc.Scene)) throw new ScenarioException(sc.Line, $"scene {sc.Scene} — found {engine.Scenes.Current?.Name ?? "none"}");
                break;
            case ExpectActiveStep ea:
            {
                string want = ea.Active ? "true" : "false";
                var (go, found) = ObjectOf(ea.Path);
                if (go == null) throw new ScenarioException(ea.Line, $"{ea.Path} active {want} — {found}");
                bool got = go.ActiveInHierarchy;
                if (got != ea.Active) throw new ScenarioException(ea.Line, $"{ea.Path} active {want} — found {(got ? "true" : "false")}{(go.ActiveSelf && !got ? " (a parent is hidden)" : "")}");
                break;
            }
            case ExpectFieldStep f:
            {
                string wanted = f.Op != null ? $"{f.Path} {f.Want}" : $"{f.Path} = {f.Want}";
                object? v;
                try { v = f.Path.Read(engine); }
                catch (InvalidOperationException e) { throw new ScenarioException(f.Line, $"{wanted} — {e.Message}"); }
                if (f.Op != null)
                {
                    if (!TryNumber(v, out var got)) throw new ScenarioException(f.Line, $"{wanted} — found {Found(v)}, not a number");
                    if (!Compare(got, f.Op, f.Numbers)) throw new ScenarioException(f.Line, $"{wanted} — found {Found(v)}");
                }
                else if (!Matches(v, f.Want)) throw new ScenarioException(f.Line, $"{wanted} — found {Found(v)}");
                break;
            }
            case ExpectLogStep l:
                if (!engine.Log.Contains(l.Wanted)) throw new ScenarioException(l.Line, $"log line '{l.Wanted}' — not written");
                break;
            default:
                throw new ScenarioException(step.Line, $"unknown step '{step.Text}'");
        }
    }

    /// <summary>A number read from a field: any numeric type, or a text label that shows one.</summary>
    static bool TryNumber(object? v, out double number)
    {
        number = 0;
        switch (v)
        {
            case null or bool: return false;
            case Engine.UI.Text t: return double.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
            case IConvertible c when v is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                number = c.ToDouble(CultureInfo.InvariantCulture);
                return double.IsFinite(number);
            default: return false;
        }
    }

    /// <summary>"&lt; 5", "&gt; 30" and "~ 12.5 0.5" (within 0.5 of 12.5).</summary>
    static bool Compare(double got, string op, double[] args) => op switch
    {
        "<" => got < args[0],
        ">" => got > args[0],
        "~" => Math.Abs(got - args[0]) <= args[1],
        _ => false,
    };

    static bool Matches(object? v, string want)
    {
        switch (v)
        {
            case null: return want is "null" or "none";
            case bool b: return bool.TryParse(want, out var wb) && wb == b;
            case float f: return double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var wf) && Math.Abs(f - wf) <= 1e-4 * Math.Max(1, Math.Abs(wf));
            case double d: return double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var wd) && Math.Abs(d - wd) <= 1e-6 * Math.Max(1, Math.Abs(wd));
            case Engine.UI.Text t: return t.Value == want;
            case GameObject g: return g.Name == want || g.Path == want;
            default: return string.Equals(Convert.ToString(v, CultureInfo.InvariantCulture), want, StringComparison.Ordinal);
        }
    }

    /// <summary>Preferences, the scene's name, the active bus (world position in the course files' frame and speed,
    /// null outside a level) and every object's path, active flag and world position, as JSON.</summary>
    public static string DumpState(GameEngine engine)
    {
        var objects = new List<object>();
        foreach (var scene in engine.LiveScenes)
            foreach (var o in scene.AllObjects())
            {
                var p = o.Transform.Position;
                objects.Add(new { path = o.Path, scene = scene.Name, active = o.ActiveSelf, activeInHierarchy = o.ActiveInHierarchy, position = new[] { p.X, p.Y, p.Z } });
            }
        var prefs = engine.Prefs.Keys.OrderBy(k => k, StringComparer.Ordinal).ToDictionary(k => k, k => engine.Prefs.GetInt(k));
        var lm = LevelManager.instance;
        object? bus = null;
        if (lm is { IsDestroyed: false, player: { IsDestroyed: false } player } && lm.GameObject.Scene == engine.Scenes.Current)
        {
            var bp = player.Transform.Position;
            bus = new { x = bp.X, y = bp.Y, z = bp.Z, speedKmh = BusOnCourse.SpeedKmh };
        }
        var doc = new { scene = engine.Scenes.Current?.Name, time = engine.Clock.TimeD, prefs, bus, objects };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }
}
