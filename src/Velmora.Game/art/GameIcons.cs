/*
 * Registers one drawing delegate per icon with a shared IconSet while the static fields are
 * initialised. Those initialisers run in textual order, so Set has to stay above the icons, which
 * call Add on it. Within a drawing the order of calls is part of the picture: shapes after Erase
 * cut into what is already there, and EndErase returns to adding. Several drawings end while still
 * erasing, so each one relies on starting in adding mode. Speaker and Arrow hold shapes that the
 * drawings call as helpers.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.art;

/// <summary>
/// The game's icons, drawn in code in a unit square (0..1, y down) in white through the engine's
/// <see cref="IIconPainter"/>; UI elements tint and size them. The desktop program hands <see cref="Set"/> to the
/// backend, which paints every icon once when the window opens. A new icon is one more field here (add it at the end
/// so the others keep their places).
/// </summary>
public static class GameIcons
{
    /// <summary>Every icon below, in order.</summary>
    public static readonly IconSet Set = new();

    /// <summary>
    /// A number given to Erase weakens the cut, so the rim and the bar show as fainter marks on the
    /// disc and not as holes.
    /// </summary>
    public static readonly Icon Coin = Set.Add("Coin", p =>
    {
        p.Circle(0.5f, 0.5f, 0.46f);
        p.Erase(0.55f);
        p.Ring(0.5f, 0.5f, 0.33f, 0.38f);
        p.RRect(0.44f, 0.3f, 0.12f, 0.4f, 0.05f);
    });

    public static readonly Icon Lock = Set.Add("Lock", p =>
    {
        // Angles are in degrees and, with y pointing down, run clockwise from the right: 180 to
        // 360 is the upper half, the shackle's arch.
        p.Ring(0.5f, 0.4f, 0.16f, 0.25f, 180, 360);
        // The legs carry on the arch's band, whose radii 0.16 to 0.25 around x 0.5 give 0.25 to
        // 0.34 on the left. They end at y 0.5, inside the body that starts at 0.44, so no gap
        // shows.
        p.Rect(0.25f, 0.4f, 0.09f, 0.1f);
        p.Rect(0.66f, 0.4f, 0.09f, 0.1f);
        p.RRect(0.16f, 0.44f, 0.68f, 0.48f, 0.09f);
        p.Erase();
        p.Circle(0.5f, 0.62f, 0.07f);
        p.Poly(0.46f, 0.64f, 0.54f, 0.64f, 0.57f, 0.8f, 0.43f, 0.8f);
    });

    public static readonly Icon Play = Set.Add("Play", p =>
    {
        p.Poly(0.26f, 0.12f, 0.86f, 0.5f, 0.26f, 0.88f);
    });

    public static readonly Icon Pause = Set.Add("Pause", p =>
    {
        p.RRect(0.2f, 0.14f, 0.2f, 0.72f, 0.05f);
        p.RRect(0.6f, 0.14f, 0.2f, 0.72f, 0.05f);
    });

    public static readonly Icon Settings = Set.Add("Settings", p =>
    {
        // Places eight teeth 45 degrees apart; the position takes radians and the turn takes
        // degrees. Each tooth reaches from radius 0.27 to 0.45, so the disc of radius 0.34 drawn
        // next covers its inner end.
        for (int i = 0; i < 8; i++) p.TurnedRect(0.5f + 0.36f * MathF.Cos(i * MathF.PI / 4), 0.5f + 0.36f * MathF.Sin(i * MathF.PI / 4), 0.16f, 0.18f, i * 45f + 90f);
        p.Circle(0.5f, 0.5f, 0.34f);
        p.Erase();
        p.Circle(0.5f, 0.5f, 0.14f);
    });

    public static readonly Icon Close = Set.Add("Close", p =>
    {
        p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.16f);
        p.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.16f);
    });

    public static readonly Icon Back = Set.Add("Back", p =>
    {
        // 270 to 450 passes through 360 and so draws the right half of the ring, from top to
        // bottom.
        p.Ring(0.5f, 0.55f, 0.22f, 0.34f, 270, 450);
        // The bar continues the ring's upper end: y 0.21 to 0.33 is the centre 0.55 less the radii
        // 0.34 and 0.22. The lower bar matches in the same way.
        p.Rect(0.3f, 0.21f, 0.2f, 0.12f);
        p.Tri(0.08f, 0.27f, 0.34f, 0.06f, 0.34f, 0.48f);
        p.Rect(0.3f, 0.77f, 0.2f, 0.12f);
    });

    public static readonly Icon ArrowLeft = Set.Add("ArrowLeft", p =>
    {
        p.Line(0.66f, 0.14f, 0.3f, 0.5f, 0.18f);
        p.Line(0.3f, 0.5f, 0.66f, 0.86f, 0.18f);
    });

    public static readonly Icon ArrowRight = Set.Add("ArrowRight", p =>
    {
        p.Line(0.34f, 0.14f, 0.7f, 0.5f, 0.18f);
        p.Line(0.7f, 0.5f, 0.34f, 0.86f, 0.18f);
    });

    public static readonly Icon SoundOn = Set.Add("SoundOn", p =>
    {
        Speaker(p);
        // The sound waves share the centre of the cone's open side at x 0.5 and span 50 degrees
        // either side of straight right.
        p.Ring(0.5f, 0.5f, 0.14f, 0.22f, -50, 50);
        p.Ring(0.5f, 0.5f, 0.3f, 0.38f, -50, 50);
    });

    public static readonly Icon SoundOff = Set.Add("SoundOff", p =>
    {
        Speaker(p);
        p.Line(0.62f, 0.36f, 0.88f, 0.64f, 0.09f);
        p.Line(0.88f, 0.36f, 0.62f, 0.64f, 0.09f);
    });

    public static readonly Icon Share = Set.Add("Share", p =>
    {
        p.Line(0.7f, 0.24f, 0.3f, 0.5f, 0.08f);
        p.Line(0.3f, 0.5f, 0.7f, 0.76f, 0.08f);
        p.Circle(0.72f, 0.22f, 0.14f);
        p.Circle(0.28f, 0.5f, 0.14f);
        p.Circle(0.72f, 0.78f, 0.14f);
    });

    public static readonly Icon Star = Set.Add("Star", p =>
    {
        p.Star(0.5f, 0.54f, 0.2f, 0.47f);
    });

    public static readonly Icon Shield = Set.Add("Shield", p =>
    {
        p.Poly(0.5f, 0.06f, 0.86f, 0.2f, 0.84f, 0.5f, 0.5f, 0.94f, 0.16f, 0.5f, 0.14f, 0.2f);
        // The two triangles push the straight lower sides outwards, to y 0.76 at x 0.72 and 0.28,
        // which gives the shield its belly.
        p.Tri(0.84f, 0.5f, 0.72f, 0.76f, 0.5f, 0.94f);
        p.Tri(0.16f, 0.5f, 0.28f, 0.76f, 0.5f, 0.94f);
        p.Erase(0.45f);
        // Traces just the right half, so that side becomes fainter than the left.
        p.Poly(0.5f, 0.06f, 0.86f, 0.2f, 0.84f, 0.5f, 0.72f, 0.76f, 0.5f, 0.94f, 0.5f, 0.06f);
    });

    public static readonly Icon Grid = Set.Add("Grid", p =>
    {
        // Cells of 0.24 at a pitch of 0.3 leave gaps of 0.06, and the last cell ends at 0.92,
        // matching the margin of 0.08.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++) p.RRect(0.08f + x * 0.3f, 0.08f + y * 0.3f, 0.24f, 0.24f, 0.05f);
    });

    public static readonly Icon Camera = Set.Add("Camera", p =>
    {
        p.RRect(0.06f, 0.26f, 0.88f, 0.6f, 0.1f);
        // The hump reaches down to y 0.34, past the body's top at 0.26, so the two join without a
        // seam.
        p.RRect(0.32f, 0.14f, 0.36f, 0.2f, 0.05f);
        p.Erase();
        p.Circle(0.5f, 0.56f, 0.2f);
        p.Erase(1f);
        p.Circle(0.5f, 0.56f, 0.12f);
        p.EndErase();
        p.Erase();
        p.Circle(0.8f, 0.38f, 0.04f);
    });

    public static readonly Icon Dashboard = Set.Add("Dashboard", p =>
    {
        // Sweeps 240 degrees over the top; 390 equals 30, which leaves the gauge open at the
        // bottom between 30 and 150 degrees.
        p.Ring(0.5f, 0.6f, 0.34f, 0.44f, 150, 390);
        p.Line(0.5f, 0.6f, 0.72f, 0.36f, 0.08f);
        p.Circle(0.5f, 0.6f, 0.09f);
        p.RRect(0.34f, 0.8f, 0.32f, 0.1f, 0.04f);
    });

    public static readonly Icon Home = Set.Add("Home", p =>
    {
        p.Tri(0.5f, 0.08f, 0.94f, 0.5f, 0.06f, 0.5f);
        p.Rect(0.18f, 0.46f, 0.64f, 0.44f);
        p.Erase();
        // The door ends at y 0.9, exactly the bottom of the wall, so it opens to the ground.
        p.RRect(0.41f, 0.6f, 0.18f, 0.3f, 0.03f);
    });

    public static readonly Icon Restart = Set.Add("Restart", p =>
    {
        // Leaves the gap at the top, between 220 and 300 degrees; the triangle below sits on the
        // end at -60 degrees as the arrowhead.
        p.Ring(0.5f, 0.52f, 0.24f, 0.36f, -60, 220);
        p.Tri(0.55f, 0.04f, 0.82f, 0.28f, 0.5f, 0.38f);
    });

    public static readonly Icon Next = Set.Add("Next", p =>
    {
        p.Poly(0.16f, 0.14f, 0.66f, 0.5f, 0.16f, 0.86f);
        p.RRect(0.7f, 0.14f, 0.14f, 0.72f, 0.04f);
    });

    public static readonly Icon Gas = Set.Add("Gas", p =>
    {
        p.RRect(0.26f, 0.04f, 0.48f, 0.92f, 0.1f);
        p.Erase(0.45f);
        // Five grooves at a pitch of 0.155 run from y 0.14 to 0.83, within the pedal's 0.04 to
        // 0.96.
        for (int i = 0; i < 5; i++) p.RRect(0.34f, 0.14f + i * 0.155f, 0.32f, 0.07f, 0.03f);
    });

    public static readonly Icon Brake = Set.Add("Brake", p =>
    {
        p.RRect(0.08f, 0.2f, 0.84f, 0.6f, 0.1f);
        p.Erase(0.45f);
        for (int i = 0; i < 4; i++) p.RRect(0.18f + i * 0.17f, 0.3f, 0.1f, 0.4f, 0.03f);
    });

    public static readonly Icon SteerLeft = Set.Add("SteerLeft", p =>
    {
        p.Poly(0.06f, 0.5f, 0.5f, 0.1f, 0.5f, 0.9f);
        p.RRect(0.46f, 0.32f, 0.46f, 0.36f, 0.06f);
    });

    /// <summary>
    /// The mirror image of SteerLeft about x 0.5, so a change to one shape needs the same change in
    /// the other; in both, shaft and head overlap by 0.04.
    /// </summary>
    public static readonly Icon SteerRight = Set.Add("SteerRight", p =>
    {
        p.Poly(0.94f, 0.5f, 0.5f, 0.1f, 0.5f, 0.9f);
        p.RRect(0.08f, 0.32f, 0.46f, 0.36f, 0.06f);
    });

    public static readonly Icon Wheel = Set.Add("Wheel", p =>
    {
        p.Ring(0.5f, 0.5f, 0.34f, 0.46f);
        p.Circle(0.5f, 0.5f, 0.13f);
        // The crossbar's ends lie about 0.342 from the centre, just inside the rim's band, which
        // starts at 0.34.
        p.Line(0.16f, 0.46f, 0.84f, 0.46f, 0.1f);
        p.Line(0.5f, 0.5f, 0.5f, 0.86f, 0.1f);
    });

    public static readonly Icon Tilt = Set.Add("Tilt", p =>
    {
        p.TurnedRect(0.5f, 0.52f, 0.34f, 0.62f, 25f);
        p.Erase(0.4f);
        p.TurnedRect(0.5f, 0.52f, 0.24f, 0.46f, 25f);
        // Without this the two arcs would be cut out of the picture and not drawn. They lie 180
        // degrees apart, on opposite sides of the tilted shape.
        p.EndErase();
        p.Ring(0.5f, 0.52f, 0.4f, 0.46f, 200, 250);
        p.Ring(0.5f, 0.52f, 0.4f, 0.46f, 20, 70);
    });

    public static readonly Icon Buttons = Set.Add("Buttons", p =>
    {
        p.RRect(0.04f, 0.28f, 0.42f, 0.44f, 0.08f);
        p.RRect(0.54f, 0.28f, 0.42f, 0.44f, 0.08f);
        p.Erase();
        p.Tri(0.14f, 0.5f, 0.34f, 0.37f, 0.34f, 0.63f);
        p.Tri(0.86f, 0.5f, 0.66f, 0.37f, 0.66f, 0.63f);
    });

    public static readonly Icon Hand = Set.Add("Hand", p =>
    {
        p.RRect(0.26f, 0.06f, 0.16f, 0.56f, 0.08f);     // pointing finger
        p.RRect(0.42f, 0.34f, 0.14f, 0.32f, 0.07f);
        p.RRect(0.55f, 0.38f, 0.14f, 0.3f, 0.07f);
        p.RRect(0.68f, 0.42f, 0.13f, 0.28f, 0.065f);
        // The fingers end between y 0.62 and 0.7, below the palm's top at 0.5, so they merge with
        // it.
        p.RRect(0.26f, 0.5f, 0.55f, 0.34f, 0.12f);      // palm
        p.Line(0.12f, 0.52f, 0.28f, 0.7f, 0.12f);       // thumb
        p.RRect(0.32f, 0.8f, 0.44f, 0.14f, 0.04f);
    });

    public static readonly Icon Ad = Set.Add("Ad", p =>
    {
        p.RRect(0.04f, 0.16f, 0.92f, 0.68f, 0.1f);
        p.Erase();
        // Five holes along the top and five along the bottom, from x 0.1 to 0.9, give the plate
        // the look of a film strip.
        for (int i = 0; i < 5; i++) { p.Rect(0.1f + i * 0.18f, 0.2f, 0.08f, 0.07f); p.Rect(0.1f + i * 0.18f, 0.73f, 0.08f, 0.07f); }
        p.Poly(0.4f, 0.34f, 0.64f, 0.5f, 0.4f, 0.66f);
    });

    public static readonly Icon Check = Set.Add("Check", p =>
    {
        p.Line(0.14f, 0.52f, 0.4f, 0.78f, 0.16f);
        p.Line(0.4f, 0.78f, 0.86f, 0.24f, 0.16f);
    });

    public static readonly Icon Quit = Set.Add("Quit", p =>
    {
        p.RRect(0.1f, 0.06f, 0.48f, 0.88f, 0.05f);
        p.Erase();
        p.Rect(0.18f, 0.14f, 0.32f, 0.72f);
        p.EndErase();
        // The door leaf's outer edge sits 0.08 lower than its hinge edge, so it looks swung open
        // in the frame.
        p.Poly(0.18f, 0.14f, 0.42f, 0.22f, 0.42f, 0.94f, 0.18f, 0.86f);
        p.Erase();
        p.Circle(0.36f, 0.54f, 0.03f);
        p.EndErase();
        Arrow(p, 0.56f, 0.5f, 0.9f, 0.5f, 0.09f, 0.13f);
    });

    public static readonly Icon Seatbelt = Set.Add("Seatbelt", p =>
    {
        p.Circle(0.5f, 0.18f, 0.13f);
        p.RRect(0.24f, 0.36f, 0.52f, 0.58f, 0.16f);
        p.Erase(0.35f);
        p.Line(0.34f, 0.4f, 0.68f, 0.92f, 0.11f);
        p.Line(0.28f, 0.74f, 0.74f, 0.74f, 0.09f);
    });

    public static readonly Icon Bus = Set.Add("Bus", p =>
    {
        p.RRect(0.06f, 0.14f, 0.88f, 0.62f, 0.1f);
        p.Erase();
        p.RRect(0.12f, 0.22f, 0.22f, 0.22f, 0.03f);
        p.RRect(0.39f, 0.22f, 0.22f, 0.22f, 0.03f);
        p.RRect(0.66f, 0.22f, 0.22f, 0.22f, 0.03f);
        p.Rect(0.06f, 0.56f, 0.88f, 0.035f);
        // The wheels must be added to the body, not cut from it; erasing resumes afterwards, more
        // weakly, for the hubs.
        p.EndErase();
        p.Circle(0.26f, 0.78f, 0.12f);
        p.Circle(0.74f, 0.78f, 0.12f);
        p.Erase(0.4f);
        p.Circle(0.26f, 0.78f, 0.05f);
        p.Circle(0.74f, 0.78f, 0.05f);
    });

    public static readonly Icon Flag = Set.Add("Flag", p =>
    {
        p.Line(0.18f, 0.1f, 0.18f, 0.92f, 0.08f);
        p.Rect(0.22f, 0.1f, 0.66f, 0.46f);
        p.Erase(0.35f);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                if ((x + y) % 2 == 0) p.Rect(0.22f + x * 0.165f, 0.1f + y * 0.1533f, 0.165f, 0.1533f);
    });

    public static readonly Icon Passenger = Set.Add("Passenger", p =>
    {
        p.Circle(0.5f, 0.2f, 0.14f);
        p.RRect(0.28f, 0.4f, 0.44f, 0.36f, 0.16f);
        p.Rect(0.33f, 0.66f, 0.13f, 0.3f);
        p.Rect(0.54f, 0.66f, 0.13f, 0.3f);
    });

    public static readonly Icon Doors = Set.Add("Doors", p =>
    {
        p.RRect(0.14f, 0.06f, 0.72f, 0.9f, 0.06f);
        p.Erase();
        // The opening runs to the frame's bottom edge at 0.96. The two leaves are added back at
        // its sides, each 0.17 wide, leaving 0.22 free between them.
        p.Rect(0.22f, 0.14f, 0.56f, 0.82f);
        p.EndErase();
        p.Rect(0.22f, 0.14f, 0.17f, 0.82f);
        p.Rect(0.61f, 0.14f, 0.17f, 0.82f);
        p.Erase(0.4f);
        p.Rect(0.25f, 0.2f, 0.11f, 0.3f);
        p.Rect(0.64f, 0.2f, 0.11f, 0.3f);
    });

    public static readonly Icon Hourglass = Set.Add("Hourglass", p =>
    {
        p.RRect(0.16f, 0.04f, 0.68f, 0.1f, 0.04f);
        p.RRect(0.16f, 0.86f, 0.68f, 0.1f, 0.04f);
        // The two halves meet at y 0.5 along the same edge, x 0.46 to 0.54, which forms the neck.
        p.Poly(0.24f, 0.14f, 0.76f, 0.14f, 0.54f, 0.5f, 0.46f, 0.5f);
        p.Poly(0.46f, 0.5f, 0.54f, 0.5f, 0.76f, 0.86f, 0.24f, 0.86f);
        p.Erase(0.4f);
        p.Tri(0.34f, 0.2f, 0.66f, 0.2f, 0.5f, 0.44f);
    });

    public static readonly Icon Sun = Set.Add("Sun", p =>
    {
        p.Circle(0.5f, 0.5f, 0.2f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4, c = MathF.Cos(a), s = MathF.Sin(a);
            // Each ray runs from radius 0.3 to 0.42, clear of the disc's 0.2; for i = 2 it goes
            // from (0.5, 0.8) to (0.5, 0.92), straight down.
            p.Line(0.5f + c * 0.3f, 0.5f + s * 0.3f, 0.5f + c * 0.42f, 0.5f + s * 0.42f, 0.08f);
        }
    });

    public static readonly Icon Moon = Set.Add("Moon", p =>
    {
        p.Circle(0.48f, 0.52f, 0.38f);
        p.Erase();
        // The cut circle sits up and to the right of the disc, so the crescent is thickest at the
        // lower left.
        p.Circle(0.68f, 0.36f, 0.32f);
        p.EndErase();
    });

    /// <summary>A cloud with rain falling from it.</summary>
    public static readonly Icon Rain = Set.Add("Rain", p =>
    {
        p.Circle(0.34f, 0.42f, 0.16f);
        p.Circle(0.56f, 0.34f, 0.2f);
        p.Circle(0.74f, 0.46f, 0.13f);
        p.RRect(0.18f, 0.42f, 0.7f, 0.16f, 0.08f);
        // Each drop falls 0.2 and drifts 0.06 to the left, starting below the cloud's flat base at
        // y 0.58.
        for (int i = 0; i < 3; i++) p.Line(0.32f + i * 0.18f, 0.68f, 0.26f + i * 0.18f, 0.88f, 0.07f);
    });

    /// <summary>The sun half set over the horizon.</summary>
    public static readonly Icon Sunset = Set.Add("Sunset", p =>
    {
        // An inner radius of zero fills the ring, which makes the upper half of a disc.
        p.Ring(0.5f, 0.66f, 0f, 0.24f, 180, 360);
        for (int i = 0; i < 5; i++)
        {
            // Starts at pi and ends at two pi, both included: i = 0 points left, 2 up and 4 right,
            // so no ray goes below the sun.
            float a = MathF.PI + i * MathF.PI / 4, c = MathF.Cos(a), s = MathF.Sin(a);
            p.Line(0.5f + c * 0.32f, 0.66f + s * 0.32f, 0.5f + c * 0.42f, 0.66f + s * 0.42f, 0.07f);
        }
        p.Line(0.08f, 0.72f, 0.92f, 0.72f, 0.07f);
        p.Line(0.26f, 0.86f, 0.74f, 0.86f, 0.07f);
    });

    /// <summary>A stopwatch, for the run timer and par.</summary>
    public static readonly Icon Stopwatch = Set.Add("Stopwatch", p =>
    {
        p.Ring(0.5f, 0.56f, 0.28f, 0.38f);
        p.RRect(0.42f, 0.04f, 0.16f, 0.1f, 0.03f);
        // Joins the crown to the rim, whose top is at 0.56 - 0.38 = 0.18.
        p.Line(0.5f, 0.12f, 0.5f, 0.18f, 0.08f);
        p.Line(0.5f, 0.56f, 0.5f, 0.34f, 0.07f);
        p.Line(0.5f, 0.56f, 0.64f, 0.64f, 0.07f);
    });

    /// <summary>
    /// Stays left of x 0.5, so that SoundOn and SoundOff can put their waves or cross in the right
    /// half.
    /// </summary>
    static void Speaker(IIconPainter p)
    {
        p.RRect(0.12f, 0.36f, 0.18f, 0.28f, 0.03f);
        p.Poly(0.26f, 0.36f, 0.5f, 0.16f, 0.5f, 0.84f, 0.26f, 0.64f);
    }

    /// <summary>
    /// Draws a shaft from a to b and two barbs that meet at b. Each barb starts head back along the
    /// shaft and head to the side, so it stands at 45 degrees. For Quit, (0.56, 0.5) to (0.9, 0.5)
    /// with head 0.13 puts the barbs' starts at (0.77, 0.63) and (0.77, 0.37). The two ends must
    /// differ, because normalising a zero vector gives NaN.
    /// </summary>
    static void Arrow(IIconPainter p, float ax, float ay, float bx, float by, float w, float head)
    {
        p.Line(ax, ay, bx, by, w);
        var d = Vector2.Normalize(new Vector2(bx - ax, by - ay));
        var n = new Vector2(-d.Y, d.X);
        var tip = new Vector2(bx, by);
        var l = tip - d * head + n * head; var r = tip - d * head - n * head;
        p.Line(l.X, l.Y, bx, by, w);
        p.Line(r.X, r.Y, bx, by, w);
    }
}
