#version 330
// A merged board chunk. A face may span a run of cubes: the cell under each fragment is found from its
// place on the board, its shade from the cell texture (the palette slot in green), and the gaps between
// the cubes are painted as the eye would see down them, so the run looks like the separate cubes it
// stands for. With HOLES, cells whose cube has left (red 0) are left out.
in vec3 fragNormal;
in vec3 boardPos;
flat in vec3 faceNormal;
flat in vec2 cube;
uniform vec2 cellOrigin;
uniform vec3 eye;
uniform sampler2D cells;
uniform vec4 palette[32];
uniform float paletteEmission[32];
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    // Column and row on the board (raylib's z is the board's rows mirrored), and the cell's centre.
    vec2 at = vec2(boardPos.x - cellOrigin.x, -boardPos.z - cellOrigin.y);
    vec2 cell = floor(at + 0.5);
    ivec2 size = textureSize(cells, 0);
    vec4 texel = texelFetch(cells, clamp(ivec2(int(cell.x), size.y - 1 - int(cell.y)), ivec2(0), size - 1), 0);
#ifdef HOLES
    if (texel.r < 0.5)
        discard;
#endif
    int slot = int(texel.g * 255.0 + 0.5);
    vec4 baseColor = palette[slot];
    float baseEmission = paletteEmission[slot];
    vec2 off = at - cell;
    float halfSize = 0.5 * cube.x;
    vec3 corner = vec3(off.x, boardPos.y - cube.y, off.y) / cube.x;
    // Distance from the cube's middle across the face, along the board: past half the cube is a gap.
    float across = max(abs(off.x) * (1.0 - abs(faceNormal.x)), abs(off.y) * (1.0 - abs(faceNormal.z)));
    float gap = clamp((across - halfSize) / max(fwidth(across), 1e-4) + 0.5, 0.0, 1.0);
    vec3 color = lit(fragNormal, corner, baseColor.rgb, baseEmission);
    if (gap > 0.0)
    {
        // Down a gap the eye meets the side of the cube beyond it, in its shade near the edge.
        vec3 toEye = eye - boardPos;
        bool alongX = abs(off.x) * (1.0 - abs(faceNormal.x)) >= abs(off.y) * (1.0 - abs(faceNormal.z));
        vec3 wall = alongX ? vec3(sign(toEye.x), 0.0, 0.0) : vec3(0.0, 0.0, sign(toEye.z));
        vec3 side = lit(wall, vec3(0.0), baseColor.rgb, baseEmission) * (1.0 - bevel);
        color = mix(color, side, gap);
    }
    finalColor = vec4(color, baseColor.a);
}
