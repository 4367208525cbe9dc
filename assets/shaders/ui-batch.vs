#version 330
// Passes each UI quad's shape on to ui-batch.fs, so shapes and letters of any kind share one draw call: its
// direction in the vertex normal (which raylib keeps unit length) and its length in the position's z.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec3 fragShape;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragShape = vertexNormal * vertexPosition.z;
    // Flat on the screen, halfway between the 2D view's near and far planes.
    gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
}
