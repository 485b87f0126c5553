#version 330
// One draw places many copies of a mesh: each instance brings its own model matrix.
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragNormal;
out vec3 localPos;
void main()
{
    localPos = vertexPosition;
    fragNormal = mat3(instanceTransform) * vertexNormal;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}
