#version 330
// Smooths stair-stepped edges when a camera's picture is put on the window (a small FXAA). FLAT_PASS: the first
// of two passes, which writes the pixels without an edge and marks them at depth 0, and leaves the others to the
// whole program drawn behind it (a software rasteriser skips the blocks that fail the depth test, where it
// would run both sides of the edge test on every pixel). EXACT: the picture
// is as big as its place on the window, so the pixel and its four diagonal neighbours are whole texels, read
// without the filter (a software rasteriser pays four reads and the blend for each filtered one). The picture
// is put on untinted, so the vertex colour is not read: interpolating it is paid per pixel too.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texelSize;
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

#ifdef EXACT
ivec2 last;
vec3 at(ivec2 p) { return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb; }
#endif

void main()
{
    vec2 uv = fragTexCoord;
#ifdef EXACT
    last = textureSize(texture0, 0) - 1;
    ivec2 p = ivec2(uv / texelSize);
    vec3 rgbM = at(p);
    vec3 rgbNW = at(p + ivec2(-1, -1));
    vec3 rgbNE = at(p + ivec2(1, -1));
    vec3 rgbSW = at(p + ivec2(-1, 1));
    vec3 rgbSE = at(p + ivec2(1, 1));
#else
    vec3 rgbM = texture(texture0, uv).rgb;
    vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texelSize).rgb;
    vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texelSize).rgb;
    vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texelSize).rgb;
    vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texelSize).rgb;
#endif
    float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
#ifdef FLAT_PASS
    if (lMax - lMin >= max(0.0312, lMax * 0.125)) discard;
    finalColor = vec4(rgbM, 1.0);
    gl_FragDepth = 0.0;
    return;
#endif
    if (lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(rgbM, 1.0); return; }

    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;

    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = luma(b);
    finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
}
