// Blur of a reduced picture. Pass 0: a 3x3 tent of taps one source texel apart. Pass 1, the scale-up:
// four bilinear taps half a source texel out, which also smooths the enlarged texels.
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 texture0_TexelSize;
uniform int _Pass;
out vec4 finalColor;

void main()
{
    vec2 d = texture0_TexelSize.xy;
    if (_Pass == 0)
    {
        vec4 s = texture(texture0, uv) * 4.0;
        s += 2.0 * (texture(texture0, uv + vec2(d.x, 0.0)) + texture(texture0, uv - vec2(d.x, 0.0))
                  + texture(texture0, uv + vec2(0.0, d.y)) + texture(texture0, uv - vec2(0.0, d.y)));
        s += texture(texture0, uv + d) + texture(texture0, uv - d)
           + texture(texture0, uv + vec2(d.x, -d.y)) + texture(texture0, uv + vec2(-d.x, d.y));
        finalColor = s / 16.0;
    }
    else
    {
        vec2 h = d * 0.5;
        finalColor = 0.25 * (texture(texture0, uv + vec2(h.x, h.y)) + texture(texture0, uv + vec2(-h.x, h.y))
                           + texture(texture0, uv + vec2(h.x, -h.y)) + texture(texture0, uv + vec2(-h.x, -h.y)));
    }
}
