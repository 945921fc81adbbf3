#version 330
// The 3D view onto the window: stretched smoothly (bilinear) where it was drawn smaller, and with u_fxaa set its
// stepped edges softened (an FXAA-like pass for windows without multisampling).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize; // 1/w, 1/h, w, h of the source
#ifdef FXAA_CONST
const int u_fxaa = FXAA_CONST;
#else
uniform int u_fxaa;
#endif

out vec4 finalColor;

#include "fxaa.glsl"

void main()
{
    vec3 c = u_fxaa != 0 ? fxaa(fragTexCoord, _MainTex_TexelSize.xy) : texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(c, 1.0);
}
