using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.view.weather;

/// <summary>On the rain object (beside its streaks and its sound): while it is active the roads are wet and the
/// fog is thicker and greyer. Hiding it dries the scene again.</summary>
public sealed class RainWeather : Component
{
    public float Wetness { get; set; } = 0.85f;
    /// <summary>Fog density is raised by this factor, to at least <see cref="MinFogDensity"/>.</summary>
    public float FogFactor { get; set; } = 1.6f;
    public float MinFogDensity { get; set; } = 0.012f;

    (float Wetness, Color Fog, float Density, Color Ambient)? dry;

    protected override void OnEnable()
    {
        var rs = GameObject.Scene.RenderSettings;
        dry = (rs.Wetness, rs.FogColor, rs.FogDensity, rs.AmbientLight);
        rs.Wetness = Wetness;
        rs.FogDensity = MathF.Max(rs.FogDensity * FogFactor, MinFogDensity);
        rs.FogColor = Color.Lerp(rs.FogColor, new Color(0.35f, 0.38f, 0.42f), 0.25f).Scale(0.85f);
        rs.AmbientLight = rs.AmbientLight.Scale(0.85f);
    }

    protected override void OnDisable()
    {
        if (dry is not { } d) return;
        var rs = GameObject.Scene.RenderSettings;
        rs.Wetness = d.Wetness; rs.FogColor = d.Fog; rs.FogDensity = d.Density; rs.AmbientLight = d.Ambient;
        dry = null;
    }
}
