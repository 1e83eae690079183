// Bloom: over a 5x5 grid of taps three texels apart, what rises above _Lum is averaged and added,
// scaled by _Inten / 1024.
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 texture0_TexelSize;
uniform float _Inten;
uniform float _Lum;
out vec4 finalColor;

void main()
{
    vec2 d = texture0_TexelSize.xy * 3.0;
    vec3 sum = vec3(0.0);
    for (int y = -2; y <= 2; y++)
        for (int x = -2; x <= 2; x++)
            sum += max(texture(texture0, uv + vec2(x, y) * d).rgb - vec3(_Lum), vec3(0.0));
    vec3 c = texture(texture0, uv).rgb;
    finalColor = vec4(c + sum / 25.0 * (_Inten / 1024.0), 1.0);
}
