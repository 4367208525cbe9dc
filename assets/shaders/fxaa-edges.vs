#version 330
// The second FXAA pass over the window: the quad lies at depth 0.5, behind the flat pixels the first pass
// marked at 0, so the rasteriser runs the edge program only on blocks that hold an edge.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
    gl_Position = vec4(p.xy, 0.0, p.w);
}
