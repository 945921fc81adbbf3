using Velmora.Engine.Input;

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
    public const string Accelerate = "accelerate";
    public const string Brake = "brake";
    public const string SteerLeft = "steer-left";
    public const string SteerRight = "steer-right";
    public const string Handbrake = "handbrake";
    public const string Camera = "camera";
    public const string Dashboard = "dashboard";
    public const string Pause = "pause";

    /// <summary>What each action is called on a settings page, in the order it lists them.</summary>
    public static readonly (string Action, string Title)[] Titles =
    {
        (Accelerate, "Accelerate"), (Brake, "Brake / reverse"), (SteerLeft, "Steer left"), (SteerRight, "Steer right"),
        (Handbrake, "Handbrake"), (Camera, "Change camera"), (Dashboard, "Dashboard"), (Pause, "Pause"),
    };

    /// <summary>The table of <paramref name="input"/>, given the defaults the first time it is asked for.</summary>
    public static InputBindings Of(InputState input)
    {
        var b = input.Bindings;
        if (!b.Has(Accelerate)) SetDefaults(b);
        return b;
    }

    /// <summary>Defines every action with its defaults: arrows and WASD drive, Space is the handbrake, C and V the
    /// camera and the dashboard, Esc pauses; on the pad RT and LT drive, B is the handbrake, Y the camera, X the
    /// dashboard and Start pauses.</summary>
    public static void SetDefaults(InputBindings b)
    {
        b.SetDefaults(Accelerate, new[] { Key.W, Key.Up }, new[] { PadButton.RightTrigger });
        b.SetDefaults(Brake, new[] { Key.S, Key.Down }, new[] { PadButton.LeftTrigger });
        b.SetDefaults(SteerLeft, new[] { Key.A, Key.Left });
        b.SetDefaults(SteerRight, new[] { Key.D, Key.Right });
        b.SetDefaults(Handbrake, new[] { Key.Space }, new[] { PadButton.East });
        b.SetDefaults(Camera, new[] { Key.C }, new[] { PadButton.North });
        b.SetDefaults(Dashboard, new[] { Key.V }, new[] { PadButton.West });
        b.SetDefaults(Pause, new[] { Key.Escape }, new[] { PadButton.Start });
    }

    /// <summary>"W / ↑" — the bound keys of <paramref name="action"/> as the screen writes them.</summary>
    public static string Keys(InputState input, string action)
        => string.Join(" / ", Of(input).KeysOf(action).Select(InputBindings.Label));

    /// <summary>"RT" — the bound pad buttons of <paramref name="action"/>.</summary>
    public static string Pad(InputState input, string action)
        => string.Join(" / ", Of(input).ButtonsOf(action).Select(InputBindings.Label));
}
