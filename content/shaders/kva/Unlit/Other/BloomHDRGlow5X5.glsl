// The 5x5 bloom and the tone-curve glow of one picture, blended by _Bloom2HDRLerp (0 bloom, 1 glow).
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 texture0_TexelSize;
uniform float _Exp;
uniform float _BM;
uniform float _Inten;
uniform float _Lum;
uniform float _Bloom2HDRLerp;
out vec4 finalColor;

void main()
{
    vec2 d = texture0_TexelSize.xy * 3.0;
    vec3 c = texture(texture0, uv).rgb;
    vec3 sum = vec3(0.0);
    vec3 soft = vec3(0.0);
    for (int y = -2; y <= 2; y++)
        for (int x = -2; x <= 2; x++)
        {
            vec3 t = texture(texture0, uv + vec2(x, y) * d).rgb;
            sum += max(t - vec3(_Lum), vec3(0.0));
            soft += t;
        }
    vec3 bloom = c + sum / 25.0 * (_Inten / 1024.0);
    soft /= 25.0;
    vec3 hdr = c + max(soft - vec3(0.5), vec3(0.0)) * _BM * 2.0;
    vec3 glow = hdr * (1.0 + _Exp) / (vec3(1.0) + hdr * _Exp);
    finalColor = vec4(mix(bloom, glow, _Bloom2HDRLerp), 1.0);
}
