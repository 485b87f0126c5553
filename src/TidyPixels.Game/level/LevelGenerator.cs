using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The board's view of the level's <see cref="PlayModel"/>: it builds the model from the level's pixel
/// map and lays out one gray cube per cube of the model, each quarter's colours in their grays. During
/// play it raises the chosen colour's cubes as the tube's targets, hands the cubes the tube takes to the
/// model (and its report to the game manager) and reveals the finished picture at the end.
/// </summary>
public sealed class LevelGenerator : Manager<LevelGenerator>
{
    public const string TargetTag = "Cube";

    /// <summary>The working tube's mouth above the board, in cubes.</summary>
    public const float MouthHeight = 1f;

    /// <summary>How far a target cube rises above the board, in cubes.</summary>
    public const float LiftHeight = 0.2f;

    /// <summary>What the scene gives the level builder: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required Prefab HideCubeTemplate { get; init; }

        public required GameObject CubeContainer { get; init; }

        public required GameObject LevelSprite { get; init; }

        public required GameObject PictureBackground { get; init; }

        public required List<Material> CubesMaterials { get; init; }

        /// <summary>Build whatever picture is given, playable or not (tests of odd boards).</summary>
        public required bool AcceptAnyPicture { get; init; }

        /// <summary>A picture of the player's own to build in place of the level's (picture number 0), or null.</summary>
        public required LevelPictures? OwnPicture { get; init; }

        /// <summary>The number of the level to build, read on the first frame.</summary>
        public required Func<int> LevelNumber { get; init; }

        /// <summary>Whether the player has the colour aid on (a symbol per colour), read as cubes rise.</summary>
        public required Func<bool> ColourAid { get; init; }

        /// <summary>True where play starts at once: the cubes stand full size from the first frame instead of popping up.</summary>
        public required Func<bool> StandAtOnce { get; init; }

        /// <summary>The colour aid's symbol of each colour index of a quarter.</summary>
        public required Sprite[] ColourSymbols { get; init; }

        /// <summary>A quarter begins: the palette shows one button per gray, in order.</summary>
        public required Action<IReadOnlyList<Material>> ShowPalette { get; init; }

        /// <summary>The tube goes to the centre of the quarter being entered.</summary>
        public required Action<Vector3> PlaceTube { get; init; }

        /// <summary>A quarter's colour shows how many of its cubes are left (the colour, the count).</summary>
        public required Action<int, int> CounterChanged { get; init; }

        /// <summary>The model has counted a cube the tube took: what it came to, for the game to act on.</summary>
        public required Action<TakeReport> CubeTaken { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private Texture _pattern = null!;
    private Color[,] _pictureColors = new Color[0, 0];
    private GameObject?[,] _pictureCubesArray = new GameObject?[0, 0];
    private readonly List<Material>[] _grayMaterialsQuarters = new List<Material>[4];

    // The colour whose cubes stand raised: the model's chosen colour as the board last showed it.
    private int _lastActiveCubesNumber = -1;

    // The cubes that carry the target tag, kept as the tag is given and taken away: those not yet
    // taken, and those taken that are still switched on (flying up the tube). The tube and the
    // built-in player look through these each frame instead of every cell of the quarter.
    private readonly List<BoardCube> _targets = new();
    private readonly List<BoardCube> _taken = new();

    /// <summary>The rules of the level being played; an empty board until the level is built.</summary>
    public PlayModel Model { get; private set; } = new(new Color[0, 0]);

    /// <summary>The quarter being played (the model's); set and advanced only by the game manager.</summary>
    public QuarterState CurrentState
    {
        get => Model.Quarter;
        set => Model.Enter(value);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The picture number the level plays (level numbers past the last go round).</summary>
    public int Picture { get; private set; }

    public bool IsBuilt { get; private set; }

    public int TotalCubes => Model.TotalCubes;

    public int BlowedCubes => Model.TakenCubes;

    /// <summary>The colour whose cubes the board has raised, −1 before the level's first pick.</summary>
    public int LastActiveColor => _lastActiveCubesNumber;

    public int ColoursIn(QuarterState q) => Model.ColoursIn(q);

    public IReadOnlyList<Color> ColourList(QuarterState q) => Model.ColourList(q);

    public IReadOnlyList<Material> GrayMaterials(QuarterState q) => _grayMaterialsQuarters[(int)q];

    public int CubesLeft(QuarterState q, int colour) => Model.CubesLeft(q, colour);

    /// <summary>The colour index of a cell of a quarter's grid (row and column counted within the quarter), −1 where it holds no cube.</summary>
    public int ColourIndexAt(QuarterState q, int row, int column) =>
        BoardCell(q, row, column) is var (r, c) && r >= 0 ? Model.ColourAt(r, c) : -1;

    /// <summary>The cube of a cell of a quarter's grid (row and column counted within the quarter), or null.</summary>
    public GameObject? CubeInQuarter(QuarterState q, int row, int column) =>
        BoardCell(q, row, column) is var (r, c) && r >= 0 ? _pictureCubesArray[r, c] : null;

    // The board cell of a quarter-grid cell, or (−1, −1) outside the quarter.
    private (int Row, int Column) BoardCell(QuarterState q, int row, int column)
    {
        var (r0, r1, c0, c1) = Model.Layout.Region(q);
        return row >= 0 && column >= 0 && r0 + row < r1 && c0 + column < c1 ? (r0 + row, c0 + column) : (-1, -1);
    }

    public GameObject? CubeAt(int row, int column) => _pictureCubesArray[row, column];

    /// <summary>The cubes that carry the target tag and have not been taken, in no set order; valid until the board changes.</summary>
    public ReadOnlySpan<BoardCube> Targets => CollectionsMarshal.AsSpan(_targets);

    /// <summary>
    /// The taken cubes that carry the target tag and are still switched on, in no set order. A taken
    /// cube once switched off leaves the list: nothing switches it on again (only a build takes cubes
    /// from the pool, and it gives them a place on the board afresh).
    /// </summary>
    public ReadOnlySpan<BoardCube> TakenStillOn()
    {
        int kept = 0;
        for (int i = 0; i < _taken.Count; i++)
        {
            var info = _taken[i];
            if (info.GameObject.ActiveSelf && !info.GameObject.IsDestroyed)
                _taken[kept++] = info;
        }
        _taken.RemoveRange(kept, _taken.Count - kept);
        return CollectionsMarshal.AsSpan(_taken);
    }

    private void AddTarget(BoardCube info)
    {
        if (info.TargetSlot >= 0)
            return;
        info.TargetSlot = _targets.Count;
        _targets.Add(info);
    }

    private void RemoveTarget(BoardCube info)
    {
        int slot = info.TargetSlot;
        if (slot < 0)
            return;
        var last = _targets[^1];
        _targets[slot] = last;
        last.TargetSlot = slot;
        _targets.RemoveAt(_targets.Count - 1);
        info.TargetSlot = -1;
    }

    /// <summary>
    /// The board-space box of a quarter's cube middles (x and z; y is the board's): where the working
    /// tube may go. Past the last quarter, the whole board.
    /// </summary>
    public (Vector3 Min, Vector3 Max) QuarterReach(QuarterState q)
    {
        var layout = new BoardLayout(Width, Height);
        var (r0, r1, c0, c1) = (int)q <= (int)QuarterState.RightBottom ? layout.Region(q) : (0, Height, 0, Width);
        float x0 = c0 - Width * 0.5f + 0.5f, x1 = Math.Max(c0, c1 - 1) - Width * 0.5f + 0.5f;
        float z0 = Height * 0.5f - Math.Max(r0, r1 - 1) - 0.5f, z1 = Height * 0.5f - r0 - 0.5f;
        return (new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1));
    }

    /// <summary>The current quarter's box of cube middles, see <see cref="QuarterReach(QuarterState)"/>.</summary>
    public (Vector3 Min, Vector3 Max) QuarterReach() => QuarterReach(CurrentState);

    protected override void OnCreated()
    {
        base.OnCreated();
        for (int q = 0; q < 4; q++)
            _grayMaterialsQuarters[q] = new List<Material>();
    }

    protected override void OnFirstFrame()
    {
        int level = _parts.LevelNumber();
        LevelPictures pictures;
        if (_parts.OwnPicture is { } own)
        {
            pictures = own;
        }
        else if (_parts.AcceptAnyPicture)
        {
            int picture = LevelCatalog.PictureFor(level, Math.Max(1, LevelCatalog.Count(Engine.Resources)));
            pictures = new LevelPictures(picture,
                Engine.Resources.LoadTexture(LevelCatalog.PixelmapPath(picture)),
                Engine.Resources.LoadSprite(LevelCatalog.OriginalPath(picture)));
        }
        else
        {
            pictures = LevelCatalog.Load(Engine.Resources, level, Engine.Log);
        }
        Build(pictures);
    }

    /// <summary>Builds the board from a level's pictures; runs once, on the first frame.</summary>
    internal void Build(LevelPictures pictures)
    {
        Picture = pictures.Picture;
        _pattern = pictures.Pattern;
        var sprite = _parts.LevelSprite.Require<SpriteRenderer>();
        sprite.Sprite = pictures.Original;

        Width = _pattern.Width;
        Height = _pattern.Height;
        sprite.Size = new Vector2(Width, Height);
        CameraControl.Instance.MoveStartCamera(Width, Height);
        CameraControl.Instance.MoveFinishCamera(Width, Height);
        _parts.PictureBackground.Transform.LocalScale = new Vector3(Width, 1f, Height);

        _pictureColors = new Color[Height, Width];
        _pictureCubesArray = new GameObject?[Height, Width];
        for (int q = 0; q < 4; q++)
            _grayMaterialsQuarters[q].Clear();

        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                _pictureColors[Height - 1 - y, x] = _pattern.GetPixel(x, y);
        }
        Model = new PlayModel(_pictureColors);

        // Column c of the picture lies at x = c - W/2 + 1/2 and row r at z = H/2 - r - 1/2: one cell of
        // the container's grid each, so that the cubes at rest there can be drawn merged.
        _parts.CubeContainer.GetComponent<CubeGrid>()?.SetLayout(Width, Height, new Vector3(0.5f - Width * 0.5f, 0f, 0.5f - Height * 0.5f));
        SpawnLevelCubes();
        IsBuilt = true;
    }

    /// <summary>
    /// Brings every cube still popping up to its full size at once: the pause panel is about to stop the
    /// game's time, and the board behind it is to be seen as it stands.
    /// </summary>
    public void StandCubes()
    {
        if (!IsBuilt)
            return;
        for (int r = 0; r < Height; r++)
        {
            for (int c = 0; c < Width; c++)
            {
                _pictureCubesArray[r, c]?.GetComponent<Animator>()?.Finish();
            }
        }
    }

    private void SpawnLevelCubes()
    {
        var container = _parts.CubeContainer.Transform;
        bool standing = _parts.StandAtOnce();
        _targets.Clear();
        _taken.Clear();
        for (int r = 0; r < Height; r++)
        {
            for (int c = 0; c < Width; c++)
            {
                if (!BoardLayout.IsOpaque(_pictureColors[r, c]))
                    continue;
                var cube = Engine.Pool.Take(_parts.HideCubeTemplate, container);
                cube.Transform.LocalPosition = new Vector3(c - Width * 0.5f + 0.5f, 0f, Height * 0.5f - r - 0.5f);
                var info = cube.GetComponent<BoardCube>() ?? cube.AddComponent<BoardCube>();
                info.Row = r;
                info.Column = c;
                info.Sucked = false;
                info.TargetSlot = -1;
                cube.Tag = GameObject.Untagged;
                info.Symbol.GameObject.SetActive(false);
                if (standing)
                    cube.GetComponent<Animator>()?.Finish();
                _pictureCubesArray[r, c] = cube;
            }
        }
        Engine.Log.Write("0");

        for (int q = 0; q < 4; q++)
        {
            ShadeQuarter((QuarterState)q);
            if (q < 3)
                Engine.Log.Write((q + 1).ToString(CultureInfo.InvariantCulture));
        }

        for (int q = 0; q < 4; q++)
            ShadeMaterials(_grayMaterialsQuarters[q]);

        int w = Width, h = Height;
        for (int q = 0; q < 4; q++)
        {
            var (min, max) = QuarterReach((QuarterState)q);
            CameraControl.Instance.SetQuarterReach(CameraStates.LeftBottom + q, min with { Y = MouthHeight }, max with { Y = MouthHeight });
        }
        CameraControl.Instance.MoveLeftBottomCamera(new Vector3(-0.25f * w - 0.25f, 0f, -0.25f * h), w / 2);
        CameraControl.Instance.MoveLeftTopCamera(new Vector3(-0.25f * w - 0.25f, 0f, 0.25f * h), w / 2);
        CameraControl.Instance.MoveRightBottomCamera(new Vector3(0.25f * w - 0.25f, 0f, -0.25f * h), w / 2 + w % 2);
        CameraControl.Instance.MoveRightTopCamera(new Vector3(0.25f * w - 0.25f, 0f, 0.25f * h), w / 2 + w % 2);
    }

    // Gives each cube of a quarter the gray material of its colour; a quarter has a gray per colour.
    private void ShadeQuarter(QuarterState quarter)
    {
        int q = (int)quarter;
        int colours = Model.ColoursIn(quarter);
        if (colours > BoardLayout.MaxColoursPerQuarter || colours > _parts.CubesMaterials.Count)
            throw new ContentException(_pattern.Name, $"quarter {quarter} has {colours} colours (at most {Math.Min(BoardLayout.MaxColoursPerQuarter, _parts.CubesMaterials.Count)})");
        var materials = _grayMaterialsQuarters[q];
        materials.Clear();
        for (int j = 0; j < colours; j++)
            materials.Add(_parts.CubesMaterials[j]);

        var (r0, r1, c0, c1) = Model.Layout.Region(quarter);
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                int index = Model.ColourAt(r, c);
                if (index >= 0)
                    _pictureCubesArray[r, c]!.Require<MeshRenderer>().Material = materials[index];
            }
        }
    }

    // Index 0 is the lightest; the shades fall in equal steps of lightness and never reach black.
    private static void ShadeMaterials(List<Material> materials)
    {
        int n = materials.Count;
        for (int j = 0; j < n; j++)
        {
            float v = GrayShades.Value(j, n);
            materials[j].Color = new Color(v, v, v, 1f);
        }
    }

    // ---- Play ----

    /// <summary>Sets up palette, tube and counters for <see cref="CurrentState"/>.</summary>
    public void CallToInitColorPanel()
    {
        if ((int)CurrentState > (int)QuarterState.RightBottom)
            return;
        int q = (int)CurrentState;

        // The gray materials are shared by all quarters; shading them for the quarter being entered
        // keeps every colour of this quarter a gray of its own.
        ShadeMaterials(_grayMaterialsQuarters[q]);
        _parts.ShowPalette(_grayMaterialsQuarters[q]);

        float w = Width, h = Height;
        var pos = CurrentState switch
        {
            QuarterState.LeftBottom => new Vector3(-0.25f * w, 0f, -0.25f * h),
            QuarterState.LeftTop => new Vector3(-0.25f * w, 0f, 0.25f * h),
            QuarterState.RightTop => new Vector3(0.25f * w, 0f, 0.25f * h),
            _ => new Vector3(0.25f * w, 0f, -0.25f * h),
        };
        _parts.PlaceTube(pos);

        for (int i = 0; i < Model.ColoursIn(CurrentState); i++)
            _parts.CounterChanged(i, Model.CubesLeft(CurrentState, i));
    }

    /// <summary>Makes the cubes of colour <paramref name="n"/> in the current quarter the tube's targets and lifts them row by row.</summary>
    public void UpdateActiveCubes(int n)
    {
        var (r0, r1, c0, c1) = Model.Layout.Region(CurrentState);
        if (_lastActiveCubesNumber >= 0)
        {
            StopAllRoutines();
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    if (Model.ColourAt(r, c) != _lastActiveCubesNumber)
                        continue;
                    var cube = _pictureCubesArray[r, c]!;
                    var info = cube.Require<BoardCube>();
                    if (info.Sucked)
                        continue;
                    info.Lift = RoutineHandle.None;
                    info.Marker.SetActive(false);
                    info.Symbol.GameObject.SetActive(false);
                    var p = cube.Transform.LocalPosition;
                    cube.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
                    cube.Transform.EulerAngles = Vector3.Zero;
                    cube.Tag = GameObject.Untagged;
                    RemoveTarget(info);
                }
            }
        }

        bool aid = _parts.ColourAid() && SymbolsReadable();
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                if (Model.ColourAt(r, c) != n)
                    continue;
                var cube = _pictureCubesArray[r, c]!;
                var info = cube.Require<BoardCube>();
                if (info.Sucked)
                    continue;
                cube.Tag = TargetTag;
                AddTarget(info);
                info.Marker.SetActive(true);
                ShowSymbol(info, n, aid);
                var to = cube.Transform.LocalPosition + new Vector3(0f, LiftHeight, 0f);
                info.Lift = StartRoutine(LerpFunctions.LocalLinearMovementWithDelay(cube.Transform, to, 0.15f, 0.05f * (r - r0)));
            }
        }
        _lastActiveCubesNumber = n;
    }

    /// <summary>The colour aid was switched: the raised cubes of the current colour show their symbol, or stop showing it.</summary>
    public void ShowColourAid(bool on)
    {
        int k = _lastActiveCubesNumber;
        if (k < 0)
            return;
        on &= SymbolsReadable();
        var (r0, r1, c0, c1) = Model.Layout.Region(CurrentState);
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                if (Model.ColourAt(r, c) != k)
                    continue;
                var info = _pictureCubesArray[r, c]!.Require<BoardCube>();
                if (!info.Sucked)
                    ShowSymbol(info, k, on);
            }
        }
    }

    /// <summary>
    /// The least width, in pixels, of a colour-aid symbol drawn on a cube. A large board's cubes are too
    /// small for their symbols to be told apart: there the cubes show none, and the palette's swatches
    /// still show which symbol each colour has.
    /// </summary>
    public const float MinSymbolPixels = 14f;

    /// <summary>The symbol's width on a cube, in world units.</summary>
    public const float SymbolSize = 0.5f;

    // How wide a symbol is drawn seen from the current quarter's station, on this screen.
    private bool SymbolsReadable()
    {
        var camera = Engine.MainCamera;
        var screen = Engine.Pointer.ScreenSize;
        if (camera is null || screen.Y < 1f || (int)CurrentState > (int)QuarterState.RightBottom)
            return true;
        var station = CameraControl.Instance.Station(CameraStates.LeftBottom + (int)CurrentState).Transform;
        var (min, max) = QuarterReach(CurrentState);
        float distance = Vector3.Distance(station.Position, _parts.CubeContainer.Transform.TransformPoint((min + max) / 2f));
        float pixels = SymbolSize / (2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * screen.Y;
        return pixels >= MinSymbolPixels;
    }

    private void ShowSymbol(BoardCube info, int colour, bool on)
    {
        var symbol = info.Symbol;
        symbol.Sprite = _parts.ColourSymbols[colour];
        symbol.GameObject.SetActive(on);
    }

    /// <summary>Whether the tube may take <paramref name="cube"/>: a cube of the board that the model counts as a target.</summary>
    public bool IsTarget(GameObject cube) =>
        cube.GetComponent<BoardCube>() is { Sucked: false } info && Model.IsTarget(info.Row, info.Column);

    /// <summary>
    /// The tube takes a cube: the model counts it, the board leaves it alone from now on, and the game
    /// acts on the model's report (which may end the colour, the quarter or the level before this
    /// returns). A cube that is not a target, or was taken already, is refused and changes nothing.
    /// </summary>
    public TakeReport Take(GameObject cube)
    {
        var info = cube.GetComponent<BoardCube>();
        if (info is null || info.Sucked)
            return TakeReport.NotATarget;
        var report = Model.Take(info.Row, info.Column);
        if (report.Result == TakeResult.NotATarget)
            return report;
        info.Sucked = true;
        RemoveTarget(info);
        if (cube.Tag == TargetTag)
            _taken.Add(info);
        StopRoutine(info.Lift);
        info.Lift = RoutineHandle.None;
        _parts.CubeTaken(report);
        return report;
    }

    /// <summary>Reveals the finished picture: it moves with the background, whose reveal animation starts.</summary>
    public void ShowFinishEffect()
    {
        _parts.LevelSprite.Transform.SetParent(_parts.PictureBackground.Transform, worldPositionStays: true);
        _parts.PictureBackground.Require<Animator>().Enabled = true;
    }
}
