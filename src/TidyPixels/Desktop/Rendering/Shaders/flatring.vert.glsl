#version 330
// A small ring lying flat (a target marker), drawn as one square in the ring's plane; each instance
// brings its own model matrix, as the ring meshes' do. The eye is carried into the ring's own space
// for the fragments to find what their line of sight meets.
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec3 eye;
out vec2 ringPos;
flat out mat3 toScene;
flat out vec3 ringEye;
void main()
{
    ringPos = vertexPosition.xz;
    toScene = mat3(instanceTransform);
    ringEye = (inverse(instanceTransform) * vec4(eye, 1.0)).xyz;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}
