#version 330
// A merged board chunk: colour and glow come from the palette slot of each cube.
in vec3 fragNormal;
in vec3 localPos;
flat in vec4 baseColor;
flat in float baseEmission;
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    finalColor = vec4(lit(fragNormal, localPos, baseColor.rgb, baseEmission), baseColor.a);
}
