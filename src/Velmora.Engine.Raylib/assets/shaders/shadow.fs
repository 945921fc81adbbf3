#version 330
// Depth alone is kept (colour writes are off); the colour is never seen.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
