using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PMaterial = TidyPixels.Platform.Material;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>A shader with the scene's light set, its material, and the uniforms set per draw.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>How strongly the edges of a cube's faces are darkened (0 for shapes that are not cubes).</summary>
    public const float CubeBevel = 0.28f;

    /// <summary>Towards the light, in scene space: above, a little to the right and towards the camera.</summary>
    private static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(0.35f, 1f, -0.6f));

    private readonly int _emissionLoc;
    private float _bevel = float.NaN;
    private float _emission = float.NaN;

    public LitShader(RL.Shader shader, bool perDrawEmission = true)
    {
        Shader = shader;
        _emissionLoc = perDrawEmission ? GetShaderLocation(shader, "emission") : -1;
        BevelLoc = GetShaderLocation(shader, "bevel");
        SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), RaylibSpace.Point(LightTowards), ShaderUniformDataType.Vec3);
        Material = LoadMaterialDefault();
        Material.Shader = shader;
    }

    public RL.Shader Shader { get; }

    public RL.Material Material;

    public int BevelLoc { get; }

    /// <summary>The edge darkening for a shape: cubes only.</summary>
    public static float BevelFor(Platform.MeshShape shape) => shape == Platform.MeshShape.Cube ? CubeBevel : 0f;

    /// <summary>Sets the colour, the glow and the edge darkening for the next draws.</summary>
    public unsafe void Prepare(PMaterial m, float bevel)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Color);
        if (m.Emission != _emission)
        {
            _emission = m.Emission;
            SetShaderValue(Shader, _emissionLoc, m.Emission, ShaderUniformDataType.Float);
        }
        if (bevel != _bevel)
        {
            _bevel = bevel;
            SetShaderValue(Shader, BevelLoc, bevel, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets one of the matrices raylib's mesh draws would set, where the shader has it; call with the shader bound.</summary>
    public unsafe void SetMatrix(ShaderLocationIndex index, Matrix4x4 m)
    {
        int loc = Shader.Locs[(int)index];
        if (loc >= 0)
            Rlgl.SetUniformMatrix(loc, m);
    }

    public void Dispose() => UnloadShader(Shader);
}
