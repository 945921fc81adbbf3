using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.level;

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

    public ScenarioRunner(GameEngine engine, List<ScenarioStep> steps)
    {
        this.engine = engine;
        this.steps = steps;
    }

    /// <summary>Clicks a named on-screen control through the UI; returns an error text, or null when clicked.</summary>
    public Func<string, string?>? Click { get; set; }
    /// <summary>Starts (true) or stops the autopilot; returns an error text or null.</summary>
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
            if (next >= steps.Count) { Finished = true; return; }
            var step = steps[next++];
            try { Run(step); }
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
        bool busy = waitUntil >= 0 && engine.Clock.TimeD + 1e-9 < waitUntil || framesLeft > 0;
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

    void Run(ScenarioStep s)
    {
        var a = s.Args;
        switch (s.Verb)
        {
            case "wait":
                double secs = double.Parse(a[0], CultureInfo.InvariantCulture);
                waitUntil = engine.Clock.TimeD + secs;
                waitFrameBudget = (long)(secs * 60 * 20) + 600;
                break;
            case "frames":
                framesLeft = int.Parse(a[0], CultureInfo.InvariantCulture);
                if (framesLeft == 0) framesLeft = -1;
                break;
            case "press":
                Press(s, a[0], a.Length > 1 ? int.Parse(a[1], CultureInfo.InvariantCulture) : null);
                break;
            case "click":
                if (Click == null) throw new ScenarioException(s.Line, "click is not available yet");
                var ce = Click(a[0]);
                if (ce != null) throw new ScenarioException(s.Line, $"click {a[0]} — {ce}");
                break;
            case "key":
                var key = Enum.Parse<Key>(a[1], true);
                if (a[0] == "tap")
                {
                    // down and up between the same two frames, as a quick finger or a tap on a touchpad does
                    engine.Input.QueueKey(key, true);
                    engine.Input.QueueKey(key, false);
                }
                else engine.Input.HoldKey(key, a[0] == "down");
                break;
            case "pad":
                var button = Enum.Parse<PadButton>(a[1], true);
                if (a[0] != "up") engine.Input.QueuePad(button, true);
                if (a[0] != "down") engine.Input.QueuePad(button, false);
                break;
            case "drive":
                if (Drive == null) throw new ScenarioException(s.Line, "drive is not available yet");
                var de = Drive(a[0]);
                if (de != null) throw new ScenarioException(s.Line, $"drive {a[0]} — {de}");
                break;
            case "touch":
                if (Touch == null) throw new ScenarioException(s.Line, "touch is not available yet");
                var te = Touch(a[0], int.Parse(a[1], CultureInfo.InvariantCulture));
                if (te != null) throw new ScenarioException(s.Line, $"touch {a[0]} {a[1]} — {te}");
                break;
            case "set":
                engine.Prefs.SetInt(a[1], int.Parse(a[2], CultureInfo.InvariantCulture));
                break;
            case "screenshot":
                if (Screenshot == null) throw new ScenarioException(s.Line, "screenshot needs a window (this run is headless)");
                var se = Screenshot(a[0]);
                if (se != null) throw new ScenarioException(s.Line, $"screenshot {a[0]} — {se}");
                break;
            case "dump":
                File.WriteAllText(a[0], DumpState(engine));
                break;
            case "expect":
                Expect(s);
                break;
            default:
                throw new ScenarioException(s.Line, $"unknown step '{s.Verb}'");
        }
    }

    void Press(ScenarioStep s, string target, int? arg)
    {
        int dot = target.IndexOf('.');
        string typeName = target[..dot], method = target[(dot + 1)..];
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

    void Expect(ScenarioStep s)
    {
        var a = s.Args;
        switch (a[0])
        {
            case "pref":
            {
                int want = int.Parse(a[2], CultureInfo.InvariantCulture);
                bool has = engine.Prefs.HasKey(a[1]);
                int got = engine.Prefs.GetInt(a[1]);
                if (got != want) throw new ScenarioException(s.Line, $"pref {a[1]} = {want} — found {(has ? got.ToString(CultureInfo.InvariantCulture) : "absent (0)")}");
                break;
            }
            case "scene":
            {
                var cur = engine.Scenes.Current?.Name;
                if (!string.Equals(cur, a[1], StringComparison.OrdinalIgnoreCase))
                    throw new ScenarioException(s.Line, $"scene {a[1]} — found {cur ?? "none"}");
                break;
            }
            case "active":
            {
                FieldPath.TryParse(a[1], out var path, out _);
                object? v;
                try { v = path.Read(engine); }
                catch (InvalidOperationException e) { throw new ScenarioException(s.Line, $"{path} active {a[2]} — {e.Message}"); }
                var go = v as GameObject ?? (v as Component)?.GameObject ?? (v as Transform)?.GameObject;
                if (go == null) throw new ScenarioException(s.Line, $"{path} active {a[2]} — it refers to {Found(v)}, not an object");
                bool want = a[2] == "true";
                bool got = go.ActiveInHierarchy;
                if (got != want) throw new ScenarioException(s.Line, $"{path} active {a[2]} — found {(got ? "true" : "false")}{(go.ActiveSelf && !got ? " (a parent is hidden)" : "")}");
                break;
            }
            case "field":
            {
                FieldPath.TryParse(a[1], out var path, out _);
                var want = string.Join(' ', a.Skip(2));
                string wanted = a.Length > 3 ? $"{path} {want}" : $"{path} = {want}";
                object? v;
                try { v = path.Read(engine); }
                catch (InvalidOperationException e) { throw new ScenarioException(s.Line, $"{wanted} — {e.Message}"); }
                if (a.Length > 3)
                {
                    if (!TryNumber(v, out var got)) throw new ScenarioException(s.Line, $"{wanted} — found {Found(v)}, not a number");
                    if (!Compare(got, a[2], a.Skip(3).Select(w => double.Parse(w, CultureInfo.InvariantCulture)).ToArray()))
                        throw new ScenarioException(s.Line, $"{wanted} — found {Found(v)}");
                }
                else if (!Matches(v, a[2])) throw new ScenarioException(s.Line, $"{wanted} — found {Found(v)}");
                break;
            }
            case "log":
            {
                var text = string.Join(' ', a.Skip(1));
                if (!engine.Log.Contains(text)) throw new ScenarioException(s.Line, $"log line '{text}' — not written");
                break;
            }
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
