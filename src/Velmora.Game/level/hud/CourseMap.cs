using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.ui;

namespace Velmora.level.hud;

/// <summary>
/// The small course map in the HUD's corner: the whole route from the start to the bus stop as a line (the part
/// already driven in yellow), the hazards (green once passed), the bus stop's flag and the bus. M shows or hides it
/// while the level runs; the choice holds for the rest of the launch. North is up: the bus starts heading up.
/// </summary>
public sealed class CourseMap : Component
{
    /// <summary>The map's card (shown or hidden), and the box inside it the route is drawn in.</summary>
    public GameObject? card;
    public GameObject? area;
    /// <summary>Width and height of <see cref="area"/>, reference pixels.</summary>
    public float size = 180f;
    /// <summary>The map is hidden (M); kept for the launch.</summary>
    public static bool hidden;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => hidden = false;

    static readonly Color RouteAhead = new(1, 1, 1, 0.55f), HazardAhead = Color.FromHex(0xff8c3a);

    Course? drawn;
    readonly List<(Panel Dot, float At)> route = new();
    readonly List<(Panel Dot, float At)> hazards = new();
    GameObject? bus;
    Vector2 centre;
    float scale;
    int drivenUpTo = -1;

    /// <summary>Toggles the map (the M key).</summary>
    public void Toggle() => hidden = !hidden;

    protected override void Update()
    {
        if (GameManager.instance is { IsRunning: true } && Engine.Input.GetKeyDown(Key.M)) Toggle();
        var lm = LevelManager.instance;
        var course = lm?.RunningCourse;
        card?.SetActive(!hidden && course != null);
        if (hidden || course == null || area == null) return;
        if (drawn != course) Draw(course);
        var p = lm!.player;
        if (p == null || bus == null) return;
        var here = new Vector2(p.Transform.Position.X, p.Transform.Position.Z);
        Pin(bus, here, 16);
        float along = course.Centreline.Project(here);
        int driven = route.FindLastIndex(r => r.At <= along);
        if (driven != drivenUpTo)
        {
            drivenUpTo = driven;
            for (int i = 0; i < route.Count; i++) route[i].Dot.Color = i <= driven ? UiKit.Accent : RouteAhead;
            foreach (var (dot, at) in hazards) dot.Color = at < along - 6 ? UiKit.Good : HazardAhead;
        }
    }

    void Draw(Course c)
    {
        drawn = c;
        var line = c.Centreline;
        float end = MathF.Min(line.Length, c.Finish + 8);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (float s = 0; s <= end; s += 2) { var q = line.PointAt(s); min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        centre = (min + max) / 2;
        scale = (size - 16) / MathF.Max(20, MathF.Max(max.X - min.X, max.Y - min.Y));
        int n = Math.Clamp((int)(end * scale / 3f), 24, 160);
        for (int i = 0; i <= n; i++)
        {
            float s = end * i / n;
            route.Add((Dot("Route" + i, line.PointAt(s), 6, RouteAhead), s));
        }
        for (int i = 0; i < c.Hazards.Count; i++)
        {
            var h = c.Hazards[i];
            hazards.Add((Dot("Hazard" + i, line.PointAt(h.At) + line.RightAt(h.At) * h.Offset, 8, HazardAhead), h.At));
        }
        var flag = UiKit.Box(area!, "Finish", Vector2.Zero, new Vector2(0.2f, 0.9f), Vector2.Zero, new Vector2(22, 22));
        flag.AddComponent(new Image { Color = Color.Clear, Icon = art.GameIcons.Flag, IconScale = 1f, BlocksPointer = false });
        Pin(flag, line.PointAt(c.Finish), 22, new Vector2(0.2f, 0.9f));
        bus = UiKit.Box(area!, "Bus", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16));
        var mark = UiKit.Plain(bus, UiKit.Accent, 8f, blocks: false);
        mark.OutlineColor = Color.FromHex(0x102040); mark.OutlineWidth = 3f; mark.ShadowSize = 0;
        drivenUpTo = -1;
    }

    Panel Dot(string name, Vector2 ground, float px, Color color)
    {
        var go = UiKit.Box(area!, name, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(px, px));
        Pin(go, ground, px);
        var p = UiKit.Plain(go, color, px / 2, blocks: false);
        p.ShadowSize = 0;
        return p;
    }

    /// <summary>Puts <paramref name="go"/> where the ground point <paramref name="ground"/> is on the map.</summary>
    void Pin(GameObject go, Vector2 ground, float px, Vector2? pivot = null)
    {
        var m = (ground - centre) * scale;
        // The map's x runs with the world's −x so that, heading north (+z), the right-hand side is on the right.
        go.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0.5f), pivot ?? new Vector2(0.5f, 0.5f), new Vector2(-m.X, -m.Y), new Vector2(px, px));
    }
}
