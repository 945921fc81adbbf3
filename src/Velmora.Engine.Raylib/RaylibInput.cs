using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Hands the window's keyboard, mouse and first gamepad to the engine's input before each frame: every key and
/// mouse-button press and release since the last frame goes into the engine's queue in order (heard through <see
/// cref="WindowEventHook"/> where it could be installed, so a tap shorter than a frame is never lost; else from
/// raylib's state, where raylib's queue of pressed keys still catches a short key tap), gamepad buttons as they
/// change from one poll to the next, and mouse drags as GUI events. Keys change only on a real press or release, so
/// a key held down by a scenario step stays down until the player lets go of it. <see cref="LoadGamepadMappings"/>
/// reads a community mapping file. Main thread, window open.
/// </summary>
public sealed class RaylibInput
{
    static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();

    static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.LeftShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.LeftControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.LeftAlt),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave),
        };
        for (char c = 'A'; c <= 'Z'; c++) list.Add((KeyboardKey.A + (c - 'A'), Enum.Parse<Key>(c.ToString())));
        for (int d = 0; d <= 9; d++) list.Add((KeyboardKey.Zero + d, Key.D0 + d));
        for (int n = 1; n <= 12; n++) list.Add((KeyboardKey.F1 + (n - 1), Enum.Parse<Key>("F" + n)));
        return list.ToArray();
    }

    static readonly Dictionary<int, Key> KeyOf = Keys.ToDictionary(k => (int)k.From, k => k.To);

    static readonly (GamepadButton From, PadButton To)[] Buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.RightThumb, PadButton.RightStickPress),
    };

    /// <summary>Stick movement below this is read as none.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    bool leftTriggerSeen, rightTriggerSeen, hookTried;
    readonly HashSet<int> physicalDown = new();
    readonly HashSet<PadButton> padWasDown = new();
    readonly HashSet<Key> tapped = new();

    /// <summary>True when every window event is heard (see <see cref="WindowEventHook"/>).</summary>
    public bool HearsEveryEvent => WindowEventHook.Installed;
    /// <summary>Why not, when <see cref="HearsEveryEvent"/> is false.</summary>
    public string? HookProblem => WindowEventHook.Problem;

    /// <summary>Whether <paramref name="key"/> went down since the previous poll (window keys such as F11 and F12).</summary>
    public bool WentDown(Key key) => tapped.Contains(key);

    /// <summary>Reads the window's input into <paramref name="input"/> and appends this frame's GUI drag events.</summary>
    public void Poll(InputState input, List<GuiEvent> gui)
    {
        if (!hookTried) { hookTried = true; WindowEventHook.Install(); }
        bool heard = WindowEventHook.Installed;
        tapped.Clear();
        if (heard) QueueHeardEvents(input);
        else QueuePolledState(input);

        var pos = RL.GetMousePosition();
        var delta = RL.GetMouseDelta();
        input.MousePosition = pos;
        input.MouseDelta = delta;
        input.MouseWheel = RL.GetMouseWheelMove();
        if (input.MouseDown && delta != Vector2.Zero) gui.Add(new GuiEvent(GuiEventType.MouseDrag, pos, delta));

        input.ScreenSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        input.Focused = RL.IsWindowFocused();

        bool pad = RL.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        var nowDown = new HashSet<PadButton>();
        if (pad)
        {
            var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
            var look = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX), RL.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.RightStick = look.Length() < StickDeadZone ? Vector2.Zero : look;
            input.LeftTrigger = Trigger(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref leftTriggerSeen);
            input.RightTrigger = Trigger(RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref rightTriggerSeen);
            foreach (var (from, to) in Buttons) if (RL.IsGamepadButtonDown(0, from)) nowDown.Add(to);
            if (input.LeftTrigger > 0.5f) nowDown.Add(PadButton.LeftTrigger);
            if (input.RightTrigger > 0.5f) nowDown.Add(PadButton.RightTrigger);
        }
        else
        {
            input.LeftStick = Vector2.Zero; input.RightStick = Vector2.Zero; input.LeftTrigger = 0; input.RightTrigger = 0;
        }
        // The window layer reads gamepads by polling: a button is seen as it stands at each poll.
        foreach (var b in padWasDown) if (!nowDown.Contains(b)) input.QueuePad(b, false);
        foreach (var b in nowDown) if (!padWasDown.Contains(b)) input.QueuePad(b, true);
        padWasDown.Clear(); padWasDown.UnionWith(nowDown);
    }

    void QueueHeardEvents(InputState input)
    {
        foreach (var e in WindowEventHook.Take())
        {
            if (e.IsMouse)
            {
                if (e.Code == 0) input.QueueMouseButton(PointerButton.Left, e.Down);
                else if (e.Code == 1) input.QueueMouseButton(PointerButton.Right, e.Down);
                else if (e.Code == 2) input.QueueMouseButton(PointerButton.Middle, e.Down);
                continue;
            }
            if (!KeyOf.TryGetValue(e.Code, out var key)) continue;
            if (e.Down)
            {
                physicalDown.Add(e.Code);
                tapped.Add(key);
                input.QueueKey(key, true);
            }
            else
            {
                physicalDown.Remove(e.Code);
                // both Enter keys and both Shift keys feed one engine key: it stays down while either is held
                if (!physicalDown.Any(c => KeyOf.TryGetValue(c, out var other) && other == key)) input.QueueKey(key, false);
            }
        }
    }

    void QueuePolledState(InputState input)
    {
        // raylib's queue of pressed keys keeps a press that was let go before this poll
        var pressedNow = new HashSet<KeyboardKey>();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) pressedNow.Add((KeyboardKey)k);
        foreach (var (from, to) in Keys)
        {
            bool down = RL.IsKeyDown(from);
            if (pressedNow.Contains(from) || RL.IsKeyPressed(from))
            {
                tapped.Add(to);
                input.QueueKey(to, true);
                if (!down && !AnyOtherDown(from, to)) input.QueueKey(to, false);
            }
            else if (RL.IsKeyReleased(from) && !AnyOtherDown(from, to)) input.QueueKey(to, false);
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.QueueMouseButton(PointerButton.Left, true);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.QueueMouseButton(PointerButton.Left, false);
        if (RL.IsMouseButtonPressed(MouseButton.Right)) input.QueueMouseButton(PointerButton.Right, true);
        if (RL.IsMouseButtonReleased(MouseButton.Right)) input.QueueMouseButton(PointerButton.Right, false);
        if (RL.IsMouseButtonPressed(MouseButton.Middle)) input.QueueMouseButton(PointerButton.Middle, true);
        if (RL.IsMouseButtonReleased(MouseButton.Middle)) input.QueueMouseButton(PointerButton.Middle, false);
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

    /// <summary>Gives the window layer the gamepad mappings in <paramref name="path"/> (the community format: one
    /// mapping a line, <c>GUID,name,a:b0,...,platform:Linux,</c>). Lines for other systems, comments and blank lines are
    /// left out. Returns how many mappings were taken, or -1 when the file is missing or unreadable (the built-in
    /// mappings stay). Window open.</summary>
    public static int LoadGamepadMappings(string path, Action<string>? log = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Invoke($"gamepad mappings: cannot read {path}: {e.Message}"); return -1; }
        var lines = GamepadMappings.ForThisSystem(text);
        if (lines.Count == 0) return 0;
        int ok = RL.SetGamepadMappings(string.Join("\n", lines));
        return ok > 0 ? lines.Count : 0;
    }
}
