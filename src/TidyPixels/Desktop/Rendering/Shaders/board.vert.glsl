#version 330
// A merged board chunk: positions are in the board's space already; the tangent carries the cube's
// size and the height of its centre (for the gaps and the edge darkening).
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 fragNormal;
out vec3 boardPos;
flat out vec3 faceNormal;
flat out vec2 cube;
void main()
{
    cube = vertexTangent.xy;
    boardPos = vertexPosition;
    faceNormal = vertexNormal;
    fragNormal = mat3(matModel) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
