#version 330
// Directional and point lights, a sky/ground ambient, a soft highlight and fog over the far part of the view.
// The window compiles it for the lights a picture has (DIR_LIGHTS, POINT_LIGHTS, HIGHLIGHTS) and for the
// material's texture (TEXTURED): loops of a fixed length are unrolled, and a count of 0 costs nothing.
#ifndef DIR_LIGHTS
#define DIR_LIGHTS dirCount
#endif
#ifndef POINT_LIGHTS
#define POINT_LIGHTS pointCount
#endif
#ifndef HIGHLIGHTS
#define HIGHLIGHTS 1
#endif
#ifndef TEXTURED
#define TEXTURED useTexture
#endif
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform int useTexture;

uniform vec3 ambient;
uniform vec3 viewPos;
uniform int dirCount;
uniform vec3 dirDirection[4];   // unit length
uniform vec3 dirColor[4];
uniform int pointCount;
uniform vec3 pointPosition[8];
uniform vec3 pointColor[8];
uniform float pointRange[8];
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;

out vec4 finalColor;

// The highlight's falloff, x^40, by squaring: a software rasteriser pays much more for pow's exp2(log2).
float shine40(float x)
{
    float x2 = x * x, x4 = x2 * x2, x8 = x4 * x4, x16 = x8 * x8;
    return x16 * x16 * x8;
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec4 base = colDiffuse * fragColor;
    if (TEXTURED == 1) base *= texture(texture0, fragTexCoord);
    vec3 toViewer = viewPos - fragPosition;
    float viewDist = length(toViewer);
#if HIGHLIGHTS
    vec3 toEye = toViewer / max(viewDist, 1e-6);
#endif

    // Light from the sky above, less bounced up from the ground: walls read darker than roofs.
    vec3 light = ambient * mix(0.65, 1.1, 0.5 + 0.5 * n.y);
    vec3 shine = vec3(0.0);
    for (int i = 0; i < DIR_LIGHTS; i++)
    {
        vec3 l = -dirDirection[i];
        float diffuse = max(dot(n, l), 0.0);
        light += dirColor[i] * diffuse;
#if HIGHLIGHTS
        vec3 h = normalize(l + toEye);
        shine += dirColor[i] * shine40(max(dot(n, h), 0.0)) * 0.22 * step(0.0001, diffuse);
#endif
    }
    for (int i = 0; i < POINT_LIGHTS; i++)
    {
        vec3 d = pointPosition[i] - fragPosition;
        float dist = length(d);
        float fall = clamp(1.0 - dist / max(pointRange[i], 0.001), 0.0, 1.0);
        fall *= fall;
        vec3 l = d / max(dist, 0.0001);
        float diffuse = max(dot(n, l), 0.0);
        light += pointColor[i] * diffuse * fall;
#if HIGHLIGHTS
        vec3 h = normalize(l + toEye);
        shine += pointColor[i] * shine40(max(dot(n, h), 0.0)) * 0.22 * fall * step(0.0001, diffuse);
#endif
    }

    vec3 color = base.rgb * light + shine + emission;
    float fog = smoothstep(fogStart, fogEnd, viewDist);
    finalColor = vec4(mix(color, fogColor, fog), base.a);
}
