using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// The board chunks' shader (board.vert/frag) with its uniforms: the board's first cell and the camera,
/// and the per-cell texture of colours and glow (and, for the variant that leaves out cells whose cube
/// has left, of visibility).
/// </summary>
internal sealed class BoardShader : IDisposable
{
    private readonly LitShader _lit;
    private readonly int _originLoc;
    private readonly int _eyeLoc;
    private readonly int _cellsScaleLoc;

    /// <param name="holes">The variant that reads the visibility texture and leaves hidden cells out.</param>
    public unsafe BoardShader(bool holes)
    {
        _lit = new LitShader(ShaderSource.Load("board.vert.glsl", "board.frag.glsl", holes ? "HOLES" : null), perDrawEmission: false);
        var shader = _lit.Shader;
        _originLoc = GetShaderLocation(shader, "cellOrigin");
        _eyeLoc = GetShaderLocation(shader, "eyeAt");
        _cellsScaleLoc = GetShaderLocation(shader, "cellsScale");
        SetShaderValue(shader, _lit.BevelLoc, LitShader.CubeBevel, ShaderUniformDataType.Float);
        // The cell texture goes in as a material map, which the mesh draw binds itself.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(shader, "cells");
        BoardMesh.WarmUp(this);
    }

    public RL.Material Material => _lit.Material;

    /// <summary>
    /// Binds the shader, its matrices for a board placed by <paramref name="model"/> (raylib's instance
    /// matrix) and the cell texture, for <see cref="DrawChunk"/> to draw chunk after chunk in it. raylib's
    /// own mesh draw would bind, upload and unbind all of it again for every chunk, and the software GL
    /// checks its whole state anew after every such change.
    /// </summary>
    public unsafe void Begin(Matrix4x4 model)
    {
        var shader = _lit.Shader;
        Rlgl.EnableShader(shader.Id);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var placed = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        _lit.SetMatrix(ShaderLocationIndex.MatrixView, view);
        _lit.SetMatrix(ShaderLocationIndex.MatrixProjection, projection);
        _lit.SetMatrix(ShaderLocationIndex.MatrixModel, placed);
        _lit.SetMatrix(ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(placed)));
        _lit.SetMatrix(ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(placed, view), projection));
        int cellsLoc = shader.Locs[(int)ShaderLocationIndex.MapMetalness];
        if (cellsLoc >= 0)
        {
            int slot = CellsSlot;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(_lit.Material.Maps[(int)MaterialMapIndex.Metalness].Texture.Id);
            Rlgl.SetUniform(cellsLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Draws one chunk's first <paramref name="triangles"/> triangles; between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public static unsafe void DrawChunk(RL.Mesh chunk, int triangles)
    {
        Rlgl.EnableVertexArray(chunk.VaoId);
        Rlgl.DrawVertexArrayElements(0, triangles * 3, null);
    }

    /// <summary>Unbinds what <see cref="Begin"/> bound.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(CellsSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>The texture unit of the cell texture: the unit raylib gives the map it is passed in.</summary>
    private const int CellsSlot = (int)MaterialMapIndex.Metalness;

    /// <summary>Sets the uniforms for the chunks of one board; <paramref name="eye"/> is the camera in the board's raylib space.</summary>
    public unsafe void Prepare(CubeGrid grid, Vector3 eye, Texture2D cells)
    {
        var shader = _lit.Shader;
        var origin = new Vector2(grid.Origin.X, grid.Origin.Z);
        SetShaderValue(shader, _originLoc, origin, ShaderUniformDataType.Vec2);
        // The eye in columns and rows, as the shader finds a pixel's place (raylib's z mirrored).
        SetShaderValue(shader, _eyeLoc, new Vector2(eye.X - origin.X, -eye.Z - origin.Y), ShaderUniformDataType.Vec2);
        // Passed rather than asked of the texture: the software GL would ask it for every pixel.
        var scale = new Vector2(1f / Math.Max(cells.Width, 1), 1f / Math.Max(cells.Height, 1));
        SetShaderValue(shader, _cellsScaleLoc, scale, ShaderUniformDataType.Vec2);
        _lit.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = cells;
    }

    public void Dispose() => _lit.Dispose();
}
