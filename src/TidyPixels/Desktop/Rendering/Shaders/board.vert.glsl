#version 330
// A merged board chunk: positions are in the board's space already; the tangent carries the cube's
// size and the height of its centre (for the gaps and the edge darkening). What is the same over a
// whole face, or changes along it in step with the position, is worked out here, once a corner,
// instead of for every pixel: the place in columns and rows and the height in cubes, the face's
// light, which of the board's directions run across it, and the light of the walls seen down a gap.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec2 cellOrigin;
out vec2 at;
out float height;
flat out vec2 inward;
flat out vec2 acrossFace;
flat out vec2 cube;
flat out float faceLight;
flat out vec4 wallLight;
#include "lighting.glsl"
void main()
{
    // Column and row on the board (raylib's z is the board's rows mirrored); cell centres are whole.
    at = vec2(vertexPosition.x - cellOrigin.x, -vertexPosition.z - cellOrigin.y);
    height = (vertexPosition.y - vertexTangent.y) / vertexTangent.x;
    // A side face lies on its cell's edge: its cell is the one a quarter of a cell behind it.
    inward = vec2(vertexNormal.x, -vertexNormal.z) * 0.25;
    // Half the cube's size, and one over its size.
    cube = vec2(0.5 * vertexTangent.x, 1.0 / vertexTangent.x);
    // 1 for each board direction (x, then z) that runs across the face, 0 for the one it faces along.
    acrossFace = vec2(1.0 - abs(vertexNormal.x), 1.0 - abs(vertexNormal.z));
    faceLight = lightFor(mat3(matModel) * vertexNormal);
    // The walls down a gap face the eye: towards +x, -x, +z or -z of the board; the side of a cube is
    // darkened by the edge darkening all over.
    wallLight = vec4(lightFor(vec3(1.0, 0.0, 0.0)), lightFor(vec3(-1.0, 0.0, 0.0)),
                     lightFor(vec3(0.0, 0.0, 1.0)), lightFor(vec3(0.0, 0.0, -1.0))) * (1.0 - bevel);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
