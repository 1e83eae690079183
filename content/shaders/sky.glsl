// Procedural sky behind everything: ground colour below the horizon, a horizon band and the sky
// colour above. Directions are in game world space (y up).
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
uniform mat4 invViewProj;
out vec3 viewDir;

void main()
{
    vec4 farPoint = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
    vec4 nearPoint = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
    viewDir = farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w;
    // just inside the far plane, so that a depth-tested sky fills only what nothing covers
    gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
}

[fragment]
#version 330
in vec3 viewDir;
uniform vec4 _Color;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
out vec4 finalColor;

void main()
{
    float y = normalize(viewDir).y;
    vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _Color.rgb, pow(clamp(y, 0.0, 1.0), 0.6))
                      : mix(_HorizonColor.rgb, _GroundColor.rgb, clamp(-y * 6.0, 0.0, 1.0));
    finalColor = vec4(c, 1.0);
}
