using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Root of an on-screen UI tree. Layouts are written in reference pixels of a 1280×720 screen (origin top-left,
/// y down) and scaled uniformly to the window:
/// <list type="bullet">
/// <item>scale = min(window width / 1280, window height / 720), so a window of 16:9 or wider matches its height
/// (the canvas grows wider than 1280 on wide screens) and a narrower window (4:3, 5:4) matches its width (the canvas
/// grows taller than 720): a 1280×720 layout always fits whole, nothing is cut off;</item>
/// <item>the canvas covers the whole window: <see cref="ReferenceSize"/> = window size / scale, at least 1280×720,
/// so boxes anchored to an edge or corner follow the window's edges and centred boxes stay centred.</item>
/// </list>
/// Canvases draw over the 3D view in <see cref="SortOrder"/> (higher on top); the top-most one wins the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen)
    {
        if (!(screen.X > 0) || !(screen.Y > 0)) return 1f; // minimized or unknown: lay out at the reference size
        return MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);
    }

    /// <summary>The canvas size in reference pixels for a window of <paramref name="screen"/> pixels.</summary>
    public static Vector2 ReferenceSizeFor(Vector2 screen)
    {
        if (!(screen.X > 0) || !(screen.Y > 0)) return new Vector2(ReferenceWidth, ReferenceHeight);
        return screen / ScaleFor(screen);
    }

    /// <summary>Window size the canvas lays out for (the engine's input screen size; 1280×720 when in no scene).</summary>
    public Vector2 ScreenSize => GameObject?.Scene?.Engine.Input.ScreenSize ?? new Vector2(ReferenceWidth, ReferenceHeight);
    public float Scale => ScaleFor(ScreenSize);
    public Vector2 ReferenceSize => ReferenceSizeFor(ScreenSize);
    /// <summary>The whole canvas in reference pixels.</summary>
    public UiBox Box => new(Vector2.Zero, ReferenceSize);

    public Vector2 WindowToReference(Vector2 window) => window / Scale;
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale;
}
