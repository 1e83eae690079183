// Lit surface shader: one directional light, ambient light, colour, main texture.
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

uniform mat4 viewProj;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    fragNormal = transpose(inverse(mat3(instanceModel))) * vertexNormal;
    fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
    fragColor = vertexColor * instanceColor;
    gl_Position = viewProj * world;
}

[fragment]
#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec3 lightDir;      // direction the light shines along
uniform vec3 lightColor;    // colour times intensity
uniform vec3 ambientColor;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragUv) * fragColor;
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -lightDir), 0.0);
    vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse);
    finalColor = vec4(lit, albedo.a);
}
