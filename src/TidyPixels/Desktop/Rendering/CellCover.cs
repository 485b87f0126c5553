using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>
/// Which cells of a <see cref="CubeGrid"/> hold a cube now, and which have been cleared (held one since
/// the board was laid out and hold none now): the finished picture under the board is drawn in cleared
/// cells only, and the board's own dark plate in cells that hold a cube, so nothing of the picture shows
/// before its cubes are taken (through the gaps, round the edge, or while the cubes grow in). Every frame
/// the renderer offers it the grid's cube renderers. No raylib calls.
/// </summary>
internal sealed class CellCover
{
    /// <summary>A cube this far from its cell's centre (flying off to the tube) no longer holds it.</summary>
    private const float HoldsWithin = 0.25f;

    /// <summary>A cube this far above or below the board (in the tube) no longer holds its cell.</summary>
    private const float HoldsHeight = 0.6f;

    private int[] _heldIn = Array.Empty<int>();
    private bool[] _everHeld = Array.Empty<bool>();
    private int _version = -1;
    private int _frame;

    public CellCover(CubeGrid grid) => Grid = grid;

    public CubeGrid Grid { get; }

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    /// <summary>
    /// Four bytes a cell, image order (the first row is the grid's last, the far edge of the board):
    /// 255 in the first where the cell is cleared, in the second where it holds a cube.
    /// </summary>
    public byte[] Mask { get; private set; } = Array.Empty<byte>();

    /// <summary>Starts a frame; a new grid layout (a new board) starts everything over.</summary>
    public void BeginFrame()
    {
        if (_version != Grid.Version)
        {
            _version = Grid.Version;
            Columns = Grid.Columns;
            Rows = Grid.Rows;
            _heldIn = new int[Columns * Rows];
            _everHeld = new bool[Columns * Rows];
            Mask = new byte[Columns * Rows * 4];
        }
        _frame++;
    }

    /// <summary>Offers a cube renderer of the grid (active, a child of the grid's object): it holds the cell it stands on.</summary>
    public void Offer(MeshRenderer renderer)
    {
        var p = renderer.Transform.LocalPosition;
        float fx = p.X - Grid.Origin.X, fz = p.Z - Grid.Origin.Z;
        int i = (int)MathF.Round(fx), k = (int)MathF.Round(fz);
        if ((uint)i >= (uint)Columns || (uint)k >= (uint)Rows)
            return;
        if (MathF.Abs(fx - i) > HoldsWithin || MathF.Abs(fz - k) > HoldsWithin || MathF.Abs(p.Y - Grid.Origin.Y) > HoldsHeight)
            return;
        int n = k * Columns + i;
        _heldIn[n] = _frame;
        _everHeld[n] = true;
    }

    /// <summary>Ends the offers of a frame and brings <see cref="Mask"/> up to date.</summary>
    public void EndFrame()
    {
        var mask = Mask;
        for (int k = 0; k < Rows; k++)
        {
            int at = (Rows - 1 - k) * Columns * 4;
            for (int i = 0; i < Columns; i++, at += 4)
            {
                int n = k * Columns + i;
                bool held = _heldIn[n] == _frame;
                mask[at] = _everHeld[n] && !held ? (byte)255 : (byte)0;
                mask[at + 1] = held ? (byte)255 : (byte)0;
            }
        }
    }

    /// <summary>True when the cell (column, row) has been cleared.</summary>
    public bool IsCleared(int column, int row) => Mask[((Rows - 1 - row) * Columns + column) * 4] != 0;

    /// <summary>True when the cell (column, row) holds a cube this frame.</summary>
    public bool IsHeld(int column, int row) => Mask[((Rows - 1 - row) * Columns + column) * 4 + 1] != 0;

    /// <summary>
    /// True when <paramref name="sprite"/> is the picture the board covers: lying flat beside the grid's
    /// object (the same parent), below the cubes, as large as the grid and centred on it. Once the picture
    /// is moved elsewhere (the reveal lifts it with its plate) it is drawn whole.
    /// </summary>
    public bool Covers(SpriteRenderer sprite)
    {
        if (Columns == 0 || !sprite.FlatOnGround)
            return false;
        var st = sprite.Transform;
        var gt = Grid.Transform;
        if (st.Parent != gt.Parent || st.LocalRotation != gt.LocalRotation || st.LocalScale != Vector3.One || gt.LocalScale != Vector3.One)
            return false;
        if (MathF.Abs(sprite.Size.X - Columns) > 1e-3f || MathF.Abs(sprite.Size.Y - Rows) > 1e-3f)
            return false;
        var centre = gt.LocalPosition + Grid.Origin + new Vector3((Columns - 1) * 0.5f, 0f, (Rows - 1) * 0.5f);
        var at = st.LocalPosition;
        return MathF.Abs(at.X - centre.X) < 1e-3f && MathF.Abs(at.Z - centre.Z) < 1e-3f && at.Y < centre.Y;
    }
}
