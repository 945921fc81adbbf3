namespace Velmora.platform;

/// <summary>The window's system clipboard. Only while the game's window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
