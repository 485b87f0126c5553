#version 330
// A merged board chunk. A face may span a run of cubes: the cell under each fragment is found from its
// place on the board, its colour and glow read from the cell texture (already the cube's own, so no
// palette is looked up here), and the gaps between the cubes are painted as the eye would see down
// them, so the run looks like the separate cubes it stands for. With HOLES, cells whose cube has left
// (alpha 0) are left out.
in vec2 at;
in float height;
flat in vec2 inward;
flat in vec2 acrossFace;
flat in vec2 cube;
flat in float faceLight;
flat in vec4 wallLight;
// The eye over the board, in columns and rows.
uniform vec2 eyeAt;
// One over the cell texture's width and height in cells.
uniform vec2 cellsScale;
uniform sampler2D cells;
uniform float bevel;
out vec4 finalColor;
void main()
{
    vec2 cell = floor(at + 0.5 - inward);
    // The texture's first row is the board's last; sampled at the cell's centre, point filtered.
    vec4 texel = texture(cells, vec2(cell.x + 0.5, -0.5 - cell.y) * cellsScale + vec2(0.0, 1.0));
#ifdef HOLES
    if (texel.a < 0.5 / 255.0)
        discard;
#endif
    // Alpha is 1 + 254 x the glow for a cube that is drawn.
    float emission = texel.a * (255.0 / 254.0) - 1.0 / 254.0;
    vec2 off = at - cell;
    // Distance from the cube's middle across the face, along the board: past half the cube is a gap.
    vec2 away = abs(off) * acrossFace;
    float across = max(away.x, away.y);
    float gap = clamp((across - cube.x) / max(fwidth(across), 1e-4) + 0.5, 0.0, 1.0);
    // The edge darkening: the middle one of the point's three distances from the cube's centre.
    vec3 a = abs(vec3(off.x * cube.y, height, off.y * cube.y));
    float mid = a.x + a.y + a.z - max(a.x, max(a.y, a.z)) - min(a.x, min(a.y, a.z));
    float lit = faceLight * (1.0 - bevel * smoothstep(0.40, 0.5, mid));
    // Down a gap the eye meets the side of the cube beyond it.
    float wall = away.x >= away.y ? (at.x <= eyeAt.x ? wallLight.x : wallLight.y) : (at.y >= eyeAt.y ? wallLight.z : wallLight.w);
    finalColor = vec4(texel.rgb * (mix(lit, wall, gap) + emission * (1.0 - bevel * gap)), 1.0);
}
