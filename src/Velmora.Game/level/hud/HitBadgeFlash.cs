using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>
/// Flashes the HUD's hits badge when a hit is counted: the badge glows red and its outline lights up, fading over
/// 0.8 s. It watches the hit counter's label, so it flashes exactly when the count is shown, never for a contact
/// that the rules do not count.
/// </summary>
public sealed class HitBadgeFlash : Component
{
    public Panel? badge;
    public Text? count;
    /// <summary>How long a flash lasts, seconds.</summary>
    public float duration = 0.8f;
    /// <summary>The flash's strength now, 1 at a hit, 0 at rest.</summary>
    public float flash;

    string? shown;
    Color restColor, restOutline;
    float restOutlineWidth;

    protected override void Start()
    {
        if (badge != null) { restColor = badge.Color; restOutline = badge.OutlineColor; restOutlineWidth = badge.OutlineWidth; }
        shown = count?.Value;
    }

    protected override void Update()
    {
        if (count != null && count.Value != shown)
        {
            // A new count that is not the reset back to zero.
            if (shown != null && count.Value != "0") flash = 1f;
            shown = count.Value;
        }
        if (badge == null) return;
        if (flash > 0) flash = MathF.Max(0, flash - Clock.DeltaTime / MathF.Max(0.05f, duration));
        float k = flash * flash;
        var hot = new Color(0.85f, 0.12f, 0.1f, 0.95f);
        badge.Color = Color.Lerp(restColor, hot, k);
        badge.OutlineColor = Color.Lerp(restOutline, new Color(1f, 0.85f, 0.4f, 1f), k);
        badge.OutlineWidth = restOutlineWidth + 3f * k;
    }


}
