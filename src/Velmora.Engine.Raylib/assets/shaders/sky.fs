#version 330
// Sky: a vertical gradient bottom -> horizon -> top, a sun disc with its glow (or a moon at night), twinkling
// stars at night, and the fog colour rising from the horizon.
in vec3 fragPos;

uniform vec3 u_camPos;
uniform vec3 u_skyTop;
uniform vec3 u_skyHorizon;
uniform vec3 u_skyBottom;
uniform vec3 u_sunDir;      // toward the sun or moon; zero for none
uniform float u_stars;      // 1 at night
uniform float u_time;
uniform vec4 u_fog;         // rgb, density; density 0 = no fog

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * vec3(0.1031, 0.1030, 0.0973));
    p += dot(p, p.yxz + 33.33);
    return fract((p.x + p.y) * p.z);
}

void main()
{
    // One program per sky where the renderer makes them so (STARS_CONST), else the choice is made on u_stars.
#ifdef STARS_CONST
    const bool night = STARS_CONST != 0;
#else
    bool night = u_stars > 0.5;
#endif
    vec3 dir = normalize(fragPos - u_camPos);
    float h = dir.y;
    vec3 col;
    if (h >= 0.0) col = mix(u_skyHorizon, u_skyTop, pow(clamp(h, 0.0, 1.0), 0.55));
    else col = mix(u_skyHorizon, u_skyBottom, pow(clamp(-h, 0.0, 1.0), 0.35));

    float sunLen = length(u_sunDir);
    if (sunLen > 0.0)
    {
        vec3 sd = u_sunDir / sunLen;
        float c = max(dot(dir, sd), 0.0);
        if (night)
        {
            // Moon: a pale disc with a faint halo.
            float disc = smoothstep(0.99935, 0.99960, c);
            col += vec3(0.10, 0.11, 0.13) * pow(c, 200.0);
            col = mix(col, vec3(0.93, 0.94, 0.88), disc);
        }
        else
        {
            float disc = smoothstep(0.99955, 0.99975, c);
            col += vec3(1.0, 0.85, 0.6) * (pow(c, 8.0) * 0.18 + pow(c, 90.0) * 0.35);
            col = mix(col, vec3(1.0, 0.98, 0.9), disc);
        }
    }

    if (night && h > 0.0)
    {
        vec3 p = dir * 260.0;
        vec3 cell = floor(p);
        float r = hash(cell);
        if (r > 0.962)
        {
            vec3 centre = cell + 0.5 + (vec3(hash(cell + 1.7), hash(cell + 3.1), hash(cell + 5.3)) - 0.5) * 0.6;
            float d = length(p - centre);
            float twinkle = 0.65 + 0.35 * sin(u_time * (1.5 + r * 4.0) + r * 80.0);
            float size = 0.12 + 0.16 * hash(cell + 9.0);
            float star = smoothstep(size, 0.0, d) * twinkle * smoothstep(0.0, 0.12, h);
            col += vec3(0.9, 0.93, 1.0) * star * (0.6 + 0.8 * fract(r * 31.0));
        }
    }

    if (u_fog.w > 0.0)
    {
        float amount = clamp(u_fog.w * 120.0, 0.15, 0.95);
        float f = exp(-max(h, 0.0) * 9.0) * amount;
        if (h < 0.0) f = amount;
        col = mix(col, u_fog.rgb, clamp(f, 0.0, 1.0));
    }
    finalColor = vec4(col, 1.0);
}
