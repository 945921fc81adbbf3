using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.view.cameras;

namespace Velmora.level.hud;

/// <summary>What the gameplay HUD builder made (tests and the scene builder reach the pieces through it).</summary>
public sealed class HudParts
{
    public required GameManager GameManager { get; init; }
    public required CameraChange CameraChange { get; init; }
    public required DashboardView DashboardView { get; init; }
    public required view.Controls Controls { get; init; }
    public required GameObject Canvas { get; init; }
    public required GameObject ControlsRoot { get; init; }
    public required Text HitsLabel { get; init; }
    public required IReadOnlyList<PlayerCollision> Handlers { get; init; }
    public required GameObject FadePanel { get; init; }
    public required GameObject CutSceneBars { get; init; }
    public required GameObject AnimCam { get; init; }
    public required GameObject SchemePanel { get; init; }
    public required Speedometer Speedometer { get; init; }
    public required CourseProgressBar Progress { get; init; }
}
