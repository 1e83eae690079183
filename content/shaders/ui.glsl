// Widgets: texture (or glyph coverage) x vertex colour, plus the additive tint; clipped to the panel's
// rectangle with a soft edge.
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec3 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 4) in vec4 vertexTangent;
uniform mat4 mvp;
out vec3 uv;
out vec4 tint;
out vec4 addTint;
out vec2 worldXY;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    addTint = vertexTangent;
    worldXY = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

[fragment]
#version 330
in vec3 uv;
in vec4 tint;
in vec4 addTint;
in vec2 worldXY;
uniform sampler2D texture0;
uniform sampler2D texture1;
// centre x, y and half sizes of the clip rectangle in world units; soft edge width in x, y; clipping on
uniform vec4 clipRange;
uniform vec2 clipSoftness;
uniform float clipOn;
out vec4 finalColor;

void main()
{
    vec4 t = uv.z > 0.5 ? vec4(1.0, 1.0, 1.0, texture(texture1, uv.xy).a) : texture(texture0, uv.xy);
    vec4 c = t * tint;
    c.rgb = clamp(c.rgb + addTint.rgb, 0.0, 1.0);
    if (clipOn > 0.5)
    {
        vec2 inside = clipRange.zw - abs(worldXY - clipRange.xy);
        if (inside.x < 0.0 || inside.y < 0.0) discard;
        vec2 f = vec2(clipSoftness.x > 0.0 ? inside.x / clipSoftness.x : 1.0, clipSoftness.y > 0.0 ? inside.y / clipSoftness.y : 1.0);
        c.a *= clamp(min(f.x, f.y), 0.0, 1.0);
    }
    if (c.a <= 0.002) discard;
    finalColor = c;
}
