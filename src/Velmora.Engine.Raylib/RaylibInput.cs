using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Copies the window's keyboard, mouse and first gamepad into the engine's input before each frame, and turns the
/// left mouse button into immediate-mode GUI events (press, release, drag; window pixels). Keys change only on a
/// real press or release, so a key held down by a scenario step stays down until the player lets go of it.
/// Main thread, window open.
/// </summary>
public sealed class RaylibInput
{
    static readonly (KeyboardKey From, Key To)[] Keys =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.C, Key.C), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R), (KeyboardKey.H, Key.H),
        (KeyboardKey.V, Key.V), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.LeftShift),
    };

    static readonly (GamepadButton From, PadButton To)[] Buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    };

    /// <summary>Stick movement below this is read as none.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    bool leftTriggerSeen, rightTriggerSeen;

    /// <summary>Reads the window's input into <paramref name="input"/> and appends this frame's GUI events.</summary>
    public void Poll(InputState input, List<GuiEvent> gui)
    {
        foreach (var (from, to) in Keys)
        {
            if (RL.IsKeyPressed(from)) input.SetKey(to, true);
            else if (RL.IsKeyReleased(from) && !AnyOtherDown(from, to)) input.SetKey(to, false);
        }

        var pos = RL.GetMousePosition();
        var delta = RL.GetMouseDelta();
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        input.MousePosition = pos;
        input.MouseDelta = delta;
        input.MouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        input.MouseRightDown = RL.IsMouseButtonDown(MouseButton.Right);
        input.MousePressed = pressed;
        input.MouseReleased = released;
        input.MouseWheel = RL.GetMouseWheelMove();
        if (pressed) gui.Add(new GuiEvent(GuiEventType.MouseDown, pos, Vector2.Zero));
        else if (input.MouseDown && delta != Vector2.Zero) gui.Add(new GuiEvent(GuiEventType.MouseDrag, pos, delta));
        if (released) gui.Add(new GuiEvent(GuiEventType.MouseUp, pos, delta));

        input.ScreenSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        input.Focused = RL.IsWindowFocused();

        bool pad = RL.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
            var look = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX), RL.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.RightStick = look.Length() < StickDeadZone ? Vector2.Zero : look;
            input.LeftTrigger = Trigger(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref leftTriggerSeen);
            input.RightTrigger = Trigger(RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref rightTriggerSeen);
            foreach (var (from, to) in Buttons) input.SetPad(to, RL.IsGamepadButtonDown(0, from));
        }
        else
        {
            input.LeftStick = Vector2.Zero; input.RightStick = Vector2.Zero; input.LeftTrigger = 0; input.RightTrigger = 0;
            foreach (var (_, to) in Buttons) input.SetPad(to, false);
        }
    }

    /// <summary>Both Enter keys and both Shift keys feed one engine key: it stays down while either is held.</summary>
    static bool AnyOtherDown(KeyboardKey from, Key to)
    {
        foreach (var (f, t) in Keys)
            if (t == to && f != from && RL.IsKeyDown(f)) return true;
        return false;
    }

    /// <summary>Triggers rest at −1 and reach +1 fully pressed; a pad that never moved its trigger reads 0.</summary>
    static float Trigger(float raw, ref bool seen)
    {
        if (raw != 0) seen = true;
        return seen ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
