using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using PMaterial = TidyPixels.Platform.Material;

namespace TidyPixels.Desktop;

/// <summary>
/// Mesh renderers gathered by shape and material, each group drawn in one instanced call: the opaque
/// groups first, then the see-through ones over them. Filled anew every frame.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _order = new();

    public unsafe MeshBatches(MeshLibrary meshes)
    {
        _meshes = meshes;
        _shader = new LitShader(ShaderSource.Load("instanced.vert.glsl", "lit.frag.glsl"));
        // raylib leaves the model matrix location unset for instancing: it is the per-instance attribute.
        _shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader.Shader, "instanceTransform");
    }

    /// <summary>Empties every group for a new frame (the groups and their arrays are kept).</summary>
    public void Begin()
    {
        for (int i = 0; i < _order.Count; i++)
            _order[i].Count = 0;
    }

    public void Add(MeshRenderer r)
    {
        var key = new BatchKey(r.Shape, r.Material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(r.Shape, r.Material);
            _batches[key] = batch;
            _order.Add(batch);
        }
        batch.Add(_meshes.InstanceMatrix(r.Shape, r.Transform.LocalToWorld));
    }

    /// <summary>Draws what was added since <see cref="Begin"/>: opaque groups, then see-through ones.</summary>
    public void Draw(FrameStats stats)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _order.Count; i++)
            {
                var batch = _order[i];
                if (batch.Count == 0 || (batch.Material.Color.A < 1f) != (pass == 1))
                    continue;
                _shader.Prepare(batch.Material, LitShader.BevelFor(batch.Shape));
                DrawMeshInstanced(_meshes.Mesh(batch.Shape), _shader.Material, batch.Matrices, batch.Count);
                stats.MeshDrawCalls++;
                stats.DrawCalls++;
                stats.MeshInstances += batch.Count;
            }
        }
    }

    /// <summary>Forgets every group: a new scene brings new materials.</summary>
    public void Clear()
    {
        _batches.Clear();
        _order.Clear();
    }

    public void Dispose() => _shader.Dispose();

    private readonly record struct BatchKey(MeshShape Shape, PMaterial Material);

    private sealed class Batch
    {
        public Batch(MeshShape shape, PMaterial material)
        {
            Shape = shape;
            Material = material;
        }

        public MeshShape Shape { get; }

        public PMaterial Material { get; }

        public Matrix4x4[] Matrices = new Matrix4x4[64];

        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = m;
        }
    }
}
