// Vignette: the picture times the vignette texture, mixed in by _VignetteAmount (0 none, 1 all of it).
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform sampler2D _VignetteTex;
uniform float _VignetteAmount;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, uv);
    vec3 v = texture(_VignetteTex, uv).rgb;
    finalColor = vec4(c.rgb * mix(vec3(1.0), v, _VignetteAmount), c.a);
}
