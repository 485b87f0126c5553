using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// Marks an object whose children are cubes laid out on a grid of whole units in its x-z plane: the
/// cell in column i and row k is centred at <see cref="Origin"/> + (i, 0, k). A renderer may draw the
/// cubes that rest on their cells (unturned, evenly scaled, not moving) merged into a few meshes; a cube
/// that moves, turns, leaves the object or is switched off is drawn on its own until it rests again.
/// Changes nothing in how the scene behaves or looks.
/// </summary>
public sealed class CubeGrid : Component
{
    /// <summary>Cells along x; 0 until the layout is set.</summary>
    public int Columns { get; private set; }

    /// <summary>Cells along z; 0 until the layout is set.</summary>
    public int Rows { get; private set; }

    /// <summary>The centre of cell (0, 0) in the object's local space.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>Goes up by one each time the layout is set, so that a renderer knows to start over.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the grid's size and the place of its first cell; a board sets this once when it is built.</summary>
    public void SetLayout(int columns, int rows, Vector3 origin)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        ArgumentOutOfRangeException.ThrowIfNegative(rows);
        Columns = columns;
        Rows = rows;
        Origin = origin;
        Version++;
    }
}
