// Tone-curve glow: the picture plus the bright part (above one half) of a soft neighbourhood scaled by
// _BM, through a curve that lifts the darks and keeps 1 at 1, more so with a larger _Exp.
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 texture0_TexelSize;
uniform float _Exp;
uniform float _BM;
out vec4 finalColor;

void main()
{
    vec2 d = texture0_TexelSize.xy * 2.0;
    vec3 c = texture(texture0, uv).rgb;
    vec3 soft = 0.25 * (texture(texture0, uv + vec2(d.x, d.y)).rgb + texture(texture0, uv + vec2(-d.x, d.y)).rgb
                      + texture(texture0, uv + vec2(d.x, -d.y)).rgb + texture(texture0, uv + vec2(-d.x, -d.y)).rgb);
    vec3 hdr = c + max(soft - vec3(0.5), vec3(0.0)) * _BM * 2.0;
    finalColor = vec4(hdr * (1.0 + _Exp) / (vec3(1.0) + hdr * _Exp), 1.0);
}
