#version 330
// UI shapes drawn from distance fields, so every edge is smooth at any size.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform int shape;        // 0 rectangle, 1 rounded rectangle, 2 circle, 3 ring, 4 rounded outline
uniform float radius;     // corner radius in pixels
uniform float thickness;  // ring and outline thickness in pixels
uniform int useTexture;   // 1: the picture in texture0 fills the shape
uniform vec4 uvRect;      // part of the picture shown: x, y, width, height (0,0 bottom-left)

out vec4 finalColor;

#include "ui-common.glsl"

void main()
{
    vec2 p = fragTexCoord;
    float d;
    if (shape == 1) d = sdRoundBox(p, halfSize, radius);
    else if (shape == 2) d = sdEllipse(p, halfSize);
    else if (shape == 3) d = abs(sdEllipse(p, halfSize) + thickness * 0.5) - thickness * 0.5;
    else if (shape == 4) d = abs(sdRoundBox(p, halfSize, radius) + thickness * 0.5) - thickness * 0.5;
    else d = sdBox(p, halfSize);

    float cover = coverage(d) * fillCover(p);
    if (cover <= 0.0) discard;
    vec4 color = fragColor;
    if (useTexture == 1)
    {
        vec2 t = p / max(halfSize, vec2(0.5)) * 0.5 + 0.5;
        color *= texture(texture0, uvRect.xy + vec2(t.x, 1.0 - t.y) * uvRect.zw);
    }
    finalColor = vec4(color.rgb, color.a * cover);
}
