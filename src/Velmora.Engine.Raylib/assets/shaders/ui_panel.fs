#version 330
// A rounded box drawn from its signed distance: anti-aliased edge, vertical gradient, outline, and a soft
// edge wide enough to make drop shadows. All lengths are in window pixels inside the drawn quad.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 quadSize;    // size of the drawn quad
uniform vec4 box;         // the box inside the quad: x, y, width, height
uniform float radius;     // corner radius
uniform float border;     // outline width (0 = none)
uniform float soft;       // half width of the edge's fade (about 0.75 for a crisp edge, larger for shadows)
uniform float gradEnd;    // share of the height at which the bottom colour is reached
uniform float gloss;      // strength of a light band over the top half (0 = none)
uniform vec4 colTop;
uniform vec4 colBottom;
uniform vec4 borderCol;
out vec4 finalColor;

float roundBox(vec2 p, vec2 halfSize, float r)
{
    vec2 q = abs(p) - halfSize + vec2(r);
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

// A little noise of under one step of 8-bit colour hides the banding of dark gradients (interleaved gradient
// noise: a multiply and two fractions, no sine).
float dither(vec2 p)
{
    return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5;
}

// Boxes with and without an outline are drawn by two programs (BORDER_CONST), so that the outline's work is only
// done where there is one: software OpenGL runs both sides of a branch on a uniform.
#ifdef BORDER_CONST
const bool outlined = BORDER_CONST != 0;
#else
const bool outlined = true;
#endif

void main()
{
    vec2 px = fragTexCoord * quadSize;
    vec2 halfSize = box.zw * 0.5;
    float r = min(radius, min(halfSize.x, halfSize.y));
    float d = roundBox(px - (box.xy + halfSize), halfSize, r);
    float t = clamp((px.y - box.y) / max(box.w * gradEnd, 0.0001), 0.0, 1.0);
    vec2 uv = (px - box.xy) / max(box.zw, vec2(0.0001));
    vec4 fill = mix(colTop, colBottom, t) * texture(texture0, uv) * fragColor;
    float tl = clamp((px.y - box.y) / max(box.w, 0.0001), 0.0, 1.0);
    fill.rgb = mix(fill.rgb, vec3(1.0), gloss * (1.0 - smoothstep(0.0, 0.52, tl)) * step(tl, 0.52));
    vec4 col = fill;
    if (outlined && border > 0.0)
    {
        float k = smoothstep(-border - 0.75, -border + 0.75, d) * borderCol.a;
        float a = k + fill.a * (1.0 - k);
        col = vec4((borderCol.rgb * k + fill.rgb * fill.a * (1.0 - k)) / max(a, 0.0001), a);
    }
    float cover = 1.0 - smoothstep(-soft, soft, d);
    finalColor = vec4(col.rgb + dither(gl_FragCoord.xy) / 255.0, col.a * cover);
}
