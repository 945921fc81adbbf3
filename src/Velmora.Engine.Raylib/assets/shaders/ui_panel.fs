#version 330
// A rounded box drawn from its signed distance: anti-aliased edge, vertical gradient, outline, and a soft
// edge wide enough to make drop shadows. All lengths are in window pixels inside the drawn quad; every value of the
// box comes with its corners (ui_panel.vs), so that one draw holds many boxes.
in vec2 px;
flat in vec4 box;         // the box inside the quad: x, y, width, height
flat in vec4 shape;       // corner radius, outline width (0 = none, its colour then clear), edge fade, gradient end
flat in vec4 colTop;
flat in vec4 colBottom;
flat in vec4 borderCol;
flat in float gloss;      // strength of a light band over the top half (0 = none)
uniform sampler2D texture0;
out vec4 finalColor;

// Boxes with a picture are drawn by their own program (TEXTURED_CONST 1); the others read no texture.
#ifdef TEXTURED_CONST
const bool textured = TEXTURED_CONST != 0;
#else
const bool textured = true;
#endif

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

void main()
{
    float radius = shape.x, border = shape.y, soft = shape.z, gradEnd = shape.w;
    vec2 halfSize = box.zw * 0.5;
    float r = min(radius, min(halfSize.x, halfSize.y));
    float d = roundBox(px - (box.xy + halfSize), halfSize, r);
    float t = clamp((px.y - box.y) / max(box.w * gradEnd, 0.0001), 0.0, 1.0);
    vec4 fill = mix(colTop, colBottom, t);
    if (textured)
    {
        vec2 uv = (px - box.xy) / max(box.zw, vec2(0.0001));
        fill *= texture(texture0, uv);
    }
    float tl = clamp((px.y - box.y) / max(box.w, 0.0001), 0.0, 1.0);
    fill.rgb = mix(fill.rgb, vec3(1.0), gloss * (1.0 - smoothstep(0.0, 0.52, tl)) * step(tl, 0.52));
    // The outline over the fill; without one its colour is clear and this leaves the fill as it is.
    float k = smoothstep(-border - 0.75, -border + 0.75, d) * borderCol.a;
    float a = k + fill.a * (1.0 - k);
    vec4 col = vec4((borderCol.rgb * k + fill.rgb * fill.a * (1.0 - k)) / max(a, 0.0001), a);
    float cover = 1.0 - smoothstep(-soft, soft, d);
    finalColor = vec4(col.rgb + dither(gl_FragCoord.xy) / 255.0, col.a * cover);
}
