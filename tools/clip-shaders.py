#!/usr/bin/env python3
"""Writes the clipped variants of the panel-hosted particle shader ("Hidden/UI/Particle Clip1" to "Clip3").

Run it after changing the template below (--out DIR writes under DIR in place of content/):
    python3 tools/clip-shaders.py
"""
import argparse
import os

CONTENT = os.path.join(os.path.dirname(__file__), "..", "content")

TEMPLATE = '''// Particles hosted in a panel, clipped by {n} nested clip region{s} (innermost first). Each region k gives
// _ClipRangeK = (-centre / half size, 1 / half size) in world units and _ClipArgsK = (softness factors, sin, cos
// of its rotation); the alpha fades to nothing at each region's edge over its soft border.
[vertex]
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec2 uv;
out vec4 tint;
out vec2 worldXY;

void main()
{{
    uv = vertexTexCoord;
    tint = vertexColor;
    worldXY = (matModel * vec4(vertexPosition, 1.0)).xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}}

[fragment]
#version 330
in vec2 uv;
in vec4 tint;
in vec2 worldXY;
uniform sampler2D _MainTex;
uniform vec4 _Color;
{uniforms}
out vec4 finalColor;

// how much of a fragment a region lets through: 1 inside its soft border, falling to 0 at its edge
float region(vec2 p, vec4 range, vec4 args)
{{
    vec2 r = vec2(p.x * args.w - p.y * args.z, p.x * args.z + p.y * args.w);
    vec2 f = (vec2(1.0) - abs(r * range.zw + range.xy)) * args.xy;
    return clamp(min(f.x, f.y), 0.0, 1.0);
}}

void main()
{{
    vec4 c = texture(_MainTex, uv) * tint * _Color;
    c.a *= {product};
    if (c.a <= 0.002) discard;
    finalColor = c;
}}
'''

RANGES = ["_ClipRange0", "_ClipRange1", "_ClipRange2"]


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", default=CONTENT)
    out = os.path.join(ap.parse_args().out, "shaders", "Hidden", "UI")
    os.makedirs(out, exist_ok=True)
    for n in (1, 2, 3):
        uniforms = "\n".join(f"uniform vec4 {RANGES[k]};\nuniform vec4 _ClipArgs{k};" for k in range(n))
        product = " * ".join(f"region(worldXY, {RANGES[k]}, _ClipArgs{k})" for k in range(n))
        with open(os.path.join(out, f"Particle Clip{n}.glsl"), "w") as f:
            f.write(TEMPLATE.format(n=n, s="" if n == 1 else "s", uniforms=uniforms, product=product))


if __name__ == "__main__":
    main()
