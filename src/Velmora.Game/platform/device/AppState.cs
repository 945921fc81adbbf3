namespace Velmora.platform.device;

/// <summary>Whether the app is in front of the player or not (window restored or minimized on the desktop).</summary>
public enum AppState { Background, Foreground }
