// Distance functions and fills shared by ui.fs (shapes) and icon.fs (icons); both include this file.
// fragTexCoord carries the pixel's position from the shape's centre in window pixels (y down).

uniform vec2 halfSize;    // half the shape's size in pixels
uniform int fillMethod;   // 0 none, 1 horizontal, 2 vertical, 3 radial from the top, clockwise
uniform float fillAmount;

const float PI = 3.14159265;

float sdBox(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
float sdRoundBox(vec2 p, vec2 b, float r) { r = min(r, min(b.x, b.y)); return sdBox(p, b - vec2(r)) - r; }
float sdCircle(vec2 p, float r) { return length(p) - r; }
float sdSegment(vec2 p, vec2 a, vec2 b)
{
    vec2 pa = p - a, ba = b - a;
    float h = clamp(dot(pa, ba) / dot(ba, ba), 0.0, 1.0);
    return length(pa - ba * h);
}
float sdEllipse(vec2 p, vec2 r)
{
    // Good near the edge, which is all the coverage needs.
    float k0 = length(p / r);
    float k1 = length(p / (r * r));
    return k0 * (k0 - 1.0) / max(k1, 1e-5);
}
float sdTriangle(vec2 p, vec2 p0, vec2 p1, vec2 p2)
{
    vec2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
    vec2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
    vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
    vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
    vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
    float s = sign(e0.x * e2.y - e0.y * e2.x);
    vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                     vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                     vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
    return -sqrt(d.x) * sign(d.y);
}
float sdQuad(vec2 p, vec2 a, vec2 b, vec2 c, vec2 d)
{
    // A convex four-sided shape as two triangles sharing the a-c diagonal.
    return min(sdTriangle(p, a, b, c), sdTriangle(p, a, c, d));
}
float sdPentagon(vec2 p, vec2 a, vec2 b, vec2 c, vec2 d, vec2 e)
{
    return min(sdQuad(p, a, b, c, d), sdTriangle(p, a, d, e));
}
float sdStar5(vec2 p, float r, float rf)
{
    const vec2 k1 = vec2(0.809016994375, -0.587785252292);
    const vec2 k2 = vec2(-k1.x, k1.y);
    p.x = abs(p.x);
    p -= 2.0 * max(dot(k1, p), 0.0) * k1;
    p -= 2.0 * max(dot(k2, p), 0.0) * k2;
    p.x = abs(p.x);
    p.y -= r;
    vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0, 1);
    float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
    return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
}
// Stars point up on the screen, where y grows downwards.
float star(vec2 q, vec2 at, float r) { vec2 s = q - at; return sdStar5(vec2(s.x, -s.y), r, 0.45); }

float coverage(float d) { return clamp(0.5 - d, 0.0, 1.0); }

// How much of the pixel the fill leaves showing.
float fillCover(vec2 p)
{
    if (fillMethod == 1) return coverage(p.x - (-halfSize.x + 2.0 * halfSize.x * fillAmount));
    if (fillMethod == 2) return coverage((halfSize.y - 2.0 * halfSize.y * fillAmount) - p.y);
    if (fillMethod == 3 && fillAmount < 1.0)
    {
        if (fillAmount <= 0.0) return 0.0;
        float a = atan(p.x, -p.y);
        if (a < 0.0) a += 2.0 * PI;
        // Distance to the sweep's end in pixels, roughly, so the edge is smooth too.
        return coverage((a - fillAmount * 2.0 * PI) * length(p));
    }
    return 1.0;
}
