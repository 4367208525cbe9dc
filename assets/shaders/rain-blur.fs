#version 330
// The out-of-focus scene the rain drops refract.
// pass 0: down-sample (four bilinear taps spanning the reduced pixel, spread by _DownSampleValue);
// pass 1: horizontal blur; pass 2: vertical blur. Each iteration widens the taps by _DownSampleValue.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;
uniform vec2 resolution;
uniform float _DownSampleValue;
uniform int pass;
out vec4 finalColor;

vec3 downSample(vec2 uv)
{
    // How many source pixels one destination pixel covers.
    vec2 ratio = max(vec2(1.0), 1.0 / (resolution * texelSize));
    vec2 o = texelSize * (0.5 * ratio) * (1.0 + 0.25 * max(_DownSampleValue, 0.0));
    return 0.25 * (texture(texture0, uv + vec2(-o.x, -o.y)).rgb + texture(texture0, uv + vec2(o.x, -o.y)).rgb
                 + texture(texture0, uv + vec2(-o.x, o.y)).rgb + texture(texture0, uv + vec2(o.x, o.y)).rgb);
}

vec3 blur(vec2 uv, vec2 axis)
{
    // Nine taps with Gaussian weights; the step grows with each iteration.
    vec2 step = axis * texelSize * (1.0 + max(_DownSampleValue, 0.0));
    vec3 sum = texture(texture0, uv).rgb * 0.2270;
    sum += (texture(texture0, uv + step).rgb + texture(texture0, uv - step).rgb) * 0.1945;
    sum += (texture(texture0, uv + step * 2.0).rgb + texture(texture0, uv - step * 2.0).rgb) * 0.1216;
    sum += (texture(texture0, uv + step * 3.0).rgb + texture(texture0, uv - step * 3.0).rgb) * 0.0540;
    sum += (texture(texture0, uv + step * 4.0).rgb + texture(texture0, uv - step * 4.0).rgb) * 0.0162;
    return sum;
}

void main()
{
    vec2 uv = fragTexCoord;
    vec3 c = pass == 0 ? downSample(uv) : pass == 1 ? blur(uv, vec2(1.0, 0.0)) : blur(uv, vec2(0.0, 1.0));
    finalColor = vec4(c, 1.0);
}
