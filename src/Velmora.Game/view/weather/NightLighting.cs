using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.view.weather;

/// <summary>On the night-lighting object: while it is active the scene is at night — night emission shows (lit
/// windows, lamps), the ambient light is a dim blue and the fog a dark blue haze. Hiding it brings the day back.</summary>
public sealed class NightLighting : Component
{
    public Color Ambient { get; set; } = new(0.10f, 0.12f, 0.2f);
    public Color Fog { get; set; } = Color.FromHex(0x0d1424);
    public float FogDensity { get; set; } = 0.011f;

    (Color Ambient, Color Fog, float Density, bool Night)? day;

    protected override void OnEnable()
    {
        var rs = GameObject.Scene.RenderSettings;
        day = (rs.AmbientLight, rs.FogColor, rs.FogDensity, rs.Night);
        rs.Night = true;
        rs.AmbientLight = Ambient;
        rs.FogColor = Fog;
        rs.FogDensity = FogDensity;
    }

    protected override void OnDisable()
    {
        if (day is not { } d) return;
        var rs = GameObject.Scene.RenderSettings;
        rs.AmbientLight = d.Ambient; rs.FogColor = d.Fog; rs.FogDensity = d.Density; rs.Night = d.Night;
        day = null;
    }
}
