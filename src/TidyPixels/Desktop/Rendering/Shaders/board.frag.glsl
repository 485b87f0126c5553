#version 330
// A merged board chunk. A face may span a run of cubes: the cell under each fragment is found from its
// place on the board, its shade from the cell texture (the palette slot in green), and the gaps between
// the cubes are painted as the eye would see down them, so the run looks like the separate cubes it
// stands for. With HOLES, cells whose cube has left (red 0) are left out.
in vec3 boardPos;
flat in vec2 acrossFace;
flat in vec2 cube;
flat in float faceLight;
flat in vec4 wallLight;
uniform vec2 cellOrigin;
uniform vec3 eye;
uniform sampler2D cells;
// The cell texture's width and height in cells.
uniform ivec2 cellsSize;
uniform vec4 palette[32];
uniform float paletteEmission[32];
out vec4 finalColor;
#include "lighting.glsl"
void main()
{
    // Column and row on the board (raylib's z is the board's rows mirrored), and the cell's centre.
    vec2 at = vec2(boardPos.x - cellOrigin.x, -boardPos.z - cellOrigin.y);
    vec2 cell = floor(at + 0.5);
    vec4 texel = texelFetch(cells, clamp(ivec2(int(cell.x), cellsSize.y - 1 - int(cell.y)), ivec2(0), cellsSize - 1), 0);
#ifdef HOLES
    if (texel.r < 0.5)
        discard;
#endif
    int slot = int(texel.g * 255.0 + 0.5);
    vec3 baseColor = palette[slot].rgb;
    float baseEmission = paletteEmission[slot];
    vec2 off = at - cell;
    vec3 corner = vec3(off.x, boardPos.y - cube.y, off.y) / cube.x;
    // Distance from the cube's middle across the face, along the board: past half the cube is a gap.
    vec2 away = abs(off) * acrossFace;
    float across = max(away.x, away.y);
    float gap = clamp((across - 0.5 * cube.x) / max(fwidth(across), 1e-4) + 0.5, 0.0, 1.0);
    vec3 color = baseColor * (faceLight * edgeShade(corner) + baseEmission);
    // Down a gap the eye meets the side of the cube beyond it, in its shade near the edge.
    vec3 toEye = eye - boardPos;
    float wall = away.x >= away.y ? (toEye.x >= 0.0 ? wallLight.x : wallLight.y) : (toEye.z >= 0.0 ? wallLight.z : wallLight.w);
    vec3 side = baseColor * (wall + baseEmission) * (1.0 - bevel);
    finalColor = vec4(mix(color, side, gap), palette[slot].a);
}
