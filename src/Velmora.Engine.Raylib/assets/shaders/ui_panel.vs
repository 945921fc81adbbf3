#version 330
// On-screen boxes, many to a draw: each corner carries its box's shape and colours (the same on all four corners),
// and its place inside the box's quad; the fragment stage shapes the box.
in vec2 vertexPosition;   // window pixels
in vec2 a_local;          // pixels inside the drawn quad
in vec4 a_box;            // the box inside the quad: x, y, width, height
in vec4 a_shape;          // corner radius, outline width (0 = none), half width of the edge's fade, gradient end
in vec4 a_colTop;
in vec4 a_colBottom;
in vec4 a_borderCol;
in float a_gloss;
uniform mat4 mvp;
out vec2 px;
flat out vec4 box;
flat out vec4 shape;
flat out vec4 colTop;
flat out vec4 colBottom;
flat out vec4 borderCol;
flat out float gloss;
void main()
{
    px = a_local;
    box = a_box; shape = a_shape; colTop = a_colTop; colBottom = a_colBottom; borderCol = a_borderCol; gloss = a_gloss;
    gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
}
