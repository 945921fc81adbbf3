using Velmora.Engine.Core;

namespace Velmora.view.cameras;

/// <summary>Shows another object while its own object is active, and hides it again when that goes.</summary>
public sealed class ShowWhileActive : Component
{
    public GameObject? other;

    protected override void OnEnable() => other?.SetActive(true);
    protected override void OnDisable() => other?.SetActive(false);
}
