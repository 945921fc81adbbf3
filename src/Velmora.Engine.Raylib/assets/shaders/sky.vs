#version 330
// The sky dome: only its world position matters (the direction from the camera).
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;

out vec3 fragPos;

void main()
{
    fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    // On the far plane: drawn after the scene, the sky only shades the pixels nothing else covered.
    gl_Position = clip.xyww;
}
