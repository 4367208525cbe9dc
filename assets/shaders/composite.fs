#version 330
// A camera's picture put on the window as it is. Nothing but the read: llvmpipe copies a program this plain
// on its fast path for rectangles, many times cheaper than running a program per pixel.
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord);
}
