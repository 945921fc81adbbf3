using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>Keys the game reads. The windowed host maps its keyboard to these.</summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Escape, Enter, F11, C, P, R, H, V, Tab, Backspace, LeftShift,
}

/// <summary>Gamepad buttons the game reads.</summary>
public enum PadButton { South, East, West, North, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight }

/// <summary>
/// Input of the current frame: keyboard, mouse, gamepad and a touch-like pointer. The windowed host fills it from
/// the window before each frame; headless runs and scenario files set it directly. "Pressed"/"released" are true
/// for the one frame in which the change happened. Main thread.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> down = new(), pressed = new(), released = new();
    readonly HashSet<PadButton> padDown = new(), padPressed = new();

    readonly HashSet<Key> forced = new();

    public bool GetKey(Key k) => down.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);

    /// <summary>Sets a key's state; a change counts as pressed or released this frame. Keys held by a
    /// scenario (<see cref="HoldKey"/>) stay down whatever the keyboard says.</summary>
    public void SetKey(Key k, bool isDown)
    {
        if (!isDown && forced.Contains(k)) return;
        if (isDown) { if (down.Add(k)) pressed.Add(k); }
        else if (down.Remove(k)) released.Add(k);
    }

    public IEnumerable<Key> KeysDown => down;

    /// <summary>Holds a key down (or lets it go) on behalf of a scenario, over the real keyboard.</summary>
    public void HoldKey(Key k, bool hold)
    {
        if (hold) { forced.Add(k); SetKey(k, true); }
        else { forced.Remove(k); SetKey(k, false); }
    }

    // ---- mouse (window pixels, origin top-left) ----
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement this frame in pixels.</summary>
    public Vector2 MouseDelta { get; set; }
    public bool MouseDown { get; set; }
    /// <summary>The right mouse button is held (camera orbit).</summary>
    public bool MouseRightDown { get; set; }
    public bool MousePressed { get; set; }
    public bool MouseReleased { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>Size of the window (or of the virtual screen, headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether the device is a touch-first mobile platform. The desktop is not.</summary>
    public bool IsMobilePlatform => false;
    /// <summary>Touches down; the desktop reports none.</summary>
    public int TouchCount => 0;

    // ---- gamepad ----
    public bool GamepadConnected { get; set; }
    public Vector2 LeftStick { get; set; }
    /// <summary>Right stick, −1..1 each way (camera orbit).</summary>
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool GetPad(PadButton b) => padDown.Contains(b);
    public bool GetPadDown(PadButton b) => padPressed.Contains(b);
    public void SetPad(PadButton b, bool isDown)
    {
        if (isDown) { if (padDown.Add(b)) padPressed.Add(b); }
        else padDown.Remove(b);
    }

    /// <summary>Named axes: "Mouse X" and "Mouse Y" are the mouse movement this frame, scaled as a pointer axis
    /// (pixels × 0.1, up positive), "Horizontal" and "Vertical" the keyboard and stick.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => -MouseDelta.Y * 0.1f,
        "Horizontal" => Math.Clamp((GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0) + LeftStick.X, -1f, 1f),
        "Vertical" => Math.Clamp((GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0) - LeftStick.Y, -1f, 1f),
        _ => 0f,
    };

    /// <summary>The window has input focus.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Ends the frame: one-frame flags are cleared.</summary>
    internal void EndFrame()
    {
        pressed.Clear(); released.Clear(); padPressed.Clear();
        MousePressed = false; MouseReleased = false; MouseDelta = Vector2.Zero; MouseWheel = 0;
    }
}
