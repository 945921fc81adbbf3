#version 330
// Unlit and emissive surfaces: colour x texture (+ emission), fogged by distance (emissive ones less).
in vec3 fragPos;
in vec3 fragNormal;
in vec2 fragUV;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 u_color;
uniform vec3 u_emission;
uniform vec3 u_camPos;
uniform vec4 u_fog;          // rgb, density
uniform float u_fogScale;    // 1 unlit, less for glowing things

out vec4 finalColor;

// Gamma 2 stands in for the display curve: close enough, and cheap.
vec3 toLinear(vec3 c) { return c * c; }
vec3 toDisplay(vec3 c) { return sqrt(max(c, vec3(0.0))); }

// Bright emission rolls off softly instead of clipping, by its brightest channel so that its hue stays: a lit
// window keeps its warm colour and stays under the glow pass's threshold instead of turning into a flat square
// that the glow then spreads.
vec3 shoulder(vec3 c)
{
    const float k = 0.35;
    float m = max(c.r, max(c.g, c.b));
    if (m <= k) return c;
    float t = k + (1.0 - k) * (1.0 - exp(-(m - k) / (1.0 - k)));
    return c * (t / m);
}

void main()
{
    vec4 base = texture(texture0, fragUV) * u_color * fragColor;
    vec3 color = toLinear(base.rgb) + toLinear(u_emission);
    color = shoulder(color);
    if (u_fog.w > 0.0)
    {
        float dist = length(u_camPos - fragPos);
        float f = (1.0 - exp(-u_fog.w * dist)) * u_fogScale;
        color = mix(color, toLinear(u_fog.rgb), clamp(f, 0.0, 1.0));
    }
    finalColor = vec4(toDisplay(color), base.a);
}
