#version 330
// One colour and glow per draw, from the material; the face's light comes from its corners.
flat in float faceLight;
in vec3 localPos;
uniform vec4 colDiffuse;
uniform float emission;
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    float light = faceLight;
    if (bevel > 0.0)
        light *= edgeShade(localPos);
    finalColor = vec4(colDiffuse.rgb * (light + emission), colDiffuse.a);
}
