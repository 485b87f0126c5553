using System.Diagnostics;

namespace TidyPixels.Desktop;

/// <summary>The parts of a frame's drawing, in the order they are issued, timed on the drawing thread.</summary>
public enum DrawPhase
{
    /// <summary>The screen cleared and the camera set.</summary>
    Clear,

    /// <summary>The scene's mesh renderers walked and handed to the boards and the groups.</summary>
    Gather,

    /// <summary>The boards' chunks and the plates under them.</summary>
    Boards,

    /// <summary>The boards handed to the GL to fill while the rest is issued.</summary>
    BoardsFlush,

    /// <summary>The other meshes' groups, the see-through shells among them.</summary>
    Meshes,

    /// <summary>The sprites, the picture under a board among them.</summary>
    Sprites,

    Particles,

    /// <summary>The scene handed to the GL to fill while the interface is issued.</summary>
    SceneFlush,

    Interface,

    /// <summary>A frame read back (a screenshot, a capture, fragments counted).</summary>
    ReadBack,

    /// <summary>The buffers swapped: the GL finishes the frame and it is shown.</summary>
    Swap,
}

/// <summary>What the last frame drew.</summary>
public sealed class FrameStats
{
    public const int PhaseCount = (int)DrawPhase.Swap + 1;

    private readonly long[] _phaseTicks = new long[PhaseCount];
    private long _lapStart;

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

    /// <summary>Milliseconds the drawing thread spent on <paramref name="phase"/> in the last frame.</summary>
    public double PhaseMs(DrawPhase phase) => _phaseTicks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Puts the time since the last lap (or <see cref="Reset"/>) down to <paramref name="phase"/>.</summary>
    internal void Lap(DrawPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _phaseTicks[(int)phase] += now - _lapStart;
        _lapStart = now;
    }

    internal FrameStats WithPhasesOf(FrameStats other)
    {
        other._phaseTicks.CopyTo(_phaseTicks, 0);
        return this;
    }

    internal void Reset()
    {
        Array.Clear(_phaseTicks);
        _lapStart = Stopwatch.GetTimestamp();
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
