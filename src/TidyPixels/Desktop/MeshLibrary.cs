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

    public MeshLibrary()
    {
        foreach (var shape in Shapes)
        {
            int i = (int)shape;
            _meshes[i] = shape switch
            {
                MeshShape.Cube => GenMeshCube(1f, 1f, 1f),
                MeshShape.Cylinder => GenMeshCylinder(0.5f, 1f, 24),
                MeshShape.Cone => GenMeshCone(0.5f, 1f, 24),
                MeshShape.Sphere => GenMeshSphere(0.5f, 12, 16),
                MeshShape.Plane => GenMeshPlane(1f, 1f, 1, 1),
                MeshShape.Ring => GenMeshTorus(0.3f, 1f, 24, 10),
                _ => throw new InvalidOperationException($"no mesh for {shape}"),
            };
            _fit[i] = RaylibSpace.Mirror(FitToUnit(shape, GetMeshBoundingBox(_meshes[i])));
            _needsFit[i] = !_fit[i].IsIdentity;
        }
    }

    public RL.Mesh Mesh(MeshShape shape) => _meshes[(int)shape];

    /// <summary>The raylib instance matrix of a renderer placed by <paramref name="world"/>.</summary>
    public Matrix4x4 InstanceMatrix(MeshShape shape, in Matrix4x4 world)
    {
        int i = (int)shape;
        return _needsFit[i] ? RaylibSpace.Instance(_fit[i] * world) : RaylibSpace.Instance(world);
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
    }
}
