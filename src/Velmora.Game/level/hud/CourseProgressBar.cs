/*
 * Measures progress by straight-line distance to the finish object, not along the road. Update
 * waits for an active bus, finds the finish by its tag, and fixes the start at the bus's position
 * on the first frame that has both. The result then drives the bar and the marker.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>How far the bus has come toward the finish line of the level, as a bar that fills from the left.</summary>
public sealed class CourseProgressBar : Component
{
    public ProgressBar? bar;
    public GameObject? marker;
    public float progress;
    /// <summary>Inner width of the bar in reference pixels.</summary>
    public float width = 260f;
    GameObject? finish;
    Vector3? start;
    float nextLook;

    protected override void Update()
    {
        var bus = LevelManager.instance?.player;
        if (bus == null || !bus.ActiveInHierarchy) return;
        if (finish == null || finish.IsDestroyed)
        {
            // Limits the walk over the scene's objects to one per half second while no finish is
            // found.
            if (Clock.Time < nextLook) return;
            nextLook = Clock.Time + 0.5f;
            finish = FindFinish();
            if (finish == null) return;
        }
        var here = bus.Transform.Position;
        start ??= here;
        float total = Vector3.Distance(start.Value, finish.Transform.Position);
        float left = Vector3.Distance(here, finish.Transform.Position);
        // Progress never falls: with total 200, left 50 gives 0.75, and backing off to left 80
        // (0.6) keeps 0.75.
        if (total > 0.01f) progress = Math.Max(progress, Math.Clamp(1f - left / total, 0f, 1f));
        if (!finish.ActiveInHierarchy) progress = 1f;
        if (bar != null) bar.Value = progress;
        if (marker != null)
            marker.GetComponent<UiRect>()!.Pin(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(progress * width, 0), new Vector2(30, 30));
    }

    GameObject? FindFinish()
    {
        var scene = GameObject.Scene;
        foreach (var o in scene.AllObjects())
            if (o.Tag == "finishline" && o.ActiveInHierarchy) return o;
        return null;
    }
}
