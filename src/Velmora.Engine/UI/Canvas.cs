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
/// <item>the player's interface scale (<see cref="UiSystem.InterfaceScale"/>) multiplies the scale: at 150 % every
/// reference pixel is half as large again and the canvas is two thirds of the reference size; a box that would then
/// no longer fit is drawn smaller, as a whole, where its layout asks for it (<see cref="UiRect.FitsParent"/>,
/// <see cref="UiRect.MinSize"/>).</item>
/// </list>
/// Canvases draw over the 3D view in <see cref="SortOrder"/> (higher on top); the top-most one wins the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels at the interface
    /// scale <paramref name="interfaceScale"/>.</summary>
    public static float ScaleFor(Vector2 screen, float interfaceScale = 1f)
    {
        if (!(screen.X > 0) || !(screen.Y > 0)) return 1f; // minimized or unknown: lay out at the reference size
        return MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight) * UiSystem.CleanScale(interfaceScale);
    }

    /// <summary>The canvas size in reference pixels for a window of <paramref name="screen"/> pixels.</summary>
    public static Vector2 ReferenceSizeFor(Vector2 screen, float interfaceScale = 1f)
    {
        if (!(screen.X > 0) || !(screen.Y > 0)) return new Vector2(ReferenceWidth, ReferenceHeight);
        return screen / ScaleFor(screen, interfaceScale);
    }

    /// <summary>Window size the canvas lays out for (the engine's input screen size; 1280×720 when in no scene).</summary>
    public Vector2 ScreenSize => GameObject?.Scene?.Engine.Input.ScreenSize ?? new Vector2(ReferenceWidth, ReferenceHeight);
    /// <summary>The player's interface scale in force (1 when in no scene).</summary>
    public float InterfaceScale => GameObject?.Scene?.Engine.Ui.InterfaceScale ?? 1f;
    public float Scale => ScaleFor(ScreenSize, InterfaceScale);
    public Vector2 ReferenceSize => ReferenceSizeFor(ScreenSize, InterfaceScale);
    /// <summary>The whole canvas in reference pixels.</summary>
    public UiBox Box => new(Vector2.Zero, ReferenceSize);

    public Vector2 WindowToReference(Vector2 window) => window / Scale;
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale;
}
