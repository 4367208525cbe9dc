#version 330
// UI shapes and letters in one program. A letter (x < 0) shows its atlas's coverage in the tint, as raylib's
// own program does. A shape has x, y = half its size in pixels; z >= 0 is a box with that corner radius
// (0: a plain rectangle), z <= -0.5 an ellipse ring -z pixels thick, in between a filled ellipse.
// fragTexCoord is the letter's atlas position, or the pixel's position from the shape's centre (y down).
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec3 fragShape;

uniform sampler2D texture0;

out vec4 finalColor;

#include "ui-common.glsl"

void main()
{
    if (fragShape.x < 0.0)
    {
        finalColor = texture(texture0, fragTexCoord) * fragColor;
        return;
    }
    vec2 p = fragTexCoord;
    vec2 h = fragShape.xy;
    float z = fragShape.z;
    // One ellipse for the filled one and the ring: a software rasteriser runs every side of these branches.
    float d;
    if (z >= 0.0) d = sdRoundBox(p, h, z);
    else
    {
        d = sdEllipse(p, h);
        if (z <= -0.5) d = abs(d - z * 0.5) + z * 0.5;
    }
    float cover = coverage(d);
    if (cover <= 0.0) discard;
    finalColor = vec4(fragColor.rgb, fragColor.a * cover);
}
