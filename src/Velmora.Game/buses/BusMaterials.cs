/*
 * Builds the full set of materials for one bus, which the model builder uses as keys to batch its
 * meshes. Colours that vary between buses come from the definition in the constructor; the rest
 * are fixed here, some in the constructor and some in property initialisers. Each instance makes
 * new Material objects, so changing one on a bus leaves the materials of other sets alone.
 */
using Velmora.Engine.Render;

namespace Velmora.buses;

/// <summary>The materials one bus is built with, from its colours.</summary>
public sealed class BusMaterials
{
    public BusMaterials(BusDefinition d)
    {
        Paint = Lit("Paint", d.BodyColor, 0.65f);
        Roof = Lit("Roof", d.RoofColor, 0.55f);
        Stripe = Lit("Stripe", d.StripeColor, 0.6f);
        // Made without the Lit helper, which has no way to set transparency; the shader stays at
        // Material's default.
        Glass = new Material("Glass") { Color = d.GlassColor, Gloss = 0.95f, Transparent = true };
        Lens = Lit("Lens", Color.FromHex(0xeef3f7), 0.95f);
        Amber = Lit("Amber", Color.FromHex(0xf0a030), 0.8f);
        // A faint glow on top of the lit shading, for the lenses that are there all the time; the
        // blinking lamps are separate IndicatorGlow boxes set just in front of them.
        Amber.Emission = new Color(0.12f, 0.06f, 0f);
        StopSign = Lit("StopSign", Color.FromHex(0xc81d25), 0.5f);
        Sign = Glow("Sign", Color.FromHex(0xff9a10), 0.75f);
        Gauge = Glow("Gauge", Color.FromHex(0x9fe6ff), 0.9f);
        HeadGlow = Glow("HeadGlow", Color.FromHex(0xfff6e0), 2.2f);
        CabinGlow = Glow("CabinGlow", Color.FromHex(0xfff0d0), 1.4f);
        TailGlow = Glow("TailGlow", Color.FromHex(0xb3121a), 0.8f);
        BrakeGlow = Glow("BrakeGlow", Color.FromHex(0xff2a2a), 2f);
        IndicatorGlow = Glow("IndicatorGlow", Color.FromHex(0xff8c10), 3.2f);
        Seat = Lit("Seat", d.SeatColor, 0.2f);
    }

    static Material Lit(string name, Color c, float gloss) => new(name) { Shader = ShaderKind.Lit, Color = c, Gloss = gloss };
    /// <summary>
    /// Emission is the colour times k, so k sets brightness without changing the base colour: 0.8
    /// keeps the tail lamps dim, 2 makes the brake lamps stronger.
    /// </summary>
    static Material Glow(string name, Color c, float k) => new(name) { Shader = ShaderKind.Emissive, Color = c, Emission = c.Scale(k) };

    public Material Paint { get; }
    public Material Roof { get; }
    public Material Stripe { get; }
    public Material Glass { get; }
    public Material Lens { get; }
    public Material Amber { get; }
    public Material StopSign { get; }
    public Material Sign { get; }
    public Material Gauge { get; }
    public Material HeadGlow { get; }
    public Material CabinGlow { get; }
    public Material TailGlow { get; }
    public Material BrakeGlow { get; }
    public Material IndicatorGlow { get; }
    /// <summary>
    /// Initialisers like this run before the constructor body and cannot see the definition, so
    /// only fixed colours belong here.
    /// </summary>
    public Material Trim { get; } = Lit("Trim", Color.FromHex(0x1e2126), 0.35f);
    public Material Chrome { get; } = Lit("Chrome", Color.FromHex(0xc9ced6), 0.95f);
    public Material Floor { get; } = Lit("Floor", Color.FromHex(0x3b4048), 0.2f);
    public Material Tyre { get; } = Lit("Tyre", Color.FromHex(0x18191b), 0.08f);
    public Material Rim { get; } = Lit("Rim", Color.FromHex(0xb9bec6), 0.8f);
    public Material Dash { get; } = Lit("Dash", Color.FromHex(0x2c3038), 0.25f);
    public Material Rail { get; } = Lit("Rail", Color.FromHex(0xf2c200), 0.7f);
    public Material Seat { get; }
    public Material Shirt { get; } = Lit("Shirt", Color.FromHex(0x8fb8e8), 0.15f);
    public Material Trousers { get; } = Lit("Trousers", Color.FromHex(0x1f2a44), 0.1f);
    public Material Skin { get; } = Lit("Skin", Color.FromHex(0xe8b48f), 0.2f);
    /// <summary>The driver's arms: white, coloured per vertex (sleeve and hand in one mesh per bone).</summary>
    public Material Limb { get; } = Lit("Limb", Color.White, 0.15f);
    /// <summary>
    /// The builder reads just its Color, for the hair, cap and peak vertices of the head mesh,
    /// which is drawn with Limb.
    /// </summary>
    public Material Hair { get; } = Lit("Hair", Color.FromHex(0x1d2a4a), 0.3f);
}
