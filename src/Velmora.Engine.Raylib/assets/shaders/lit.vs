#version 330
// Scene geometry: world position, normal, texture coordinates and vertex colour for the surface shaders.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float u_texScale;
uniform mat4 u_shadowMatrix; // world to the sun's shadow image (0..1 across, depth 0..1)

out vec3 fragPos;
out vec3 fragNormal;
out vec2 fragUV;
out vec4 fragColor;
out vec4 fragShadow;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragUV = vertexTexCoord * u_texScale;
    fragColor = vertexColor;
    // Looked up a few centimetres out along the normal, so that a lit face does not shade itself.
    fragShadow = u_shadowMatrix * vec4(world.xyz + fragNormal * 0.06, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
