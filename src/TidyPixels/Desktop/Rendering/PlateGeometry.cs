using System.Numerics;

namespace TidyPixels.Desktop;

/// <summary>
/// The plate a board lies on, as a unit box in its own space (raylib's, centred, side 1) with its top
/// left out where the board hides it: the sides and the bottom whole, the top as the rim round the
/// board's cells plus, row by row, runs of the cells the board does not hide. A cell is hidden when
/// the board's mesh draws its cube and those of all eight neighbours: looking down past the edge of a
/// cube the eye can meet a sliver of the plate under it, below the cube's bottom. Neighbouring rows
/// share every corner along the line between them (each run is zipped to the corners of the rows above
/// and below, and the sides to the top's), so no seam opens between the triangles. Written only when
/// the hidden cells or the cells' place on the plate change. No raylib calls here.
/// </summary>
internal sealed class PlateGeometry
{
    private bool[] _hidden = Array.Empty<bool>();
    private int[] _runs = Array.Empty<int>();
    private int[] _rowStart = Array.Empty<int>();
    private Vector3[] _bottom = Array.Empty<Vector3>();
    private Vector3[] _top = Array.Empty<Vector3>();
    private Vector4 _placed = new(float.NaN);
    private int _columns;
    private int _rows;

    /// <summary>The triangles' corners, three a triangle, in the plate's own space (raylib's: z mirrored).</summary>
    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Each corner's face normal.</summary>
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public int Triangles { get; private set; }

    public int Columns => _columns;

    public int Rows => _rows;

    /// <summary>Cells whose part of the top is left out.</summary>
    public int HiddenCells { get; private set; }

    /// <summary>The most triangles the plate can need for a board of that size.</summary>
    public static int MaxTriangles(int columns, int rows) => 3 * (rows + 2) * (columns + 4) + 2 * (rows + 3) + 8;

    /// <summary>
    /// Brings the mesh up to date for a board of <paramref name="columns"/> x <paramref name="rows"/> cells
    /// whose cell edges lie on the plate at x = <paramref name="x0"/> + i <paramref name="dx"/> and
    /// z = <paramref name="z0"/> + k <paramref name="dz"/> (the plate's own space in the scene's
    /// orientation, the top spanning -0.5..0.5; dx and dz positive), with <paramref name="shown"/>
    /// (row-major, row k's cells from k * columns) telling where the board draws its cube. Returns true
    /// when the mesh was written anew.
    /// </summary>
    public bool Update(int columns, int rows, float x0, float dx, float z0, float dz, ReadOnlySpan<bool> shown)
    {
        var placed = new Vector4(x0, dx, z0, dz);
        bool resized = columns != _columns || rows != _rows;
        if (resized)
        {
            _columns = columns;
            _rows = rows;
            _hidden = new bool[columns * rows];
            // Runs are pairs of edge indices; a row has at most one run per two of its columns and rims.
            _runs = new int[(rows + 2) * (columns + 4)];
            _rowStart = new int[rows + 3];
            _bottom = new Vector3[columns + 4 + rows + 4];
            _top = new Vector3[columns + 4 + rows + 4];
            int corners = 3 * MaxTriangles(columns, rows);
            Positions = new Vector3[corners];
            Normals = new Vector3[corners];
        }
        bool changed = resized || placed != _placed;
        int hiddenCells = 0;
        for (int k = 0; k < rows; k++)
        {
            for (int i = 0; i < columns; i++)
            {
                bool hidden = Hides(shown, columns, rows, i, k);
                if (hidden)
                    hiddenCells++;
                ref bool was = ref _hidden[k * columns + i];
                if (was != hidden)
                {
                    was = hidden;
                    changed = true;
                }
            }
        }
        if (!changed)
            return false;
        _placed = placed;
        HiddenCells = hiddenCells;
        Write();
        return true;
    }

    /// <summary>A cell is hidden when the board draws it and its eight neighbours (none beyond the board's edge).</summary>
    private static bool Hides(ReadOnlySpan<bool> shown, int columns, int rows, int i, int k)
    {
        if (i == 0 || k == 0 || i == columns - 1 || k == rows - 1)
            return false;
        for (int dk = -1; dk <= 1; dk++)
        {
            int at = (k + dk) * columns + i;
            if (!shown[at - 1] || !shown[at] || !shown[at + 1])
                return false;
        }
        return true;
    }

    private void Write()
    {
        FindRuns();
        Triangles = 0;
        var up = new Vector3(0f, 1f, 0f);
        // Row r of the top (-1 the near rim, _rows the far one) lies between edge lines r and r + 1.
        for (int r = -1; r <= _rows; r++)
        {
            float zLo = RowEdge(r), zHi = RowEdge(r + 1);
            for (int run = _rowStart[r + 1]; run < _rowStart[r + 2]; run += 2)
            {
                int a = _runs[run], b = _runs[run + 1];
                int nb = Chain(_bottom, r - 1, a, b, zLo);
                int nt = Chain(_top, r + 1, a, b, zHi);
                Zip(_bottom, nb, _top, nt, up, alongX: true);
            }
        }
        // The sides left and right meet the top at every row's corner; the near and far sides at its two corners.
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -0.5f : 0.5f;
            _bottom[0] = Corner(x, -0.5f, -0.5f);
            _bottom[1] = Corner(x, -0.5f, 0.5f);
            int n = 0;
            for (int r = -1; r <= _rows + 1; r++)
                _top[n++] = Corner(x, 0.5f, RowEdge(r));
            Zip(_bottom, 2, _top, n, new Vector3(x * 2f, 0f, 0f), alongX: false);
        }
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? -0.5f : 0.5f;
            _bottom[0] = Corner(-0.5f, -0.5f, z);
            _bottom[1] = Corner(0.5f, -0.5f, z);
            _top[0] = Corner(-0.5f, 0.5f, z);
            _top[1] = Corner(0.5f, 0.5f, z);
            Zip(_bottom, 2, _top, 2, new Vector3(0f, 0f, -z * 2f), alongX: true);
        }
        _bottom[0] = Corner(-0.5f, -0.5f, -0.5f);
        _bottom[1] = Corner(0.5f, -0.5f, -0.5f);
        _top[0] = Corner(-0.5f, -0.5f, 0.5f);
        _top[1] = Corner(0.5f, -0.5f, 0.5f);
        Zip(_bottom, 2, _top, 2, new Vector3(0f, -1f, 0f), alongX: true);
    }

    /// <summary>Each row's runs of open cells as pairs of edge indices (edge -1 the plate's left side, _columns + 1 its right).</summary>
    private void FindRuns()
    {
        int n = 0;
        for (int r = -1; r <= _rows; r++)
        {
            _rowStart[r + 1] = n;
            if (r < 0 || r == _rows)
            {
                _runs[n++] = -1;
                _runs[n++] = _columns + 1;
                continue;
            }
            int start = int.MinValue;
            // Cell c spans edges c..c + 1; cells -1 and _columns are the rim, never hidden.
            for (int c = -1; c <= _columns + 1; c++)
            {
                bool open = c <= _columns && (c < 0 || c == _columns || !_hidden[r * _columns + c]);
                if (open && start == int.MinValue)
                    start = c;
                else if (!open && start != int.MinValue)
                {
                    _runs[n++] = start;
                    _runs[n++] = c;
                    start = int.MinValue;
                }
            }
        }
        _rowStart[_rows + 2] = n;
    }

    /// <summary>
    /// The corners along one edge of the run from edge a to edge b, at z: its two ends and every end of
    /// a run of row <paramref name="neighbour"/> that lies between them. Returns how many.
    /// </summary>
    private int Chain(Vector3[] chain, int neighbour, int a, int b, float z)
    {
        int n = 0;
        chain[n++] = Corner(ColumnEdge(a), 0.5f, z);
        if (neighbour >= -1 && neighbour <= _rows)
        {
            for (int run = _rowStart[neighbour + 1]; run < _rowStart[neighbour + 2]; run++)
            {
                int e = _runs[run];
                if (e > a && e < b)
                    chain[n++] = Corner(ColumnEdge(e), 0.5f, z);
            }
        }
        chain[n++] = Corner(ColumnEdge(b), 0.5f, z);
        return n;
    }

    private float ColumnEdge(int e) => e < 0 ? -0.5f : e > _columns ? 0.5f : _placed.X + e * _placed.Y;

    private float RowEdge(int e) => e < 0 ? -0.5f : e > _rows ? 0.5f : _placed.Z + e * _placed.W;

    /// <summary>A point of the plate given in the scene's orientation, in raylib's (z mirrored).</summary>
    private static Vector3 Corner(float x, float y, float z) => new(x, y, -z);

    /// <summary>
    /// Triangulates the strip between two chains of corners that start and end together (ordered along x,
    /// or with <paramref name="alongX"/> false along the scene's z), each triangle two corners of one chain
    /// and one of the other, wound to face <paramref name="outward"/>.
    /// </summary>
    private void Zip(Vector3[] bottom, int nb, Vector3[] top, int nt, Vector3 outward, bool alongX)
    {
        int i = 0, j = 0;
        while (i < nb - 1 || j < nt - 1)
        {
            bool stepBottom = j == nt - 1 || (i < nb - 1 && Along(bottom[i + 1], alongX) <= Along(top[j + 1], alongX));
            if (stepBottom)
            {
                Triangle(bottom[i], bottom[i + 1], top[j], outward);
                i++;
            }
            else
            {
                Triangle(bottom[i], top[j + 1], top[j], outward);
                j++;
            }
        }
    }

    private static float Along(Vector3 p, bool alongX) => alongX ? p.X : -p.Z;

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        int at = Triangles * 3;
        bool facing = Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f;
        Positions[at] = a;
        Positions[at + 1] = facing ? b : c;
        Positions[at + 2] = facing ? c : b;
        Normals[at] = outward;
        Normals[at + 1] = outward;
        Normals[at + 2] = outward;
        Triangles++;
    }
}
