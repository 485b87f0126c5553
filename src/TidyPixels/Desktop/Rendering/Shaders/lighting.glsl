// Directional light plus a sky/ground ambient; cubes get a soft darkening along the edges of each
// face so that a flat board still reads as separate cubes.
uniform vec3 lightDir;
uniform float bevel;
// The light a face of that normal gets, before the edge darkening.
float lightFor(vec3 normal)
{
    vec3 n = normalize(normal);
    float diffuse = max(dot(n, lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    return 0.30 + 0.16 * sky + 0.56 * diffuse;
}
// The edge darkening at a point of a cube's face (corner: the point in the cube's space, side 1).
float edgeShade(vec3 corner)
{
    vec3 a = abs(corner);
    float mid = a.x + a.y + a.z - max(a.x, max(a.y, a.z)) - min(a.x, min(a.y, a.z));
    return 1.0 - bevel * smoothstep(0.40, 0.5, mid);
}
vec3 lit(vec3 normal, vec3 corner, vec3 color, float emission)
{
    float light = lightFor(normal);
    if (bevel > 0.0)
        light *= edgeShade(corner);
    return color * (light + emission);
}
