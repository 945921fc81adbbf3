namespace Velmora.Engine.Render;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient light, fog and the scene's point and spot lights.</summary>
    Lit,
    /// <summary>Colour and texture as they are (still fogged).</summary>
    Unlit,
    /// <summary>A sky dome gradient, with stars when <see cref="Material.Stars"/>.</summary>
    Sky,
    /// <summary>Emissive glow that ignores lighting (lamps, lit windows, light bulbs).</summary>
    Emissive,
    /// <summary>A full-screen effect's passes (see post effects).</summary>
    PostEffect,
}

/// <summary>Surface description: colour, texture, emission and the shader kind; named float properties for effects.</summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, object> textures = new();

    public Material(string name) { Name = name; }
    public string Name { get; }
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Texture repeats per world unit of the mesh's texture coordinates.</summary>
    public float TextureScale { get; set; } = 1f;
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Extra emission shown only at night (windows that light up, lamp heads).</summary>
    public Color NightEmission { get; set; } = Color.Black;
    /// <summary>0 matte to 1 glossy.</summary>
    public float Gloss { get; set; } = 0.1f;
    /// <summary>Drawn after opaque geometry, blended.</summary>
    public bool Transparent { get; set; }
    /// <summary>Takes the wet look when the scene is rainy (roads, pavements).</summary>
    public bool Wettable { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>A soft shadow laid on the ground; left out of the picture when shadows are switched off.</summary>
    public bool GroundShadow { get; set; }
    /// <summary>Drawn into the sun's shadows; off for what lies flat on the ground (grass, road, pavement).</summary>
    public bool CastsShadows { get; set; } = true;

    // Sky materials: a vertical gradient.
    public Color SkyTop { get; set; } = Color.FromHex(0x3a78c9);
    public Color SkyHorizon { get; set; } = Color.FromHex(0xbcd8ee);
    public Color SkyBottom { get; set; } = Color.FromHex(0x8a9aa8);
    public bool Stars { get; set; }
    /// <summary>Share of a day sky covered by drifting clouds (0 clear, 1 overcast).</summary>
    public float Clouds { get; set; }
    /// <summary>Direction toward the sun or moon disc drawn on the sky (zero: none).</summary>
    public System.Numerics.Vector3 SunDirection { get; set; }

    // Effect properties by name ("_BloomAmount", "_BloomTex", ...).
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public void SetTexture(string name, object t) => textures[name] = t;
    public object? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, object> Textures => textures;

    // The same properties by id (see ShaderProperty).
    public void SetFloat(int id, float v) => SetFloat(ShaderProperty.NameOf(id), v);
    public float GetFloat(int id) => GetFloat(ShaderProperty.NameOf(id));
    public void SetTexture(int id, object t) => SetTexture(ShaderProperty.NameOf(id), t);
    public object? GetTexture(int id) => GetTexture(ShaderProperty.NameOf(id));

    public Material Clone(string name) => new(name)
    {
        Shader = Shader, Color = Color, Texture = Texture, TextureScale = TextureScale, Emission = Emission,
        NightEmission = NightEmission, Gloss = Gloss, Transparent = Transparent, Wettable = Wettable,
        DoubleSided = DoubleSided, SkyTop = SkyTop, SkyHorizon = SkyHorizon, SkyBottom = SkyBottom, Stars = Stars,
        SunDirection = SunDirection, Clouds = Clouds, CastsShadows = CastsShadows,
    };

    public override string ToString() => Name;
}
