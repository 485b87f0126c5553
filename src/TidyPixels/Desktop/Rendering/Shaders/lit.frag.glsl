#version 330
// One colour and glow per draw, from the material.
in vec3 fragNormal;
in vec3 localPos;
uniform vec4 colDiffuse;
uniform float emission;
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    finalColor = vec4(lit(fragNormal, localPos, colDiffuse.rgb, emission), colDiffuse.a);
}
