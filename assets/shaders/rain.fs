#version 330
// Rain on the lens.
// pass 0: draws the water on the glass into the drop buffer: r = drop thickness (drops merge where their
//         fields overlap), g = the wet streak a sliding drop leaves behind.
// pass 1: composites the drop buffer (texture0) over the camera image: each drop bends what lies behind it
//         (_SrcTex, sharp or blurred), with a dark rim and a glint; the glass between drops is the sharp copy.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _SrcTex;
uniform sampler2D _SourceRT_Copy;
uniform vec4 _Params;          // x: fade (how much of the water shows), y: intensity (how hard it rains)
uniform vec2 resolution;
uniform vec2 texelSize;
uniform float time;
uniform int pass;
out vec4 finalColor;

// A cheap, well-spread hash of a cell id into [0, 1).
float hash(vec2 p)
{
    p = fract(p * vec2(0.1731, 0.2417) + vec2(0.371, 0.587));
    p += dot(p, p.yx + 23.17);
    return fract((p.x + 1.3) * (p.y + 0.7) * 3.19);
}

// One drop's share of the water field: 1 at its centre, 0 from twice its radius on.
// Shares add up, so two drops that come close run into one.
float blob(vec2 d, float r)
{
    float k = 1.0 - clamp(dot(d, d) / (4.0 * r * r), 0.0, 1.0);
    return k * k * k;
}

// Where a sliding drop's path is across its cell at height y (in cell widths); the drop and its trail share it.
float pathX(float y, float n)
{
    return (n - 0.5) * 0.2 + 0.06 * sin(y * 2.3 + n * 6.283) + 0.025 * sin(y * 5.7 + n * 17.0);
}

// Big drops running down in columns of tall cells that scroll down the glass. A drop holds still (it climbs its
// cell as fast as the cell falls), then slips down fast, and leaves a streak with a string of droplets.
// p: glass coordinates in screen heights (y up). Returns (field, streak, wiped): the path the drop swept clean.
vec3 sliding(vec2 p, float cell, float tall, float seed, float t, float amount)
{
    float col = floor(p.x / cell);
    float colRnd = hash(vec2(col, seed));
    float speed = 0.16 + 0.2 * colRnd;                 // cell heights per second
    float y = p.y / (cell * tall) + t * speed + colRnd * 11.0;
    vec2 id = vec2(col, floor(y));
    float n = hash(id + seed * 7.3);
    float present = step(n, amount);
    if (present < 0.5) return vec3(0.0);
    float n2 = hash(id.yx + 3.7 + seed);

    // Cell coordinates in cell widths: x in [-0.5, 0.5], y in [-tall/2, tall/2].
    vec2 q = vec2(fract(p.x / cell) - 0.5, (fract(y) - 0.5) * tall);

    // Stick, then slip: the climb covers 0.8 of the cell in 85 % of the cycle, a little slower than the cell falls.
    float period = 1.0 / speed;
    float f = fract(t / period + n2);
    const float hold = 0.85;
    float g = f < hold ? mix(-0.4, 0.4, f / hold) : mix(0.4, -0.4, smoothstep(hold, 1.0, f));
    float slipping = f < hold ? 0.0 : sin((f - hold) / (1.0 - hold) * 3.14159);
    float dropY = g * tall;
    float r = 0.13 + 0.07 * n2;

    vec2 d = q - vec2(pathX(dropY, n), dropY);
    // Round below, drawn out above, and longer while it slides.
    d.y *= d.y > 0.0 ? 0.75 - 0.25 * slipping : 1.0 - 0.2 * slipping;
    float field = blob(d, r);

    // The trail above the drop fades with its age, up to the top of the cell.
    float above = q.y - dropY;
    float reach = smoothstep(0.0, 0.3, above) * (1.0 - smoothstep(0.2 * tall, 0.9 * tall, above))
                * (1.0 - smoothstep(0.35 * tall, 0.5 * tall, q.y));
    float across = abs(q.x - pathX(q.y, n));
    // Thinner the older it is: the film dries from its edges.
    float width = mix(0.06, 0.025, smoothstep(0.0, 0.8 * tall, above));
    float streak = reach * (1.0 - smoothstep(0.0, width, across));
    float wiped = reach * (1.0 - smoothstep(r * 0.8, r * 1.4, across));
    // The film is water too, a low ridge that bends the light a little.
    field += streak * 0.52;

    // Droplets left along the path, smaller the older they are.
    const float spacing = 0.22;
    float j = floor(q.y / spacing);
    for (float k = -1.0; k <= 1.0; k += 1.0)
    {
        float cy = (j + k + 0.5) * spacing;
        float h = hash(vec2(j + k, n * 91.0));
        float age = cy - dropY;
        if (age < r * 2.0 || h < 0.35) continue;
        float size = r * (0.3 + 0.25 * h) * (1.0 - smoothstep(0.1 * tall, 0.8 * tall, age));
        size *= 1.0 - smoothstep(0.35 * tall, 0.48 * tall, cy);
        if (size <= 0.005) continue;
        vec2 c = vec2(pathX(cy, n) + (h - 0.5) * 0.05, cy + (h - 0.5) * 0.06);
        field += blob(q - c, size);
    }
    return vec3(field, streak, wiped);
}

// Small drops that land on the glass, grow in, sit and dry away.
float resting(vec2 p, float cell, float seed, float t, float amount)
{
    vec2 id = floor(p / cell);
    vec2 q = fract(p / cell) - 0.5;
    float n = hash(id + seed);
    if (n > amount) return 0.0;
    float n2 = hash(id.yx * 1.7 + seed);
    float life = fract(t * (0.05 + 0.1 * n2) + n * 5.0);
    float fadeInOut = smoothstep(0.0, 0.08, life) * (1.0 - smoothstep(0.6, 1.0, life));
    vec2 c = (vec2(n, n2) - 0.5) * 0.4;
    float r = 0.1 + 0.09 * fract(n * 13.7);
    return fadeInOut * blob(q - c, r);
}

void drops()
{
    float aspect = resolution.x / max(resolution.y, 1.0);
    vec2 p = vec2(fragTexCoord.x * aspect, fragTexCoord.y);
    float rain = clamp(_Params.y, 0.0, 4.0);
    float t = time;

    vec3 big = sliding(p, 0.15, 2.6, 1.0, t, 0.3 * rain);
    vec3 mid = sliding(p + vec2(0.047, 0.0), 0.09, 3.2, 2.0, t * 1.15, 0.3 * rain);
    float small = resting(p, 0.055, 5.0, t, 0.2 * rain) + resting(p + 0.021, 0.036, 9.0, t * 1.3, 0.14 * rain);
    // A sliding drop takes up the small ones in its way.
    small *= 1.0 - clamp(big.z + mid.z, 0.0, 1.0);

    float field = big.x + mid.x + small;
    const float edge = 0.42;          // a single drop's field at its radius
    float h = clamp((field - edge) / (1.0 - edge), 0.0, 1.0);
    h = h * (2.0 - h);                // steeper at the rim, like a bead of water
    float streak = clamp(big.y + mid.y, 0.0, 1.0);
    finalColor = vec4(h, streak, 0.0, 1.0);
}

void composite()
{
    vec2 uv = fragTexCoord;
    vec2 ts = texelSize;
    float aspect = resolution.x / max(resolution.y, 1.0);
    vec4 c = texture(texture0, uv);
    float h = c.r;
    float streak = c.g;
    float fade = clamp(_Params.x, 0.0, 1.0);
    vec3 glass = texture(_SourceRT_Copy, uv).rgb;
    float inside = smoothstep(0.0, 0.2, h);
    float wet = streak * (1.0 - inside);
    // Most of the glass is dry: nothing more to read there.
    if (inside + wet <= 0.0) { finalColor = vec4(glass, 1.0); return; }

    float hl = texture(texture0, uv - vec2(ts.x, 0.0)).r;
    float hr = texture(texture0, uv + vec2(ts.x, 0.0)).r;
    float hd = texture(texture0, uv - vec2(0.0, ts.y)).r;
    float hu = texture(texture0, uv + vec2(0.0, ts.y)).r;
    // Slope of the water per screen height, the same at any drop-buffer size.
    vec2 slope = vec2((hr - hl) / (2.0 * ts.x * aspect), (hu - hd) / (2.0 * ts.y));

    // A bead is a small lens: it shows what lies across it, turned over.
    vec2 bend = slope * 0.0011 + vec2(0.0, 0.004) * h;
    vec3 seen = texture(_SrcTex, uv + vec2(bend.x / aspect, bend.y)).rgb;
    seen = seen * 1.04 + 0.03;
    vec3 smear = texture(_SrcTex, uv + vec2(0.003 / aspect, 0.006)).rgb;

    vec3 col = mix(glass, smear * 0.96 + 0.02, wet * 0.55 * fade);
    col = mix(col, seen, inside * fade);
    float rim = inside * (1.0 - smoothstep(0.05, 0.45, h));
    col *= 1.0 - 0.25 * rim * fade;
    vec3 n = normalize(vec3(-slope * 0.02, 1.0));
    float glint = pow(max(dot(n, normalize(vec3(-0.45, 0.6, 1.0))), 0.0), 48.0);
    col += vec3(glint * 0.55 * inside * fade);
    finalColor = vec4(clamp(col, 0.0, 1.0), 1.0);
}

void main()
{
    if (pass == 0) drops();
    else composite();
}
