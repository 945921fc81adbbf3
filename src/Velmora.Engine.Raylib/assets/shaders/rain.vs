#version 330
// Rain streaks: each streak's seed is a point in a unit box; the box wraps around the camera and falls over time.
// Each streak is a thin quad stretched along its fall and turned toward the camera.
in vec3 vertexPosition;    // seed in [0,1)^3
in vec2 vertexTexCoord;    // x: 0 head, 1 tail; y: -1 or +1 side
in vec3 vertexNormal;      // x: the streak's rank in [0,1) (streaks above the count are hidden)

uniform mat4 mvp;
uniform vec3 u_camPos;
uniform float u_radius;
uniform float u_fall;       // fall offset so far, wrapped to the box height
uniform float u_speed;      // fall speed
uniform float u_count;      // share of streaks shown
uniform vec3 u_wind;

out float fragAlpha;
out float fragAlong;

void main()
{
    vec3 box = vec3(2.0 * u_radius, 2.0 * u_radius, 2.0 * u_radius);
    vec3 p = vertexPosition * box;
    p.y -= u_fall;
    vec3 rel = mod(p - u_camPos, box) - box * 0.5;
    vec3 head = u_camPos + rel;
    vec3 vel = vec3(u_wind.x, -u_speed, u_wind.z);
    vec3 dirv = normalize(vel);
    float len = 0.35 + u_speed * 0.035;
    vec3 pos = head + dirv * len * vertexTexCoord.x;
    vec3 toCam = u_camPos - pos;
    float dist = length(toCam);
    vec3 side = normalize(cross(dirv, toCam));
    float width = 0.008 + dist * 0.0016;
    pos += side * width * vertexTexCoord.y;
    float near = smoothstep(0.6, 2.5, dist);
    float far = 1.0 - smoothstep(u_radius * 0.6, u_radius, dist);
    fragAlpha = near * far * step(vertexNormal.x, u_count);
    fragAlong = vertexTexCoord.x;
    gl_Position = mvp * vec4(pos, 1.0);
}
