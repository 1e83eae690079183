// Particles hosted in a panel (an effect widget): soft-dot texture x vertex colour x material colour, unclipped.
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

[fragment]
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, uv) * tint * _Color;
    if (c.a <= 0.002) discard;
    finalColor = c;
}
