using Velmora.art;
using Velmora.Engine.Render;

namespace Velmora.courses;

/// <summary>The materials every course is drawn with, made once per gameplay scene and shared by its 50 levels.</summary>
public sealed class CourseArt
{
    public Material TownRoad { get; } = Road("Asphalt town", TextureGen.RoadMarking.Town);
    public Material CountryRoad { get; } = Road("Asphalt country", TextureGen.RoadMarking.Country);
    public Material MotorwayRoad { get; } = Road("Asphalt motorway", TextureGen.RoadMarking.Motorway);
    // What lies flat on the ground takes the sun's shadows but casts none.
    public Material Kerb { get; } = new("Kerb") { Texture = TextureGen.Kerb(false), Wettable = true, CastsShadows = false };
    public Material StopKerb { get; } = new("Bus stop kerb") { Texture = TextureGen.Kerb(true), Wettable = true, CastsShadows = false };
    public Material Pavement { get; } = new("Pavement") { Texture = TextureGen.Paving(), Wettable = true, CastsShadows = false };
    public Material Grass { get; } = new("Grass") { Texture = TextureGen.Grass(), CastsShadows = false };
    public Material Field { get; } = new("Field") { Texture = TextureGen.Field(), CastsShadows = false };
    /// <summary>The house fronts, one material per facade style (see <see cref="TextureGen.Facade(int)"/>).</summary>
    public Material[] Facades { get; } = Enumerable.Range(0, TextureGen.FacadeStyles)
        .Select(i => new Material(i == 0 ? "Facade" : $"Facade {i}") { Texture = TextureGen.Facade(i) }).ToArray();
    public Material Facade => Facades[0];
    /// <summary>Vertex-coloured shapes: roofs, props, vehicles, trees, fences.</summary>
    public Material Props { get; } = new("Props") { Gloss = 0.15f };
    /// <summary>The hills on the horizon: far beyond the sun's shadows, and too big to be drawn into them.</summary>
    public Material Hills { get; } = new("Hills") { Gloss = 0.15f, CastsShadows = false };
    /// <summary>Glossy painted metal and glass (cars, train, signs).</summary>
    public Material Paint { get; } = new("Paint") { Gloss = 0.6f };
    /// <summary>Windows lit at night.</summary>
    public Material LitWindow { get; } = new("Lit window") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xd9a85a), NightEmission = Color.FromHex(0xd9a85a) };
    /// <summary>Lamp heads: dim glass by day, glowing at night.</summary>
    public Material LampDay { get; } = new("Lamp glass") { Color = Color.FromHex(0xd8dde0), Gloss = 0.8f };
    public Material LampNight { get; } = new("Lamp glow") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xffe2a8), NightEmission = Color.FromHex(0xffe2a8) };
    /// <summary>Road paint of the bus stop box.</summary>
    public Material StopPaint { get; } = new("Bus stop paint") { Color = Color.FromHex(0xf2c230), Wettable = true, CastsShadows = false };

    public Material RoadFor(CourseSetting s) => s switch { CourseSetting.Town => TownRoad, CourseSetting.Countryside => CountryRoad, _ => MotorwayRoad };

    static Material Road(string name, TextureGen.RoadMarking m) => new(name) { Texture = TextureGen.Asphalt(m), Wettable = true, Gloss = 0.2f, CastsShadows = false };
}
