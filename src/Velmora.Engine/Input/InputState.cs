using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Input;

/// <summary>
/// Input of the current frame: keyboard, mouse, gamepad and a touch-like pointer. The windowed host hands over
/// every press and release it saw since the last frame (<see cref="QueueKey"/>, <see cref="QueuePad"/>,
/// <see cref="QueueMouseButton"/>) and sets the pointer position, sticks and triggers; headless runs and scenario
/// files queue events or set the state directly. "Pressed"/"released" are true for the one frame in which the change
/// happened. Main thread.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> down = new(), pressed = new(), released = new();
    readonly HashSet<PadButton> padDown = new(), padPressed = new(), padReleased = new();
    readonly List<InputEvent> queue = new();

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
    /// <summary>Keys that went down this frame.</summary>
    public IEnumerable<Key> KeysPressed => pressed;
    /// <summary>A key or a pad button went down this frame.</summary>
    internal bool AnyPressed => pressed.Count > 0 || padPressed.Count > 0;

    /// <summary>Holds a key down (or lets it go) on behalf of a scenario, over the real keyboard.</summary>
    public void HoldKey(Key k, bool hold)
    {
        if (hold) { forced.Add(k); SetKey(k, true); }
        else { forced.Remove(k); SetKey(k, false); }
    }

    // ---- events between frames ----

    /// <summary>A key went down or up since the last frame (window callbacks, a scenario's tap).</summary>
    public void QueueKey(Key k, bool isDown) { if (k != Key.None) queue.Add(new InputEvent(InputDevice.Key, (int)k, isDown)); }
    /// <summary>A gamepad button went down or up since the last frame.</summary>
    public void QueuePad(PadButton b, bool isDown) => queue.Add(new InputEvent(InputDevice.Pad, (int)b, isDown));
    /// <summary>A mouse button went down or up since the last frame.</summary>
    public void QueueMouseButton(PointerButton b, bool isDown) => queue.Add(new InputEvent(InputDevice.Mouse, (int)b, isDown));

    /// <summary>Events waiting for the next frame.</summary>
    public int QueuedEvents => queue.Count;

    /// <summary>
    /// Frame step 0: applies the events queued since the last frame, in order. A control that was pressed and let
    /// go again before this frame began is seen pressed (and down) in this frame and released in the next, so no
    /// press is ever lost however short it was: its release, and whatever else that control did after it, waits one
    /// frame. Left-button presses and releases are also handed to the GUI events of the frame.
    /// </summary>
    internal void BeginFrame(List<GuiEvent> gui)
    {
        if (queue.Count == 0) return;
        var batch = queue.ToArray();
        queue.Clear();
        var pressedNow = new HashSet<(InputDevice, int)>();
        var waiting = new HashSet<(InputDevice, int)>();
        foreach (var e in batch)
        {
            var id = (e.Device, e.Code);
            if (waiting.Contains(id) || (!e.Down && pressedNow.Contains(id)))
            {
                waiting.Add(id);
                queue.Add(e);
                continue;
            }
            if (e.Down) pressedNow.Add(id);
            Apply(e, gui);
        }
    }

    void Apply(InputEvent e, List<GuiEvent> gui)
    {
        switch (e.Device)
        {
            case InputDevice.Key: SetKey((Key)e.Code, e.Down); break;
            case InputDevice.Pad: SetPad((PadButton)e.Code, e.Down); break;
            case InputDevice.Mouse:
                switch ((PointerButton)e.Code)
                {
                    case PointerButton.Left:
                        if (e.Down == MouseDown) break;
                        MouseDown = e.Down;
                        if (e.Down) MousePressed = true; else MouseReleased = true;
                        gui.Add(new GuiEvent(e.Down ? GuiEventType.MouseDown : GuiEventType.MouseUp, MousePosition, Vector2.Zero));
                        break;
                    case PointerButton.Right:
                        if (e.Down == MouseRightDown) break;
                        MouseRightDown = e.Down;
                        if (e.Down) MouseRightPressed = true; else MouseRightReleased = true;
                        break;
                    case PointerButton.Middle: MouseMiddleDown = e.Down; break;
                }
                break;
        }
    }

    // ---- mouse (window pixels, origin top-left) ----
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement this frame in pixels.</summary>
    public Vector2 MouseDelta { get; set; }
    public bool MouseDown { get; set; }
    /// <summary>The right mouse button is held (the brake where no control is under the pointer).</summary>
    public bool MouseRightDown { get; set; }
    /// <summary>The right mouse button went down / up this frame.</summary>
    public bool MouseRightPressed { get; set; }
    public bool MouseRightReleased { get; set; }
    /// <summary>The middle mouse button (the wheel pressed) is held: dragged, it turns the camera round the bus.</summary>
    public bool MouseMiddleDown { get; set; }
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
    /// <summary>Pad buttons that went down this frame.</summary>
    public IEnumerable<PadButton> PadButtonsPressed => padPressed;
    public bool GetPad(PadButton b) => padDown.Contains(b);
    public bool GetPadDown(PadButton b) => padPressed.Contains(b);
    public bool GetPadUp(PadButton b) => padReleased.Contains(b);
    public void SetPad(PadButton b, bool isDown)
    {
        if (isDown) { if (padDown.Add(b)) padPressed.Add(b); }
        else if (padDown.Remove(b)) padReleased.Add(b);
    }

    /// <summary>What the driving and camera actions are bound to (the game fills it at start; a settings page may
    /// change and store it). Lives as long as the engine.</summary>
    public InputBindings Bindings { get; } = new();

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
        pressed.Clear(); released.Clear(); padPressed.Clear(); padReleased.Clear();
        MousePressed = false; MouseReleased = false; MouseRightPressed = false; MouseRightReleased = false; MouseDelta = Vector2.Zero; MouseWheel = 0;
    }

    enum InputDevice { Key, Pad, Mouse }
    readonly record struct InputEvent(InputDevice Device, int Code, bool Down);
}
