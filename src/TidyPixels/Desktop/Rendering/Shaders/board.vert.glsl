#version 330
// A merged board chunk: positions are in the board's space already; the tangent carries the corner
// on the unit cube (for the edge darkening) and, in w, the cube's slot in the palette.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 palette[32];
uniform float paletteEmission[32];
out vec3 fragNormal;
out vec3 localPos;
flat out vec4 baseColor;
flat out float baseEmission;
void main()
{
    int slot = int(vertexTangent.w + 0.5);
    baseColor = palette[slot];
    baseEmission = paletteEmission[slot];
    localPos = vertexTangent.xyz;
    fragNormal = mat3(matModel) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
