namespace Velmora.Engine.Render;

/// <summary>Scene-wide look: the sky material, ambient light, fog and weather.</summary>
public sealed class RenderSettings
{
    /// <summary>The scene's sky; null clears to the fog colour.</summary>
    public Material? Skybox { get; set; }
    public Color AmbientLight { get; set; } = new(0.55f, 0.6f, 0.7f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = Color.FromHex(0xbcd0e0);
    /// <summary>Exponential fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.004f;
    /// <summary>0 dry to 1 soaked: wet roads darken and shine.</summary>
    public float Wetness { get; set; }
    /// <summary>True at night: night emission of materials shows.</summary>
    public bool Night { get; set; }
}
