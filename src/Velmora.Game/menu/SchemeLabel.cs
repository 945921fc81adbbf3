using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;

namespace Velmora.menu;

/// <summary>Shows the name of the control scheme in force ("BUTTONS", "TILT", "STEERING WHEEL").</summary>
public sealed class SchemeLabel : Component
{
    public Text? text;

    /// <summary>The name of <paramref name="mode"/> as the settings page writes it.</summary>
    public static string NameOf(MobileInputMode mode) => mode switch
    {
        MobileInputMode.Tilt => "TILT",
        MobileInputMode.SteeringWheel => "STEERING WHEEL",
        MobileInputMode.Joystick => "STICK",
        _ => "BUTTONS",
    };

    protected override void LateUpdate()
    {
        if (text != null) text.Value = NameOf(VehicleKit.Mode);
    }

    /// <summary>The "Control scheme" row at the top of a settings page's controls tab: the scheme in force and a
    /// button that opens the choice (<paramref name="choose"/>). Returns the rows it took.</summary>
    public static int BuildRow(GameObject tab, Action choose)
    {
        var row = SettingsPageBuilder.Row(tab, "SchemeRow", "Control scheme", art.GameIcons.Buttons, 0);
        var value = ui.UiKit.Label(row, "SchemeValue", NameOf(VehicleKit.Mode), 22, UiPlace.Right(184, 146, 40), color: ui.UiKit.Theme.Yellow);
        row.AddComponent(new SchemeLabel { text = value });
        ui.UiKit.Button(row, "ChooseSchemeButton", "CHOOSE", art.GameIcons.Settings, UiPlace.Right(14, 160, 52), choose, ui.UiKit.ButtonStyle.Primary);
        return 1;
    }
}
