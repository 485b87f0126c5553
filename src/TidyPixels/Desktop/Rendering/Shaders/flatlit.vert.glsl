#version 330
// One draw places many copies of a mesh whose faces are flat (cubes, the board's plate, planes): the
// light is the same over a face, so it is worked out once a corner instead of for every pixel.
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
flat out float faceLight;
out vec3 localPos;
#include "lighting.glsl"
void main()
{
    localPos = vertexPosition;
    faceLight = lightFor(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}
