using System.Numerics;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// One uploaded unit mesh per built-in shape, with the local matrix that fits raylib's generated mesh
/// to the shape's definition (centred on the object, size 1, axis along y, ring in the x-z plane).
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private static readonly MeshShape[] Shapes = Enum.GetValues<MeshShape>();
    private readonly RL.Mesh[] _meshes = new RL.Mesh[Shapes.Length];
    private readonly Matrix4x4[] _fit = new Matrix4x4[Shapes.Length];
    private readonly bool[] _needsFit = new bool[Shapes.Length];

    /// <summary>
    /// Rings at fewer corners for fewer pixels: (segments round, segments across), coarsest first. The
    /// coarsest, with no segments across, is the ring's upper face alone, a flat band: a target marker a
    /// few pixels wide (a 64 x 64 board in a small window) shows nothing more, in a third of the triangles.
    /// </summary>
    private static readonly (int Round, int Across)[] RingDetails = { (4, 0), (8, 0), (8, 3), (12, 4), (20, 6) };

    /// <summary>On-screen diameters in pixels below which a ring is drawn at the coarser details.</summary>
    private static readonly float[] RingDetailBelow = { 5f, 8f, 24f, 64f };

    /// <summary>How far up the flat band's edge normals are tipped (see <see cref="BuildBand"/>).</summary>
    private static readonly Vector3 BandTip = new(0f, 0.2f, 0f);

    /// <summary>Sides round the cylinder, each one flat face, as raylib's own cylinder has.</summary>
    private const int CylinderSides = 24;

    private readonly RL.Mesh[] _rings = new RL.Mesh[RingDetails.Length];

    /// <summary>The ring's tube radius, its outer diameter being 1.</summary>
    private const float RingTube = 0.1f;

    public MeshLibrary()
    {
        foreach (var shape in Shapes)
        {
            int i = (int)shape;
            _meshes[i] = shape switch
            {
                MeshShape.Cube => GenMeshCube(1f, 1f, 1f),
                MeshShape.Cylinder => BuildCylinder(CylinderSides),
                MeshShape.Cone => GenMeshCone(0.5f, 1f, 24),
                MeshShape.Sphere => GenMeshSphere(0.5f, 12, 16),
                MeshShape.Plane => GenMeshPlane(1f, 1f, 1, 1),
                MeshShape.Ring => BuildRing(RingDetails[^1].Round, RingDetails[^1].Across, RingTube),
                _ => throw new InvalidOperationException($"no mesh for {shape}"),
            };
            _fit[i] = RaylibSpace.Mirror(FitToUnit(shape, GetMeshBoundingBox(_meshes[i])));
            _needsFit[i] = !_fit[i].IsIdentity;
        }
        for (int d = 0; d < RingDetails.Length - 1; d++)
        {
            var (round, across) = RingDetails[d];
            _rings[d] = across == 0 ? BuildBand(round, RingTube) : BuildRing(round, across, RingTube);
        }
        _rings[^1] = _meshes[(int)MeshShape.Ring];
        FlatSquare = BuildFlatSquare();
        for (int faces = 1; faces < CubeFaceSets; faces++)
            _cubeFaces[faces] = CubeWithFaces(_meshes[(int)MeshShape.Cube], faces);
        _cubeFaces[0] = _meshes[(int)MeshShape.Cube];
    }

    /// <summary>
    /// The sets of a cube's faces that an eye outside it can see: on each axis the face towards the minus
    /// side, the one towards the plus side, or neither (the eye between their planes), 0 + 1 x + 3 y + 9 z
    /// with 1 for minus and 2 for plus. Set 0 (the eye inside) stands for the whole cube.
    /// </summary>
    public const int CubeFaceSets = 27;

    private readonly RL.Mesh[] _cubeFaces = new RL.Mesh[CubeFaceSets];

    /// <summary>The cube with only the faces of a set from <see cref="CubeFacesSeenFrom"/>, the rest left out.</summary>
    public RL.Mesh CubeFaces(int set) => _cubeFaces[set];

    /// <summary>
    /// The set of faces of a unit cube (corners at plus and minus half, in the cube's own space) that face
    /// an eye at <paramref name="eye"/> in that space: at most three. The others face away, and the GL
    /// would only pass them to its rasteriser to be thrown away. An eye within a hair of a face's plane
    /// keeps that face.
    /// </summary>
    public static int CubeFacesSeenFrom(Vector3 eye)
    {
        const float Edge = 0.5f - 1e-3f;
        static int Axis(float at) => at > Edge ? 2 : at < -Edge ? 1 : 0;
        if (!float.IsFinite(eye.X) || !float.IsFinite(eye.Y) || !float.IsFinite(eye.Z))
            return 0;
        return Axis(eye.X) + 3 * Axis(eye.Y) + 9 * Axis(eye.Z);
    }

    /// <summary>The triangles of <paramref name="cube"/> whose face is in <paramref name="set"/>, sharing its corners.</summary>
    private static unsafe RL.Mesh CubeWithFaces(RL.Mesh cube, int set)
    {
        var normals = new ReadOnlySpan<Vector3>(cube.Normals, cube.VertexCount);
        var indices = new ReadOnlySpan<ushort>(cube.Indices, cube.TriangleCount * 3);
        int kept = 0;
        for (int t = 0; t < cube.TriangleCount; t++)
        {
            if (InSet(normals[indices[3 * t]], set))
                kept++;
        }
        var mesh = NewMesh(cube.VertexCount, kept);
        new ReadOnlySpan<Vector3>(cube.Vertices, cube.VertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        var to = mesh.IndicesAs<ushort>();
        int k = 0;
        for (int t = 0; t < cube.TriangleCount; t++)
        {
            if (!InSet(normals[indices[3 * t]], set))
                continue;
            for (int c = 0; c < 3; c++)
                to[k++] = indices[3 * t + c];
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>True when a face of that outward normal is one of <paramref name="set"/>.</summary>
    internal static bool InSet(Vector3 normal, int set)
    {
        int x = set % 3, y = set / 3 % 3, z = set / 9;
        return Side(normal.X) == x && x != 0 || Side(normal.Y) == y && y != 0 || Side(normal.Z) == z && z != 0;
    }

    private static int Side(float n) => n > 0.5f ? 2 : n < -0.5f ? 1 : 0;

    /// <summary>
    /// The square a flat ring is drawn on (<see cref="FlatRing"/>): the ring's outer square in its plane,
    /// two triangles facing up.
    /// </summary>
    public RL.Mesh FlatSquare { get; }

    /// <summary>
    /// What a camera above a ring of a detail sees of it: a band of four or eight pieces round between
    /// an outer and an inner radius, each corner's normal made of a part out from the ring's middle and a
    /// part up. A flat band is that alone; a ring three segments across has an upper face that rises from
    /// the outside to the inner top, and under its inner edge a wall down to the inner bottom (the rest
    /// faces down). Null for a detail that has more to show.
    /// </summary>
    public static FlatRingLook? FlatRing(int detail)
    {
        if (detail < 0 || detail >= RingDetails.Length)
            return null;
        var (round, across) = RingDetails[detail];
        if (round is not (4 or 8) || across is not (0 or 3))
            return null;
        if (across == 0)
            return new FlatRingLook(round, 0.5f, 0.5f - 2f * RingTube, 0f, new Vector2(1f, BandTip.Y), new Vector2(-1f, BandTip.Y), default, default);
        // The corners round the tube at 0 (outside), one step (the inner top) and two (the inner bottom).
        float phi = MathF.Tau / across;
        var top = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
        return new FlatRingLook(round, 0.5f, 0.5f - RingTube + RingTube * top.X, RingTube * top.Y, new Vector2(1f, 0f), top,
            top, new Vector2(MathF.Cos(2f * phi), MathF.Sin(2f * phi)));
    }

    private static RL.Mesh BuildFlatSquare()
    {
        var mesh = NewMesh(4, 2);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        vertices[0] = new Vector3(-0.5f, 0f, -0.5f);
        vertices[1] = new Vector3(0.5f, 0f, -0.5f);
        vertices[2] = new Vector3(0.5f, 0f, 0.5f);
        vertices[3] = new Vector3(-0.5f, 0f, 0.5f);
        for (int i = 0; i < 4; i++)
            normals[i] = Vector3.UnitY;
        int k = AddOutward(indices, vertices, normals, 0, 0, 1, 2);
        AddOutward(indices, vertices, normals, k, 0, 2, 3);
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public RL.Mesh Mesh(MeshShape shape) => _meshes[(int)shape];

    /// <summary>The mesh of a shape at a level of detail from <see cref="DetailFor"/> (for a cube, a set of its faces).</summary>
    public RL.Mesh Mesh(MeshShape shape, int detail) => shape switch
    {
        MeshShape.Ring => _rings[detail],
        MeshShape.Cube => _cubeFaces[detail],
        _ => _meshes[(int)shape],
    };

    /// <summary>How many levels of detail a shape has (a cube: its sets of faces seen, <see cref="CubeFaceSets"/>).</summary>
    public static int Details(MeshShape shape) => shape switch
    {
        MeshShape.Ring => RingDetails.Length,
        MeshShape.Cube => CubeFaceSets,
        _ => 1,
    };

    /// <summary>
    /// The level of detail for a shape <paramref name="pixels"/> across on screen: a target marker ten
    /// pixels wide needs no more corners than it has pixels. Shapes with one mesh only have detail 0.
    /// </summary>
    public static int DetailFor(MeshShape shape, float pixels)
    {
        if (shape != MeshShape.Ring)
            return 0;
        for (int d = 0; d < RingDetailBelow.Length; d++)
        {
            if (pixels < RingDetailBelow[d])
                return d;
        }
        return RingDetails.Length - 1;
    }

    /// <summary>
    /// A cylinder of diameter 1 and height 1 centred on the origin, axis along y, with
    /// <paramref name="sides"/> sides shaded round and flat caps: the shape raylib's own cylinder has, but in
    /// one band of sides instead of eight stacked ones (a fifth of the triangles, which a software renderer
    /// shades and sets up one by one on the drawing thread). The first side starts where raylib's does, at -z.
    /// </summary>
    private static RL.Mesh BuildCylinder(int sides)
    {
        int corners = sides * 4 + 2 * sides;
        var mesh = NewMesh(corners, sides * 2 + 2 * (sides - 2));
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        static Vector3 Round(int j, int sides, float y)
        {
            float theta = MathF.Tau * j / sides;
            return new Vector3(0.5f * MathF.Sin(theta), y, -0.5f * MathF.Cos(theta));
        }
        int v = 0, k = 0;
        for (int j = 0; j < sides; j++)
        {
            // One side, shaded round: each corner's normal points straight out from the axis.
            vertices[v] = Round(j, sides, -0.5f);
            vertices[v + 1] = Round(j + 1, sides, -0.5f);
            vertices[v + 2] = Round(j + 1, sides, 0.5f);
            vertices[v + 3] = Round(j, sides, 0.5f);
            for (int c = 0; c < 4; c++)
                normals[v + c] = new Vector3(vertices[v + c].X, 0f, vertices[v + c].Z) * 2f;
            k = AddOutward(indices, vertices, normals, k, v, v + 1, v + 2);
            k = AddOutward(indices, vertices, normals, k, v, v + 2, v + 3);
            v += 4;
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? 0.5f : -0.5f;
            int first = v;
            for (int j = 0; j < sides; j++)
            {
                vertices[v] = Round(j, sides, y);
                normals[v] = new Vector3(0f, 2f * y, 0f);
                v++;
            }
            for (int j = 1; j < sides - 1; j++)
                k = AddOutward(indices, vertices, normals, k, first, first + j, first + j + 1);
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The coarsest ring: its upper face alone, a flat band in the x-z plane (outer diameter 1, as wide as
    /// the ring's tube), <paramref name="segments"/> quads round, shaded across as the tube would be.
    /// </summary>
    private static RL.Mesh BuildBand(int segments, float tubeRadius)
    {
        var mesh = NewMesh(segments * 2, segments * 2);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < segments; i++)
        {
            float theta = MathF.Tau * i / segments;
            var round = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            vertices[2 * i] = round * 0.5f;
            vertices[2 * i + 1] = round * (0.5f - 2f * tubeRadius);
            // The tube's normals at its outer and inner edges, tipped up a little so that they meet
            // pointing up along the band's middle, where the tube's top is.
            normals[2 * i] = round + BandTip;
            normals[2 * i + 1] = -round + BandTip;
        }
        int k = 0;
        for (int i = 0; i < segments; i++)
        {
            int a = 2 * i, b = a + 1, c = 2 * ((i + 1) % segments), d = c + 1;
            k = AddOutward(indices, vertices, normals, k, a, b, c);
            k = AddOutward(indices, vertices, normals, k, b, d, c);
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A ring (torus) in the x-z plane with outer diameter 1, indexed so each corner is shaded once:
    /// the target markers come by the hundred on a big board, and raylib's own torus repeats every
    /// corner six times, which a software renderer feels.
    /// </summary>
    private static RL.Mesh BuildRing(int radialSegments, int sides, float tubeRadius)
    {
        float major = 0.5f - tubeRadius;
        int columns = radialSegments + 1;
        int rows = sides + 1;
        var mesh = NewMesh(columns * rows, radialSegments * sides * 2);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < columns; i++)
        {
            float theta = MathF.Tau * i / radialSegments;
            for (int j = 0; j < rows; j++)
            {
                float phi = MathF.Tau * j / sides;
                var normal = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                var centre = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta)) * major;
                vertices[i * rows + j] = centre + normal * tubeRadius;
                normals[i * rows + j] = normal;
            }
        }
        int k = 0;
        for (int i = 0; i < radialSegments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * rows + j, b = (i + 1) * rows + j, c = i * rows + j + 1, d = (i + 1) * rows + j + 1;
                k = AddOutward(indices, vertices, normals, k, a, b, c);
                k = AddOutward(indices, vertices, normals, k, b, d, c);
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A mesh of <paramref name="vertices"/> corners with normals and <paramref name="triangles"/> indexed triangles, its arrays allocated.</summary>
    private static RL.Mesh NewMesh(int vertices, int triangles)
    {
        var mesh = new RL.Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        return mesh;
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from outside (the side its normals face).</summary>
    private static int AddOutward(Span<ushort> indices, Span<Vector3> v, Span<Vector3> n, int k, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        bool outward = Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f;
        indices[k++] = (ushort)a;
        indices[k++] = (ushort)(outward ? b : c);
        indices[k++] = (ushort)(outward ? c : b);
        return k;
    }

    /// <summary>The raylib instance matrix of a renderer placed by <paramref name="world"/>.</summary>
    public Matrix4x4 InstanceMatrix(MeshShape shape, in Matrix4x4 world) => Matrix4x4.Transpose(InstanceColumns(shape, world));

    /// <summary>
    /// The same placement as <see cref="InstanceMatrix"/> laid out as a shader's per-instance matrix
    /// attribute reads it, column after column: the sixteen floats raylib's instanced draw would upload.
    /// </summary>
    public Matrix4x4 InstanceColumns(MeshShape shape, in Matrix4x4 world)
    {
        int i = (int)shape;
        return RaylibSpace.Mirror(_needsFit[i] ? _fit[i] * world : world);
    }

    /// <summary>
    /// The local matrix (in raylib's space, row-vector form) that takes the generated mesh onto the unit shape: centred,
    /// with its largest extent 1, and a ring laid into the x-z plane when raylib stands it up.
    /// </summary>
    private static Matrix4x4 FitToUnit(MeshShape shape, RL.BoundingBox box)
    {
        var size = box.Max - box.Min;
        var centre = (box.Max + box.Min) * 0.5f;
        var m = Matrix4x4.CreateTranslation(-centre);
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (shape == MeshShape.Ring)
        {
            // The ring's thin axis becomes y; its outer diameter becomes 1.
            if (size.Z < size.Y && size.Z < size.X)
                m *= Matrix4x4.CreateRotationX(MathF.PI / 2f);
            else if (size.X < size.Y && size.X < size.Z)
                m *= Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            m *= Matrix4x4.CreateScale(1f / extent);
        }
        else if (shape != MeshShape.Plane && MathF.Abs(extent - 1f) > 1e-3f)
        {
            m *= Matrix4x4.CreateScale(1f / extent);
        }
        return IsNearlyIdentity(m) ? Matrix4x4.Identity : m;
    }

    private static bool IsNearlyIdentity(Matrix4x4 m)
    {
        var d = m - Matrix4x4.Identity;
        return MathF.Abs(d.M11) + MathF.Abs(d.M22) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) +
               MathF.Abs(d.M43) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M23) +
               MathF.Abs(d.M31) + MathF.Abs(d.M32) < 1e-4f;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
            UnloadMesh(_meshes[i]);
        for (int d = 0; d < _rings.Length - 1; d++)
            UnloadMesh(_rings[d]);
        UnloadMesh(FlatSquare);
        for (int set = 1; set < CubeFaceSets; set++)
            UnloadMesh(_cubeFaces[set]);
    }
}

/// <summary>
/// A ring's look from above (see <see cref="MeshLibrary.FlatRing"/>): <paramref name="Pieces"/> round, the
/// radii of its upper face's outer and inner corners, the height of the inner ones (0: a flat band, no
/// wall), and as (out from the middle, up) the normals of those corners and of the inner wall's upper and
/// lower ones.
/// </summary>
internal readonly record struct FlatRingLook(int Pieces, float Outer, float Inner, float Height, Vector2 OuterNormal, Vector2 InnerNormal,
    Vector2 WallTopNormal, Vector2 WallBottomNormal);
