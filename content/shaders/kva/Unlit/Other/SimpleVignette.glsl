// Vignette: the picture times the vignette texture, mixed in by _VignetteAmount (0 none, 1 all of it).
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
out vec2 uv;

void main()
{
    uv = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}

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
