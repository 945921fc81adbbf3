using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>
/// The indicator lamps of the HUD, a pair of arrows over the speedometer: the arrow of the side the bus is indicating
/// blinks with its lamps on the model; both stay dark otherwise (and whenever no bus is in play).
/// </summary>
public sealed class IndicatorLamps : Component
{
    public Image? left, right;

    public static readonly Color Lit = Color.FromHex(0xffa01e), Dark = new(1, 1, 1, 0.16f);

    protected override void LateUpdate()
    {
        var bus = LevelManager.instance?.player;
        var ind = bus != null && bus.ActiveInHierarchy ? bus.GetComponent<BusIndicators>() : null;
        bool lit = ind is { Lit: true };
        Show(left, lit && ind!.Side == IndicatorSide.Left);
        Show(right, lit && ind!.Side == IndicatorSide.Right);
    }

    static void Show(Image? arrow, bool on)
    {
        if (arrow != null) arrow.IconColor = on ? Lit : Dark;
    }
}
