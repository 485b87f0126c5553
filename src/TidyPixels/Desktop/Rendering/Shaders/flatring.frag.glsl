#version 330
// A small ring lying flat, found under each fragment of its square instead of drawn from dozens of
// triangles: the faces of the ring mesh of the same detail that a camera above it sees, each a flat
// piece of a band of pieces round, split into two triangles along the same diagonal and shaded from
// the same corner normals. A flat band is found where the square is; a ring three segments across has
// an upper face that rises from its outer edge to its inner top and, under that, an inner wall, which
// are found along the line of sight.
in vec2 ringPos;
flat in mat3 toScene;
flat in vec3 ringEye;
uniform vec4 colDiffuse;
uniform float emission;
// Outer and inner radius of the upper face; the height of its inner edge (0 for a flat band).
uniform vec3 radii;
// Normals (out from the middle, up) of the upper face's outer and inner corners, then of the inner
// wall's upper and lower corners.
uniform vec4 cornerNormals;
uniform vec4 wallNormals;
// 1 for eight pieces round, 0 for four.
uniform float eightPieces;
out vec4 finalColor;
#include "lighting.glsl"
// Barycentric weights of p in the triangle a, b, c.
vec3 weights(vec2 p, vec2 a, vec2 b, vec2 c)
{
    vec2 u = b - a, v = c - a, w = p - a;
    float d = u.x * v.y - v.x * u.y;
    float wb = (w.x * v.y - v.x * w.y) / d;
    float wc = (u.x * w.y - w.x * u.y) / d;
    return vec3(1.0 - wb - wc, wb, wc);
}
// The normal (out, up) at p in a piece whose corners are a0, a1 (first and last edge, normal na) and
// b0, b1 (nb), split from b0 to a1: across is how a corner's direction is taken from its place.
vec3 pieceNormal(vec2 p, vec2 a0, vec2 a1, vec2 b0, vec2 b1, vec2 dir0, vec2 dir1, vec2 na, vec2 nb)
{
    vec3 w1 = weights(p, a0, a1, b0);
    vec3 w2 = weights(p, a1, b1, b0);
    bool inFirst = min(w1.x, min(w1.y, w1.z)) >= min(w2.x, min(w2.y, w2.z));
    vec2 flat2;
    float up;
    if (inFirst)
    {
        flat2 = w1.x * na.x * dir0 + w1.y * na.x * dir1 + w1.z * nb.x * dir0;
        up = (w1.x + w1.y) * na.y + w1.z * nb.y;
    }
    else
    {
        flat2 = w2.x * na.x * dir1 + w2.y * nb.x * dir1 + w2.z * nb.x * dir0;
        up = w2.x * na.y + (w2.y + w2.z) * nb.y;
    }
    return vec3(flat2, up);
}
void main()
{
    // Folded into the first piece (from +x round towards +z) by mirrors; an odd count of them turns the
    // piece round, and with it the side its diagonal runs.
    vec2 side = vec2(ringPos.x < 0.0 ? -1.0 : 1.0, ringPos.y < 0.0 ? -1.0 : 1.0);
    vec2 q = abs(ringPos);
    vec3 toEye = vec3(ringEye.x - ringPos.x, ringEye.y, ringEye.z - ringPos.y);
    vec2 look = toEye.xz * side;
    bool swapped = eightPieces > 0.5 && q.y > q.x;
    q = swapped ? q.yx : q;
    look = swapped ? look.yx : look;
    bool turned = (side.x * side.y < 0.0) != swapped;
    vec2 end = eightPieces > 0.5 ? vec2(0.70710678, 0.70710678) : vec2(0.0, 1.0);
    vec2 middle = eightPieces > 0.5 ? vec2(0.92387953, 0.38268343) : vec2(0.70710678, 0.70710678);
    vec2 first = turned ? end : vec2(1.0, 0.0);
    vec2 last = turned ? vec2(1.0, 0.0) : end;
    float c = middle.x;
    // Where the line of sight meets the upper face's plane: it rises by radii.z from the outer edge
    // (along the middle, radii.x c) to the inner one (radii.y c).
    float k = radii.z / ((radii.x - radii.y) * c);
    float u0 = dot(q, middle), ut = dot(look, middle);
    float s = k * (radii.x * c - u0) / (toEye.y + k * ut);
    vec2 hit = q + s * look;
    float along = dot(hit, middle);
    if (along > radii.x * c)
        discard;
    vec3 n;
    if (along >= radii.y * c)
    {
        n = pieceNormal(hit, radii.x * first, radii.x * last, radii.y * first, radii.y * last, first, last,
            cornerNormals.xy, cornerNormals.zw);
    }
    else
    {
        // Through the hole to the inner wall beyond it, if it faces the eye and is met within its height.
        float sw = (radii.y * c - u0) / ut;
        float y = sw * toEye.y;
        if (radii.z <= 0.0 || ut >= 0.0 || y < -radii.z || y > radii.z)
            discard;
        vec2 at = q + sw * look;
        vec2 runs = normalize(last - first);
        vec2 p = vec2(dot(at - radii.y * first, runs), y);
        float width = radii.y * length(last - first);
        n = pieceNormal(p, vec2(0.0, radii.z), vec2(width, radii.z), vec2(0.0, -radii.z), vec2(width, -radii.z),
            first, last, wallNormals.xy, wallNormals.zw);
    }
    vec2 out2 = (swapped ? n.xy.yx : n.xy) * side;
    finalColor = vec4(colDiffuse.rgb * (lightFor(toScene * vec3(out2.x, n.z, out2.y)) + emission), colDiffuse.a);
}
