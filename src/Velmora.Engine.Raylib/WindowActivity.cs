namespace Velmora.Engine.Raylib;

/// <summary>
/// Whether the game's window is in the background (minimized) and whether it has the focus, from what raylib
/// reports and what the platform says about the window. Either source saying "minimized" puts the game in the
/// background: raylib's flag misses an iconified window under some window managers, and the platform cannot be
/// asked everywhere (null: not known, raylib alone decides). Each change is reported once.
/// </summary>
public sealed class WindowActivity
{
    public bool InBackground { get; private set; }
    public bool Focused { get; private set; } = true;

    public WindowActivity(bool focused = true) { Focused = focused; }

    /// <summary>Takes the latest readings; returns what changed (null where nothing did): the new foreground state
    /// (false: went to the background) and the new focus.</summary>
    public (bool? Foreground, bool? Focus) Update(bool raylibMinimized, bool? platformIconified, bool focused)
    {
        bool background = raylibMinimized || platformIconified == true;
        bool? fg = null, fo = null;
        if (background != InBackground) { InBackground = background; fg = !background; }
        // A minimized window has no focus, whatever is reported for it.
        bool focus = focused && !background;
        if (focus != Focused) { Focused = focus; fo = focus; }
        return (fg, fo);
    }
}
