#version 330
// A merged board chunk: positions are in the board's space already; the tangent carries the cube's
// size and the height of its centre (for the gaps and the edge darkening). What is the same over a
// whole face is worked out here, once a corner, instead of for every pixel: the face's light, which
// of the board's directions run across it, and the light of the walls seen down a gap.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 boardPos;
flat out vec2 acrossFace;
flat out vec2 cube;
flat out float faceLight;
flat out vec4 wallLight;
#include "lighting.glsl"
void main()
{
    cube = vertexTangent.xy;
    boardPos = vertexPosition;
    // 1 for each board direction (x, then z) that runs across the face, 0 for the one it faces along.
    acrossFace = vec2(1.0 - abs(vertexNormal.x), 1.0 - abs(vertexNormal.z));
    faceLight = lightFor(mat3(matModel) * vertexNormal);
    // The walls down a gap face the eye: towards +x, -x, +z or -z of the board.
    wallLight = vec4(lightFor(vec3(1.0, 0.0, 0.0)), lightFor(vec3(-1.0, 0.0, 0.0)),
                     lightFor(vec3(0.0, 0.0, 1.0)), lightFor(vec3(0.0, 0.0, -1.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
