using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.view;
using Velmora.view.cameras;

namespace Velmora.level.hud;

/// <summary>What <see cref="GamePlayHud.Build"/> made: the run controller, the camera cycle, the dashboard view and
/// the HUD's pieces that the buses' trigger handlers and the tests reach.</summary>
public sealed class HudParts
{
    public required GameManager GameManager { get; init; }
    public required CameraChange CameraChange { get; init; }
    public required DashboardView DashboardView { get; init; }
    public required Controls Controls { get; init; }
    public required GameObject Canvas { get; init; }
    /// <summary>The driving controls, hidden by the end-of-level sequences.</summary>
    public required GameObject ControlsRoot { get; init; }
    public required Text HitsLabel { get; init; }
    /// <summary>The end-of-level fade.</summary>
    public required GameObject FadePanel { get; init; }
    public required GameObject CutSceneBars { get; init; }
    public required GameObject AnimCam { get; init; }
    public required GameObject SchemePanel { get; init; }
    public required Speedometer Speedometer { get; init; }
    public required CourseProgressBar Progress { get; init; }
    public required RunTimerDisplay RunTimer { get; init; }
    public required CourseMap CourseMap { get; init; }
    /// <summary>The cues of the fail and finish sequences.</summary>
    public required GameObject FailSound { get; init; }
    public required GameObject FinishSound { get; init; }
    /// <summary>The pedals and steering controls, and what shows and hides them.</summary>
    public required GameObject DrivingControls { get; init; }
    public required DrivingControlsShown DrivingControlsShown { get; init; }
    public required SoundCaptions Captions { get; init; }
}
