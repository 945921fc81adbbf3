#version 330
// The sun's shadow image: depth alone, as the sun sees what stands near the road.
in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
