#version 330
in float fragAlpha;
in float fragAlong;

uniform vec4 u_color;

out vec4 finalColor;

void main()
{
    float a = u_color.a * fragAlpha * (0.35 + 0.65 * fragAlong);
    if (a <= 0.003) discard;
    finalColor = vec4(u_color.rgb, a);
}
