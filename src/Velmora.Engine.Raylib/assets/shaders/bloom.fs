#version 330
// Bloom in three passes:
// 0: downsample with a bright pass (_BlurAmount spreads the taps, _FadeAmount softens the threshold);
// 1: blur (_BlurAmount spreads the taps);
// 2: combine the full image with _BloomTex x _BloomAmount (smoothly stretched to the window, edges softened when
//    u_fxaa is set; read texel for pixel where the renderer says the image has the window's size, SAME_SIZE_CONST).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;     // the source image
uniform sampler2D _BloomTex;
uniform vec4 _MainTex_TexelSize; // 1/w, 1/h, w, h of the source
// One program per pass where the renderer makes them so (software OpenGL runs every branch on a uniform).
#ifdef PASS_CONST
const int pass = PASS_CONST;
#else
uniform int pass;
#endif
uniform float _BlurAmount;
uniform float _FadeAmount;
uniform float _BloomAmount;
// the combine writes to the window: soften stepped edges there (a constant where the program is made per choice)
#ifdef FXAA_CONST
const int u_fxaa = FXAA_CONST;
#else
uniform int u_fxaa;
#endif

out vec4 finalColor;

vec3 tap(vec2 uv) { return texture(texture0, uv).rgb; }

#include "fxaa.glsl"


void main()
{
    vec2 texel = _MainTex_TexelSize.xy;
    vec2 uv = fragTexCoord;
    if (pass == 0)
    {
        vec2 o = texel * (0.5 + _BlurAmount);
        vec3 c = (tap(uv + vec2(-o.x, -o.y)) + tap(uv + vec2(o.x, -o.y)) + tap(uv + vec2(-o.x, o.y)) + tap(uv + vec2(o.x, o.y))) * 0.25;
        float lum = dot(c, vec3(0.299, 0.587, 0.114));
        float threshold = 0.8;
        float knee = max(_FadeAmount * 0.5, 0.01);
        float w = smoothstep(threshold - knee, threshold + knee, lum);
        finalColor = vec4(c * w, 1.0);
    }
    else if (pass == 1)
    {
        vec2 o = texel * max(_BlurAmount, 0.0);
        vec3 c = tap(uv) * 0.20;
        c += (tap(uv + vec2(o.x, 0.0)) + tap(uv - vec2(o.x, 0.0))) * 0.12;
        c += (tap(uv + vec2(0.0, o.y)) + tap(uv - vec2(0.0, o.y))) * 0.12;
        c += (tap(uv + o) + tap(uv - o) + tap(uv + vec2(o.x, -o.y)) + tap(uv + vec2(-o.x, o.y))) * 0.08;
        finalColor = vec4(c, 1.0);
    }
    else
    {
#if defined(ADDED_ONLY_CONST) && ADDED_ONLY_CONST != 0
        // The glow alone, added onto the picture already in the window where there is any (the renderer copies the
        // picture there first and leaves out the parts without glow).
        finalColor = vec4(texture(_BloomTex, uv).rgb * _BloomAmount * 0.6, 1.0);
        return;
#endif
#if defined(SAME_SIZE_CONST) && SAME_SIZE_CONST != 0
        // The source has the destination's size, so each pixel reads its own texel: no filtering to do.
        vec3 src = u_fxaa != 0 ? fxaa(uv, texel) : texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
#else
        vec3 src = u_fxaa != 0 ? fxaa(uv, texel) : tap(uv);
#endif
        vec3 bloom = texture(_BloomTex, uv).rgb;
        finalColor = vec4(src + bloom * _BloomAmount * 0.6, 1.0);
    }
}
