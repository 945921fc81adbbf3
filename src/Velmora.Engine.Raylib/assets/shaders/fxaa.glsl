// Edge softening shared by the passes that write to the window (included by copy.fs and bloom.fs); reads
// texture0.

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Edges found from the luma of diagonal neighbours (each tap half a texel off averages four pixels), blended along
// the edge with two to four taps. Flat areas, most of the picture, stop after the first three taps.
vec3 fxaa(vec2 uv, vec2 texel)
{
    vec3 m = texture(texture0, uv).rgb;
    float lM = luma(m);
    float lNW = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
    float lSE = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
    float quickMax = max(lM, max(lNW, lSE));
    if (quickMax - min(lM, min(lNW, lSE)) < max(0.04, quickMax * 0.125)) return m;
    float lNE = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
    float lSW = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcpMin, vec2(-6.0), vec2(6.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = luma(b);
    return (lB < lMin || lB > lMax) ? a : b;
}
