// Lit surface shader: one directional light, ambient light, colour, main texture, fog; or, for a surface
// with a baked lightmap, the lightmap's light in place of the ambient and the sun.
// Positions, normals and light directions are in game world space (y up, z forward); only the
// view-projection matrix turns them into OpenGL clip space.
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 10) in mat4 instanceModel;
layout(location = 14) in vec4 instanceColor;
layout(location = 15) in vec4 instanceUv;
layout(location = 5) in vec4 instanceLightmapST;

uniform mat4 viewProj;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUv;
out vec2 fragLightmapUv;
out vec4 fragColor;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    // the inverse transpose of a rotation-and-scale matrix M is M scaled by 1 / scale² per axis
    mat3 m = mat3(instanceModel);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragNormal = m * (vertexNormal / max(s2, vec3(1e-12)));
    fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
    fragLightmapUv = vertexTexCoord * instanceLightmapST.xy + instanceLightmapST.zw;
    fragColor = vertexColor * instanceColor;
    gl_Position = viewProj * world;
}

[fragment]
#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec2 fragLightmapUv;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D lightmap;     // baked light, stored at half: a texel of 0.5 is the surface's own colour
uniform sampler2D lightmapDir;  // dominant direction of the baked light (rgb * 2 - 1) and its share (a)
uniform int lightmapMode;       // 0 live light, 1 lightmap, 2 lightmap shaded by its direction
uniform vec3 lightDir;      // direction the light shines along
uniform vec3 lightColor;    // colour times intensity
uniform vec3 ambientColor;
uniform vec3 cameraPos;
uniform int fogMode;        // 0 none, 1 linear, 2 exponential, 3 exponential squared
uniform vec4 fogParams;     // start, end, density
uniform vec3 fogColor;
uniform int unlit;          // 1: colour times texture, no light (particles, trails)

out vec4 finalColor;

float fogFactor(float d)
{
    if (fogMode == 1) return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
    if (fogMode == 2) return clamp(exp(-fogParams.z * d), 0.0, 1.0);
    if (fogMode == 3) { float k = fogParams.z * d; return clamp(exp(-k * k), 0.0, 1.0); }
    return 1.0;
}

void main()
{
    vec4 albedo = texture(texture0, fragUv) * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    vec3 light = ambientColor + lightColor * diffuse;
    if (lightmapMode > 0)
    {
        light = texture(lightmap, fragLightmapUv).rgb * 2.0;
        if (lightmapMode == 2)
        {
            vec4 dir = texture(lightmapDir, fragLightmapUv);
            light *= (dot(n, dir.xyz - 0.5) + 0.5) / max(dir.w, 1e-4);
        }
    }
    vec3 lit = unlit == 1 ? albedo.rgb : albedo.rgb * light;
    float f = fogFactor(distance(fragWorld, cameraPos));
    finalColor = vec4(mix(fogColor, lit, f), albedo.a);
}
