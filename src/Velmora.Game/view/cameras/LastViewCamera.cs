using Velmora.Engine.Core;

namespace Velmora.view.cameras;

/// <summary>
/// A camera below every other that keeps the last pose of the follow camera, so the screens that switch the follow
/// camera off (pause, complete, fail) show the road where the bus stopped instead of an empty frame.
/// </summary>
public sealed class LastViewCamera : Component
{
    /// <summary>The follow camera's object (or an object above it).</summary>
    public GameObject? follow;

    protected override void LateUpdate()
    {
        if (follow == null || !follow.ActiveInHierarchy) return;
        var cam = follow.GetComponentInChildren<Engine.Render.Camera>();
        if (cam == null) return;
        Transform.Position = cam.Transform.Position;
        Transform.Rotation = cam.Transform.Rotation;
        var own = GameObject.GetComponent<Engine.Render.Camera>();
        if (own != null) own.FieldOfView = cam.FieldOfView;
    }
}
