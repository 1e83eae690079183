// Heat shimmer: two samples of _NoiseTex scrolled apart in time (_HeatTime is their speed); their
// difference, times _heatForce, offsets the picture's lookup. A flat texture gives no offset.
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform sampler2D _NoiseTex;
uniform float _Time;
uniform float _HeatTime;
uniform float _heatForce;
out vec4 finalColor;

void main()
{
    float t = _Time * _HeatTime;
    vec2 n1 = texture(_NoiseTex, uv + vec2(0.05, 0.11) * t).rg;
    vec2 n2 = texture(_NoiseTex, uv * 1.37 + vec2(-0.07, 0.08) * t).gr;
    vec2 offset = (n1 - n2) * _heatForce;
    finalColor = texture(texture0, clamp(uv + offset, vec2(0.0), vec2(1.0)));
}
