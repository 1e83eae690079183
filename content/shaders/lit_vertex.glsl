// Lit surface shader, light and fog per vertex: the form for small lit objects. The renderer compiles it
// twice, with TEXTURED defined (texture sampled per pixel) and without (colour only). Light and fog are
// those of lit.glsl; a flat face under the directional light gets the same light at every vertex.
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 10) in mat4 instanceModel;
layout(location = 14) in vec4 instanceColor;
layout(location = 15) in vec4 instanceUv;

uniform mat4 viewProj;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 cameraPos;
uniform int fogMode;
uniform vec4 fogParams;
uniform vec3 fogColor;

#ifdef TEXTURED
out vec4 fragShade;   // colour times light times the fog factor, alpha
out vec3 fragUvFog;   // texture coordinate, fog colour's weight
#else
out vec4 fragColor;   // the finished colour
#endif

float fogFactor(float d)
{
    if (fogMode == 1) return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
    if (fogMode == 2) return clamp(exp(-fogParams.z * d), 0.0, 1.0);
    if (fogMode == 3) { float k = fogParams.z * d; return clamp(exp(-k * k), 0.0, 1.0); }
    return 1.0;
}

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    mat3 m = mat3(instanceModel);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-12))));
    vec4 colour = vertexColor * instanceColor;
    vec3 lit = colour.rgb * (ambientColor + lightColor * max(dot(n, -lightDir), 0.0));
    float f = fogFactor(distance(world.xyz, cameraPos));
#ifdef TEXTURED
    fragShade = vec4(lit * f, colour.a);
    fragUvFog = vec3(vertexTexCoord * instanceUv.zw + instanceUv.xy, 1.0 - f);
#else
    fragColor = vec4(mix(fogColor, lit, f), colour.a);
#endif
    gl_Position = viewProj * world;
}

[fragment]
#version 330
#ifdef TEXTURED
in vec4 fragShade;
in vec3 fragUvFog;
uniform sampler2D texture0;
uniform vec3 fogColor;
#else
in vec4 fragColor;
#endif

out vec4 finalColor;

void main()
{
#ifdef TEXTURED
    vec4 t = texture(texture0, fragUvFog.xy);
    finalColor = vec4(t.rgb * fragShade.rgb + fogColor * fragUvFog.z, t.a * fragShade.a);
#else
    finalColor = fragColor;
#endif
}
