#version 330
// Sky: a vertical gradient bottom -> horizon -> top, a sun disc with its glow (or a moon at night), twinkling
// stars at night, clouds drifting on the wind by day, and the fog colour rising from the horizon.
in vec3 fragPos;

uniform vec3 u_camPos;
uniform vec3 u_skyTop;
uniform vec3 u_skyHorizon;
uniform vec3 u_skyBottom;
uniform vec3 u_sunDir;      // toward the sun or moon; zero for none
uniform float u_stars;      // 1 at night
uniform float u_time;
uniform vec4 u_fog;         // rgb, density; density 0 = no fog
uniform float u_clouds;     // share of the sky the clouds cover, 0 for a clear sky

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * vec3(0.1031, 0.1030, 0.0973));
    p += dot(p, p.yxz + 33.33);
    return fract((p.x + p.y) * p.z);
}

float noise2(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    float a = hash(vec3(i, 1.0)), b = hash(vec3(i + vec2(1.0, 0.0), 1.0));
    float c = hash(vec3(i + vec2(0.0, 1.0), 1.0)), d = hash(vec3(i + vec2(1.0, 1.0), 1.0));
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}

// Clouds on a layer high above: how thick they are where the view meets it, 0 to 1.
float cloudDensity(vec3 dir, float cover)
{
    vec2 p = dir.xz / (dir.y + 0.12) * 2.2 + vec2(u_time * 0.012, u_time * 0.004);
    float n = noise2(p) * 0.5 + noise2(p * 2.03 + 7.1) * 0.27 + noise2(p * 4.1 + 3.7) * 0.15 + noise2(p * 8.3 + 1.3) * 0.08;
    return smoothstep(1.0 - cover, 1.0 - cover + 0.28, n);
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

#ifdef STARS_CONST
#if STARS_CONST == 0
    // Only the day program carries the clouds: night skies are clear.
    if (u_clouds > 0.0 && h > 0.0)
    {
        // Lit from the sun's side, greyer underneath and where they are thick; thinning into the haze low down.
        float d = cloudDensity(dir, u_clouds);
        float toSun = sunLen > 0.0 ? max(dot(dir, u_sunDir / sunLen), 0.0) : 0.0;
        vec3 lit = mix(vec3(1.0), u_skyHorizon, 0.3) + vec3(1.0, 0.85, 0.6) * pow(toSun, 6.0) * 0.35;
        vec3 cloud = mix(lit, lit * mix(u_skyHorizon, vec3(0.62, 0.66, 0.72), 0.5), d * 0.6);
        col = mix(col, cloud, d * smoothstep(0.0, 0.12, h) * 0.92);
    }
#endif
#endif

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
