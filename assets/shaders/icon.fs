#version 330
// Icons drawn from distance fields: an outline in the tint, details inside it in a darker shade.
// Kept apart from ui.fs so big panels never pay for the icons' arithmetic.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform int icon;

out vec4 finalColor;

#include "ui-common.glsl"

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

vec2 iconShape(int id, vec2 q)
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

void main()
{
    vec2 p = fragTexCoord;
    float unit = max(min(halfSize.x, halfSize.y), 0.5);
    vec2 sd = iconShape(icon, p / unit);
    float cover = coverage(sd.x * unit) * fillCover(p);
    if (cover <= 0.0) discard;
    vec4 color = fragColor;
    color.rgb *= mix(1.0, 0.6, coverage(sd.y * unit));
    finalColor = vec4(color.rgb, color.a * cover);
}
