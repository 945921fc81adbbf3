/*
 * Builds the left and right indicator arrows on the speedometer's dial. BuildSpeedometer calls it
 * once the face and figures exist, and the IndicatorLamps component on the dial holds both images.
 */
using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>The indicator arrows at the speedometer's upper corners (<see cref="IndicatorLamps"/>).</summary>
    static IndicatorLamps BuildIndicatorLamps(GameObject dial)
    {
        Image Arrow(string name, Vector2 corner, Icon icon)
        {
            // The corner is the anchor of the arrow's centre: 0.06 of the 176-unit dial is about
            // 10.6 units in.
            var box = Box(dial, name, corner, Mid, Vector2.Zero, new Vector2(44, 44));
            var img = box.AddComponent<Image>();
            img.Color = Color.Clear; img.Icon = icon; img.IconScale = 0.9f; img.IconColor = IndicatorLamps.Dark;
            return img;
        }
        var lamps = dial.AddComponent<IndicatorLamps>();
        lamps.left = Arrow("IndicatorArrowLeft", new Vector2(0.06f, 0.06f), GameIcons.ArrowLeft);
        lamps.right = Arrow("IndicatorArrowRight", new Vector2(0.94f, 0.06f), GameIcons.ArrowRight);
        return lamps;
    }
}
