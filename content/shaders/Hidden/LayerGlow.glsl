// Layer glow. Pass 0 reduces and blurs: the mean of four diagonal taps, _BlurSpread target texels out.
// Pass 1 composites: the picture plus the blurred glow (_Glow) times _GlowColorMultiplier and _GlowStrength.
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform sampler2D _Glow;
uniform vec4 _TargetTexelSize;
uniform int _Pass;
uniform float _BlurSpread;
uniform float _GlowStrength;
uniform vec4 _GlowColorMultiplier;
out vec4 finalColor;

void main()
{
    if (_Pass == 0)
    {
        vec2 d = _TargetTexelSize.xy * _BlurSpread;
        finalColor = 0.25 * (texture(texture0, uv + vec2(d.x, d.y)) + texture(texture0, uv + vec2(-d.x, d.y))
                           + texture(texture0, uv + vec2(d.x, -d.y)) + texture(texture0, uv + vec2(-d.x, -d.y)));
    }
    else
    {
        vec4 c = texture(texture0, uv);
        vec4 g = texture(_Glow, uv);
        finalColor = vec4(c.rgb + g.rgb * _GlowColorMultiplier.rgb * _GlowStrength, c.a);
    }
}
