using Velmora.Engine.Input;
using Velmora.platform.vehiclekit;

namespace Velmora.view;

/// <summary>
/// The driving and camera actions and their default keys and pad buttons: the game's binding table, kept on the
/// engine's input (<see cref="InputState.Bindings"/>). Everything that drives the bus, switches the view or pauses
/// reads its keys through here, so a settings page that rebinds (<see cref="InputBindings.TryBindKey"/>) and stores
/// the table (<see cref="InputBindings.Save"/>/<see cref="InputBindings.Load"/>) changes them everywhere at once. The
/// analogue controls (stick, triggers) always work besides the bound buttons.
/// </summary>
public static class ControlBindings
{
    public const string Accelerate = DrivingKeys.Accelerate;
    public const string Brake = DrivingKeys.Brake;
    public const string SteerLeft = DrivingKeys.SteerLeft;
    public const string SteerRight = DrivingKeys.SteerRight;
    public const string Handbrake = DrivingKeys.Handbrake;
    public const string Camera = "camera";
    public const string Dashboard = "dashboard";
    public const string Pause = "pause";
    public const string Doors = "doors";
    public const string Horn = "horn";
    public const string IndicateLeft = "indicate-left";
    public const string IndicateRight = "indicate-right";

    /// <summary>What each action is called on a settings page, in the order it lists them.</summary>
    public static readonly (string Action, string Title)[] Titles =
    {
        (Accelerate, "Accelerate"), (Brake, "Brake / reverse"), (SteerLeft, "Steer left"), (SteerRight, "Steer right"),
        (Handbrake, "Handbrake"), (Horn, "Horn"), (IndicateLeft, "Indicate left"), (IndicateRight, "Indicate right"),
        (Doors, "Doors"), (Camera, "Change camera"), (Dashboard, "Dashboard"), (Pause, "Pause"),
    };

    /// <summary>The table of <paramref name="input"/>, given the defaults the first time it is asked for.</summary>
    public static InputBindings Of(InputState input)
    {
        var b = input.Bindings;
        if (!b.Has(Accelerate)) DrivingKeys.SetDefaults(b);    // a bus may have asked for its own actions first
        if (!b.Has(Pause)) SetViewDefaults(b);
        return b;
    }

    /// <summary>Defines every action with its defaults: the driving actions of <see cref="DrivingKeys"/>, then C and V
    /// the camera and the dashboard, Esc pauses, E the doors, H the horn, Q and R the left and right indicators; on
    /// the pad Y the camera, X the dashboard, Start pauses, the left shoulder the doors, the right stick pressed in the
    /// horn and the D-pad's left and right the indicators.</summary>
    public static void SetDefaults(InputBindings b)
    {
        DrivingKeys.SetDefaults(b);
        SetViewDefaults(b);
    }

    static void SetViewDefaults(InputBindings b)
    {
        b.SetDefaults(Camera, new[] { Key.C }, new[] { PadButton.North });
        b.SetDefaults(Dashboard, new[] { Key.V }, new[] { PadButton.West });
        b.SetDefaults(Pause, new[] { Key.Escape }, new[] { PadButton.Start });
        b.SetDefaults(Doors, new[] { Key.E }, new[] { PadButton.LeftShoulder });
        b.SetDefaults(Horn, new[] { Key.H }, new[] { PadButton.RightStickPress });
        b.SetDefaults(IndicateLeft, new[] { Key.Q }, new[] { PadButton.DPadLeft });
        b.SetDefaults(IndicateRight, new[] { Key.R }, new[] { PadButton.DPadRight });
    }

    /// <summary>"W / ↑" — the bound keys of <paramref name="action"/> as the screen writes them.</summary>
    public static string Keys(InputState input, string action)
        => string.Join(" / ", Of(input).KeysOf(action).Select(InputBindings.Label));

    /// <summary>"RT" — the bound pad buttons of <paramref name="action"/>.</summary>
    public static string Pad(InputState input, string action)
        => string.Join(" / ", Of(input).ButtonsOf(action).Select(InputBindings.Label));
}
