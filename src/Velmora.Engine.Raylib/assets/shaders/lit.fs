#version 330
// Lit surfaces: sun with wrapped diffuse and a soft highlight (shaded by the sun's shadow image in the program
// made for it), sky-coloured hemispheric ambient, up to eight
// point and spot lights (headlights, street lamps), emission, wet look, distance fog, tone mapping.
in vec3 fragPos;
in vec3 fragNormal;
in vec2 fragUV;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 u_color;        // material colour (display values)
uniform vec3 u_emission;     // emission (display values), night emission already added at night
uniform float u_gloss;       // 0 matte .. 1 glossy
uniform float u_wet;         // 0 dry .. 1 soaked (wettable surfaces only)
uniform float u_doubleSided;

uniform vec3 u_camPos;
uniform vec3 u_sunDir;       // direction the sunlight travels (a unit vector)
uniform vec3 u_sunColor;     // colour x intensity (linear)
uniform vec3 u_ambient;      // scene ambient (display values)
uniform vec3 u_skyColor;     // colour reflected by wet surfaces
uniform vec4 u_lightPos[8];   // xyz, 1 / range²
uniform vec4 u_lightColor[8]; // rgb x intensity (linear)
uniform vec4 u_lightDir[8];   // the cone's steps for a spot light (below); zero and 1 for a point light
uniform vec4 u_fog;          // rgb (display values), density; density 0 = no fog
uniform float u_exposure;

out vec4 finalColor;

// The program that takes the sun's shadows (SHADOW_CONST 1) reads the shadow image; the others never do.
#ifdef SHADOW_CONST
#if SHADOW_CONST != 0
#define TAKES_SHADOWS
#endif
#endif
#ifdef TAKES_SHADOWS
in vec4 fragShadow;
uniform sampler2DShadow u_shadowMap;
uniform float u_shadowTexel;  // one texel of the shadow image, in its 0..1 coordinates

// How much sun reaches this point, 0 to 1, fading to full sun toward the edge of the shaded square.
float sunLight()
{
    vec3 c = fragShadow.xyz;
    vec2 edge = abs(c.xy * 2.0 - 1.0);
    float fade = smoothstep(0.8, 0.97, max(edge.x, edge.y));
    if (fade >= 1.0 || c.z >= 1.0) return 1.0;
    // One look: the image is filtered between its four nearest texels, which softens the edge over a texel.
    float s = texture(u_shadowMap, c);
    return mix(s, 1.0, fade);
}
#endif

// The renderer makes a matte program (GLOSSY_CONST 0: no highlights, no wet look) and a glossy one; without the
// define the program does both, on the uniforms.
#ifdef GLOSSY_CONST
const bool glossyProgram = GLOSSY_CONST != 0;
#else
const bool glossyProgram = true;
#endif
// One program per number of lamps (LIGHT_COUNT): each draw gets the one for the lamps that reach it, so a surface
// out of every lamp's reach pays for none and the loop is unrolled. Without the define the count is a uniform.
#ifdef LIGHT_COUNT
const int lightCount = LIGHT_COUNT;
#else
uniform int u_lightCount;
#define lightCount u_lightCount
#endif

// Gamma 2 stands in for the display curve: close enough, and cheap.
vec3 toLinear(vec3 c) { return c * c; }
vec3 toDisplay(vec3 c) { return sqrt(max(c, vec3(0.0))); }

// A filmic curve: keeps midtones, rolls highlights off instead of clipping them.
vec3 tonemap(vec3 x)
{
    x *= u_exposure;
    const float a = 2.51, b = 0.03, c = 2.43, d = 0.59, e = 0.14;
    return clamp((x * (a * x + b)) / (x * (c * x + d) + e), 0.0, 1.0);
}

void main()
{
    vec4 tex = texture(texture0, fragUV);
    vec4 base = tex * u_color * fragColor;
    vec3 albedo = toLinear(base.rgb);

    vec3 N = normalize(fragNormal);
    if (u_doubleSided > 0.5 && !gl_FrontFacing) N = -N;
    vec3 toCam = u_camPos - fragPos;
    float dist = length(toCam);
    vec3 V = toCam / max(dist, 1e-4);

    float wet = clamp(u_wet, 0.0, 1.0);
    albedo *= mix(1.0, 0.45, wet);
    float gloss = mix(clamp(u_gloss, 0.0, 1.0), 0.92, wet);
    float shininess = mix(6.0, 160.0, gloss * gloss);
    float specStrength = mix(0.04, 0.6, gloss) * (1.0 + wet);

    // Sun.
    vec3 L = -u_sunDir;
    vec3 sun = u_sunColor;
    float skyShare = 1.0;
#ifdef TAKES_SHADOWS
    // In a shadow the sun is gone and what casts it hides some of the sky as well.
    float sunShare = sunLight();
    sun *= sunShare;
    skyShare = mix(0.72, 1.0, sunShare);
#endif
    float ndl = dot(N, L);
    float wrapped = max((ndl + 0.35) * (1.0 / 1.35), 0.0);
    vec3 lit = albedo * sun * wrapped;
    // Highlights only on glossy or wet surfaces (a uniform test: the whole draw takes one side).
    bool glossy = glossyProgram && gloss > 0.3;
    if (glossy && ndl > 0.0)
    {
        vec3 H = normalize(L + V);
        lit += sun * pow(max(dot(N, H), 0.0), shininess) * specStrength;
    }

    // Hemispheric ambient: sky above, a darker bounce from the ground below.
    vec3 amb = toLinear(u_ambient);
    vec3 skyAmb = amb * vec3(0.95, 1.0, 1.1);
    vec3 groundAmb = amb * vec3(0.42, 0.38, 0.34);
    float up = N.y * 0.5 + 0.5;
    lit += albedo * mix(groundAmb, skyAmb, up) * skyShare;

    // Point and spot lights (with highlights on glossy or wet surfaces: lamps mirrored in a wet road). Point and
    // spot lights take the same steps, and beyond its range a lamp gives nothing (k is 0 there). A spot's cone
    // fades from the cosine c of its half angle to c + 0.35 (1 - c), smoothly: with the renderer's steps (the unit
    // direction times 1 / (0.35 (1 - c)), and -c / (0.35 (1 - c))) that is smoothstep(c, c + 0.35 (1 - c), cos)
    // without a division; a point light's steps (zero, 1) give 1 everywhere.
    for (int i = 0; i < lightCount; i++)
    {
        vec3 lv = u_lightPos[i].xyz - fragPos;
        float d2 = dot(lv, lv);
        float invD = inversesqrt(max(d2, 1e-8));
        float d = d2 * invD;
        vec3 l = lv * invD;
        float k = max(1.0 - d2 * u_lightPos[i].w, 0.0);
        float atten = k * k / (1.0 + 0.15 * d);
        float t = clamp(dot(-l, u_lightDir[i].xyz) + u_lightDir[i].w, 0.0, 1.0);
        atten *= t * t * (3.0 - 2.0 * t);
        vec3 lc = u_lightColor[i].rgb * atten;
        float nl = max((dot(N, l) + 0.15) * (1.0 / 1.15), 0.0);
        lit += albedo * lc * nl;
        if (glossy)
        {
            vec3 h = normalize(l + V);
            lit += lc * pow(max(dot(N, h), 0.0), shininess) * specStrength;
        }
    }

    // Wet surfaces mirror a little of the sky, more at grazing angles.
    if (glossyProgram && wet > 0.0)
    {
        float fres = pow(1.0 - max(dot(N, V), 0.0), 4.0);
        lit += toLinear(u_skyColor) * mix(0.03, 0.45, fres) * wet * max(N.y, 0.0);
    }

    lit += toLinear(u_emission);

    vec3 color = tonemap(lit);
    if (u_fog.w > 0.0)
    {
        float f = 1.0 - exp(-u_fog.w * dist);
        color = mix(color, toLinear(u_fog.rgb), clamp(f, 0.0, 1.0));
    }
    finalColor = vec4(toDisplay(color), base.a);
}
