namespace TidyPixels.Desktop;

/// <summary>How the renderer draws the cubes of a <see cref="Platform.CubeGrid"/> (the board), for measuring.</summary>
public enum BoardDrawing
{
    /// <summary>The program's own way: cubes at rest as one merged mesh per chunk of the board, the moving ones instanced.</summary>
    Merged,

    /// <summary>Every cube in the instanced batch of its material, as if there were no grid.</summary>
    Instanced,

    /// <summary>One draw call for every mesh renderer, board or not: the reference to measure against.</summary>
    OneCallEach,
}

/// <summary>The mesh drawing of each <see cref="BoardDrawing"/>, to hand to <see cref="DesktopOptions.MeshDrawing"/>.</summary>
internal static class BoardDrawings
{
    /// <summary>The meshes drawn the given way; null is the program's own way.</summary>
    public static Func<MeshLibrary, IMeshDrawing>? For(BoardDrawing way) => way switch
    {
        BoardDrawing.Instanced => m => new InstancedMeshes(m),
        BoardDrawing.OneCallEach => m => new OneCallEachMeshes(m),
        _ => null,
    };
}
