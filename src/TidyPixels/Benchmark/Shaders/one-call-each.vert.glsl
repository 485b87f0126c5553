#version 330
// One mesh placed by the model matrix: the same look as the instanced shader, drawn one call at a time.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 fragNormal;
out vec3 localPos;
void main()
{
    localPos = vertexPosition;
    fragNormal = mat3(matModel) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
