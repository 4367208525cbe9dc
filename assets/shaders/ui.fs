#version 330
// UI shapes and icons drawn from distance fields, so every edge is smooth at any size.
// fragTexCoord carries the pixel's position from the shape's centre in window pixels (y down).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform int shape;        // 0 rectangle, 1 rounded rectangle, 2 circle, 3 ring, 4 rounded outline, 100+ icons
uniform vec2 halfSize;    // half the shape's size in pixels
uniform float radius;     // corner radius in pixels
uniform float thickness;  // ring and outline thickness in pixels
uniform int fillMethod;   // 0 none, 1 horizontal, 2 vertical, 3 radial from the top, clockwise
uniform float fillAmount;
uniform int useTexture;   // 1: the picture in texture0 fills the shape
uniform vec4 uvRect;      // part of the picture shown: x, y, width, height (0,0 bottom-left)

out vec4 finalColor;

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

// --- icons: unit box from -1 to 1, y down; x is the outline, y the darker detail inside it ----------

vec2 iconCoin(vec2 q, bool withStar)
{
    float body = sdCircle(q, 0.92);
    float detail = abs(sdCircle(q, 0.70)) - 0.055;
    if (withStar) detail = min(detail, star(q, vec2(0.0, 0.03), 0.38));
    return vec2(body, detail);
}

vec2 iconDiamond(vec2 q)
{
    vec2 a = vec2(-0.45, -0.62), b = vec2(0.45, -0.62), c = vec2(0.94, -0.14), d = vec2(0.0, 0.88), e = vec2(-0.94, -0.14);
    float body = sdPentagon(q, a, b, c, d, e);
    vec2 gl = vec2(-0.3, -0.14), gr = vec2(0.3, -0.14);
    float lines = sdSegment(q, e, c);
    lines = min(lines, sdSegment(q, gl, d));
    lines = min(lines, sdSegment(q, gr, d));
    lines = min(lines, sdSegment(q, a, gl));
    lines = min(lines, sdSegment(q, b, gr));
    // The right-hand facets sit in shade, as if lit from the left.
    float shade = max(sdTriangle(q, gr, c, d), body);
    return vec2(body, min(lines - 0.045, shade));
}

vec2 iconTicket(vec2 q)
{
    float body = sdRoundBox(q, vec2(0.95, 0.58), 0.14);
    body = max(body, -sdCircle(q - vec2(0.95, 0.0), 0.2));
    body = max(body, -sdCircle(q + vec2(0.95, 0.0), 0.2));
    vec2 r = vec2(q.x - 0.38, mod(q.y + 0.1, 0.2) - 0.1);
    float dash = max(sdRoundBox(r, vec2(0.035, 0.055), 0.03), abs(q.y) - 0.46);
    return vec2(body, min(dash, star(q, vec2(-0.26, 0.02), 0.28)));
}

vec2 iconSpin(vec2 q)
{
    float body = sdCircle(q, 0.92);
    float rim = abs(sdCircle(q, 0.84)) - 0.05;
    float r = length(q);
    float w = PI / 4.0;
    float a = atan(q.y, q.x) + PI;
    float seg = floor(a / w);
    float local = a - seg * w;
    float toSpoke = r * sin(min(min(local, w - local), PI * 0.5));
    float sectors = mod(seg, 2.0) > 0.5 ? -toSpoke : toSpoke;
    sectors = max(sectors, sdCircle(q, 0.76));
    float hub = sdCircle(q, 0.16);
    sectors = max(sectors, -(hub - 0.06));
    return vec2(body, min(min(rim, sectors), hub));
}

vec2 iconClose(vec2 q)
{
    float d = min(sdSegment(q, vec2(-0.6, -0.6), vec2(0.6, 0.6)), sdSegment(q, vec2(0.6, -0.6), vec2(-0.6, 0.6)));
    return vec2(d - 0.15, 1.0);
}

vec2 iconChevron(vec2 q)
{
    float d = min(sdSegment(q, vec2(0.26, -0.66), vec2(-0.34, 0.0)), sdSegment(q, vec2(-0.34, 0.0), vec2(0.26, 0.66)));
    return vec2(d - 0.15, 1.0);
}

vec2 iconSettings(vec2 q)
{
    float r = length(q);
    float w = 2.0 * PI / 8.0;
    float a = atan(q.y, q.x);
    float sa = mod(a + w * 0.5, w) - w * 0.5;
    vec2 t = vec2(cos(sa), sin(sa)) * r;
    float tooth = sdRoundBox(t - vec2(0.76, 0.0), vec2(0.2, 0.15), 0.05);
    float body = min(sdCircle(q, 0.64), tooth);
    return vec2(max(body, -sdCircle(q, 0.27)), 1.0);
}

vec2 iconUser(vec2 q)
{
    float head = sdCircle(q - vec2(0.0, -0.42), 0.34);
    float body = sdRoundBox(q - vec2(0.0, 0.6), vec2(0.7, 0.44), 0.44);
    body = max(body, q.y - 0.9);
    body = max(body, -(head - 0.1));
    return vec2(min(head, body), 1.0);
}

vec2 iconTrophy(vec2 q)
{
    float bowl = min(sdBox(q - vec2(0.0, -0.62), vec2(0.52, 0.24)), sdCircle(q - vec2(0.0, -0.4), 0.52));
    bowl = max(bowl, -0.86 - q.y);
    float handles = abs(sdCircle(vec2(abs(q.x) - 0.5, q.y + 0.52), 0.22)) - 0.07;
    handles = max(handles, 0.46 - abs(q.x));
    float stem = sdBox(q - vec2(0.0, 0.3), vec2(0.09, 0.2));
    float plinth = sdRoundBox(q - vec2(0.0, 0.56), vec2(0.26, 0.08), 0.03);
    float base = sdRoundBox(q - vec2(0.0, 0.77), vec2(0.44, 0.12), 0.05);
    float body = min(min(bowl, handles), min(stem, min(plinth, base)));
    return vec2(body, star(q, vec2(0.0, -0.44), 0.24));
}

vec2 iconGift(vec2 q)
{
    float box = sdRoundBox(q - vec2(0.0, 0.34), vec2(0.74, 0.48), 0.07);
    float lid = sdRoundBox(q - vec2(0.0, -0.37), vec2(0.86, 0.17), 0.06);
    float bow = min(abs(sdCircle(q - vec2(-0.24, -0.72), 0.17)) - 0.07, abs(sdCircle(q - vec2(0.24, -0.72), 0.17)) - 0.07);
    float body = min(min(box, lid), bow);
    float ribbon = max(abs(q.x) - 0.1, min(box, lid));
    return vec2(body, ribbon);
}

vec2 iconCart(vec2 q)
{
    float basket = sdQuad(q, vec2(-0.62, -0.52), vec2(0.92, -0.52), vec2(0.72, 0.18), vec2(-0.45, 0.18)) - 0.04;
    float frame = sdSegment(q, vec2(-0.96, -0.8), vec2(-0.72, -0.8));
    frame = min(frame, sdSegment(q, vec2(-0.72, -0.8), vec2(-0.45, 0.18)));
    frame = min(frame, sdSegment(q, vec2(-0.45, 0.18), vec2(-0.52, 0.4)));
    frame = min(frame, sdSegment(q, vec2(-0.52, 0.4), vec2(0.74, 0.4)));
    float wheels = min(sdCircle(q - vec2(-0.34, 0.7), 0.15), sdCircle(q - vec2(0.58, 0.7), 0.15));
    float body = min(min(basket, frame - 0.07), wheels);
    float grid = min(abs(q.y + 0.17), min(abs(q.x - 0.0), abs(q.x - 0.42))) - 0.035;
    return vec2(body, max(grid, basket + 0.1));
}

vec2 iconPlay(vec2 q)
{
    return vec2(sdTriangle(q, vec2(-0.45, -0.72), vec2(0.78, 0.0), vec2(-0.45, 0.72)) - 0.08, 1.0);
}

vec2 icon(int id, vec2 q)
{
    if (id == 1) return iconCoin(q, true);
    if (id == 2) return iconDiamond(q);
    if (id == 3) return iconTicket(q);
    if (id == 4) return iconSpin(q);
    if (id == 5) return iconClose(q);
    if (id == 6) return iconChevron(q);
    if (id == 7) return iconChevron(vec2(-q.x, q.y));
    if (id == 8) return iconSettings(q);
    if (id == 9) return iconUser(q);
    if (id == 10) return iconTrophy(q);
    if (id == 11) return iconGift(q);
    if (id == 12) return iconCart(q);
    if (id == 13) return iconPlay(q);
    return iconCoin(q, false);
}

float coverage(float d) { return clamp(0.5 - d, 0.0, 1.0); }

void main()
{
    vec2 p = fragTexCoord;
    float minHalf = max(min(halfSize.x, halfSize.y), 0.5);
    float d;
    float detail = 0.0;
    if (shape >= 100)
    {
        vec2 sd = icon(shape - 100, p / minHalf);
        d = sd.x * minHalf;
        detail = coverage(sd.y * minHalf);
    }
    else if (shape == 1) d = sdRoundBox(p, halfSize, radius);
    else if (shape == 2) d = sdEllipse(p, halfSize);
    else if (shape == 3) d = abs(sdEllipse(p, halfSize) + thickness * 0.5) - thickness * 0.5;
    else if (shape == 4) d = abs(sdRoundBox(p, halfSize, radius) + thickness * 0.5) - thickness * 0.5;
    else d = sdBox(p, halfSize);

    float cover = coverage(d);
    if (fillMethod == 1) cover *= coverage(p.x - (-halfSize.x + 2.0 * halfSize.x * fillAmount));
    else if (fillMethod == 2) cover *= coverage((halfSize.y - 2.0 * halfSize.y * fillAmount) - p.y);
    else if (fillMethod == 3 && fillAmount < 1.0)
    {
        float a = atan(p.x, -p.y);
        if (a < 0.0) a += 2.0 * PI;
        float edge = fillAmount * 2.0 * PI;
        // Distance to the sweep's end in pixels, roughly, so the edge is smooth too.
        cover *= fillAmount <= 0.0 ? 0.0 : coverage((a - edge) * length(p));
    }
    if (cover <= 0.0) discard;

    vec4 color = fragColor;
    color.rgb *= mix(1.0, 0.6, detail);
    if (useTexture == 1)
    {
        vec2 t = p / max(halfSize, vec2(0.5)) * 0.5 + 0.5;
        color *= texture(texture0, uvRect.xy + vec2(t.x, 1.0 - t.y) * uvRect.zw);
    }
    finalColor = vec4(color.rgb, color.a * cover);
}
