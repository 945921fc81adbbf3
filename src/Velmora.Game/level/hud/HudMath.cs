using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>Maps window pixels to the HUD's 1280×720 reference canvas (scaled to fit, centred).</summary>
public static class HudMath
{
    public static Vector2 ToReference(Vector2 windowPixel, Vector2 screenSize)
    {
        float scale = MathF.Min(screenSize.X / Canvas.ReferenceWidth, screenSize.Y / Canvas.ReferenceHeight);
        if (scale <= 0) return windowPixel;
        var origin = (screenSize - new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) * scale) / 2;
        return (windowPixel - origin) / scale;
    }
}
