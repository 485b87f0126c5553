namespace TidyPixels.Desktop;

/// <summary>What the last frame drew.</summary>
public sealed class FrameStats
{
    /// <summary>Mesh draws: one per merged board chunk and one per (shape, material) batch of the rest.</summary>
    public int MeshDrawCalls { get; internal set; }

    /// <summary>Meshes drawn on their own (instanced, or one call each), not merged.</summary>
    public int MeshInstances { get; internal set; }

    /// <summary>Board chunks drawn as merged meshes.</summary>
    public int BoardMeshes { get; internal set; }

    /// <summary>Cubes resting on a board, drawn with its merged meshes.</summary>
    public int MergedCubes { get; internal set; }

    /// <summary>Board chunks rebuilt and uploaded again this frame because a cube came to rest or left.</summary>
    public int BoardRebuilds { get; internal set; }

    /// <summary>Triangles sent to be drawn: the meshes', the sprites' and the particles' quads.</summary>
    public int Triangles { get; internal set; }

    /// <summary>Cells of a board under which the plate it lies on was left out (the board hides it there).</summary>
    public int PlateCellsLeftOut { get; internal set; }

    public int Sprites { get; internal set; }

    public int ParticleEffects { get; internal set; }

    public int UiElements { get; internal set; }

    /// <summary>
    /// Draws sent to the GPU, counted the way the renderer issues them: every instanced mesh batch, one
    /// per sprite texture change, one per particle blend pass and one per interface texture change.
    /// </summary>
    public int DrawCalls { get; internal set; }

    /// <summary>The part of <see cref="DrawCalls"/> the interface sent.</summary>
    public int InterfaceDrawCalls { get; internal set; }

    /// <summary>The part of <see cref="DrawCalls"/> the particle effects sent.</summary>
    public int ParticleDrawCalls { get; internal set; }

    /// <summary>
    /// The part of <see cref="DrawCalls"/> the sprites sent (the picture under a board among them): what
    /// is left after the meshes, the particles and the interface.
    /// </summary>
    public int SpriteDrawCalls => DrawCalls - MeshDrawCalls - ParticleDrawCalls - InterfaceDrawCalls;

    internal void Reset()
    {
        MeshDrawCalls = 0;
        MeshInstances = 0;
        BoardMeshes = 0;
        MergedCubes = 0;
        BoardRebuilds = 0;
        Triangles = 0;
        PlateCellsLeftOut = 0;
        Sprites = 0;
        ParticleEffects = 0;
        UiElements = 0;
        DrawCalls = 0;
        InterfaceDrawCalls = 0;
        ParticleDrawCalls = 0;
    }
}
