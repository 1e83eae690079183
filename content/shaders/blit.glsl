// Copies the source picture (texture0) unchanged; the default full-screen pass.
[fragment]
#version 330
in vec2 uv;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, uv);
}
