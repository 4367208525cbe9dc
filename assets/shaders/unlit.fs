#version 330
// Flat colour (vertex colour, material colour, optional texture) with the same fog as lit.fs.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform int useTexture;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;

out vec4 finalColor;

void main()
{
    vec4 base = colDiffuse * fragColor;
    if (useTexture == 1) base *= texture(texture0, fragTexCoord);
    float fog = smoothstep(fogStart, fogEnd, length(viewPos - fragPosition));
    finalColor = vec4(mix(base.rgb + emission, fogColor, fog), base.a);
}
