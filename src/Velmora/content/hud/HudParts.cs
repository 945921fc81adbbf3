/*
 * Carries the pieces of one built HUD as a single object; since the properties are required and
 * init-only, a builder must supply the whole set in one object initializer, and no reference can
 * be swapped afterwards, though the objects behind them can still change.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.content.hud;

/// <summary>What the gameplay HUD builder made (tests and the scene builder reach the pieces through it).</summary>
public sealed class HudParts
{
    public required level.GameManager GameManager { get; init; }
    public required view.CameraChange CameraChange { get; init; }
    public required view.DashboardView DashboardView { get; init; }
    public required view.Controls Controls { get; init; }
    public required GameObject Canvas { get; init; }
    public required GameObject ControlsRoot { get; init; }
    public required Text HitsLabel { get; init; }
    /// <summary>
    /// Callers can't add or remove handlers through this type, but the components listed stay
    /// mutable.
    /// </summary>
    public required IReadOnlyList<level.PlayerCollision> Handlers { get; init; }
    public required GameObject FadePanel { get; init; }
    public required GameObject CutSceneBars { get; init; }
    public required GameObject AnimCam { get; init; }
    public required GameObject SchemePanel { get; init; }
    public required Speedometer Speedometer { get; init; }
    public required CourseProgressBar Progress { get; init; }
}
