using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.view;

namespace Velmora.level.hud;

/// <summary>
/// The HUD's stop line, under the course progress: the next stop and how far it is, what to do there ("open the
/// doors", "boarding"), and the passengers carried; and the on-screen DOORS button, shown near a stop or while the
/// doors are open. Hidden on a course without stops.
/// </summary>
public sealed class StopLine : Component
{
    public GameObject? line;
    public Text? title, detail, carried;
    public GameObject? doorsButton;

    BusStops? stops;
    float nextLook;

    /// <summary>How near a stop the DOORS button appears, metres before it.</summary>
    public const float ButtonFrom = 40f;

    protected override void Update()
    {
        if (stops == null || !stops.IsActiveAndEnabled)
        {
            stops = null;
            if (Clock.Time >= nextLook)
            {
                nextLook = Clock.Time + 0.5f;
                stops = Engine.FindComponent<BusStops>();
            }
        }
        bool show = stops != null && stops.total > 0;
        line?.SetActive(show);
        if (!show)
        {
            doorsButton?.SetActive(false);
            return;
        }
        var s = stops!;
        var doors = LevelManager.instance?.player?.GetComponent<buses.BusDoors>();
        var next = s.Next;
        string doorKey = ControlBindings.Of(Engine.Input).KeyLabel(ControlBindings.Doors);
        if (title != null) title.Value = next != null ? "NEXT STOP" : "ALL STOPS DONE";
        if (detail != null)
        {
            detail.Value = s.Boarding ? "Boarding…"
                : s.AtStop && doors is { Wanted: false } ? $"Open the doors: {doorKey}"
                : next != null ? $"{next.Name} · {Math.Max(0, (int)MathF.Round(s.NextDistance))} m"
                : s.missed > 0 ? $"{s.missed} missed" : "On to the finish";
        }
        if (carried != null) carried.Value = s.passengers.ToString();
        bool near = next != null && s.NextDistance < ButtonFrom && s.NextDistance > -BusStops.MissedPast;
        doorsButton?.SetActive(near || s.AtStop || (doors?.Wanted ?? false));
    }
}
