namespace Velmora.frame;

/// <summary>When the driving view shows its pedals and steering controls.</summary>
public enum OnScreenControls
{
    /// <summary>While the pointer is used; they step aside after a few seconds of driving by keys or a pad.</summary>
    Auto,
    Always,
    Never,
}
