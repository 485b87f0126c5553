using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Keeps the six camera stations and selects one: the selection is logged and the animator on this
/// object plays the state of that name, which brings the scene camera to the station. The stations
/// are placed to fit the board once per level; their rotations come from the scene.
/// </summary>
public sealed class CameraControl : Manager<CameraControl>
{
    /// <summary>What the scene gives the camera control: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject StartCamera { get; init; }

        public required GameObject LeftBottomCamera { get; init; }

        public required GameObject LeftTopCamera { get; init; }

        public required GameObject RightTopCamera { get; init; }

        public required GameObject RightBottomCamera { get; init; }

        public required GameObject FinishCamera { get; init; }

        /// <summary>The scene camera that the stations place.</summary>
        public required Camera Camera { get; init; }

        /// <summary>
        /// The part of a screen of the given size (pixels from the bottom-left) where the working tube
        /// may be seen: inside the window, clear of the palette and the head-up display.
        /// </summary>
        public required Func<Vector2, (Vector2 Min, Vector2 Max)> SteeringView { get; init; }

        /// <summary>
        /// How far above the working mouth the tube reaches on screen at the least, in world units, on a
        /// board of the given width: that much is kept in view above each corner of the reach too.
        /// </summary>
        public required Func<int, float> TubeHeadroom { get; init; }
    }

    // Per quarter station: the middle it looks at, the width its distance is made for, and the box
    // the working tube's mouth may reach there.
    private readonly Vector3[] _centres = new Vector3[4];
    private readonly int[] _widths = new int[4];
    private readonly Vector3[] _reachMin = new Vector3[4];
    private readonly Vector3[] _reachMax = new Vector3[4];
    private readonly bool[] _placed = new bool[4];
    private readonly bool[] _hasReach = new bool[4];
    private Vector2 _fittedFor;

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private Animator _cameraSwitchAnimator = null!;
    private CameraStates _state = CameraStates.StartMenu;
    private ViewArea _view = ViewArea.Portrait;
    private int _boardHeight;
    private int _boardWidth;
    // Where the start view rests for the board's size, before a landscape screen moves it (see PlaceStart).
    private Vector3 _startRest;
    private bool _startPlaced;

    /// <summary>How long the camera glides from one station to the next, in seconds (the start view is shown at once).</summary>
    public const float GlideSeconds = 1.1f;

    /// <summary>Where the quarters are to be seen on the screen; the interface's layout sets it as the screen changes shape.</summary>
    public ViewArea View => _view;

    /// <summary>Frames the quarter stations for <paramref name="view"/> (a resized window); the camera follows its station.</summary>
    public void SetViewArea(ViewArea view)
    {
        if (view == _view)
            return;
        _view = view;
        for (int i = 0; i < 4; i++)
        {
            if (_placed[i])
                Place(i);
        }
        PlaceStart();
        // A camera resting at a quarter's station, or at the start view, glides to where the station now is.
        if (_state is >= CameraStates.StartMenu and <= CameraStates.RightBottom)
        {
            if (Engine.Clock.IsStopped)
                _cameraSwitchAnimator.PlayToEnd(_state.ToString());
            else
                _cameraSwitchAnimator.Play(_state.ToString());
        }
    }

    /// <summary>The selected station. Writing it logs the change and plays the station's animator state.</summary>
    public CameraStates CameraState
    {
        get => _state;
        set
        {
            _state = value;
            string name = value.ToString();
            Engine.Log.Write("Change camera state to " + name);
            _cameraSwitchAnimator.Play(name);
        }
    }

    public GameObject Station(CameraStates state) => state switch
    {
        CameraStates.StartMenu => _parts.StartCamera,
        CameraStates.LeftBottom => _parts.LeftBottomCamera,
        CameraStates.LeftTop => _parts.LeftTopCamera,
        CameraStates.RightTop => _parts.RightTopCamera,
        CameraStates.RightBottom => _parts.RightBottomCamera,
        _ => _parts.FinishCamera,
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        _cameraSwitchAnimator = GameObject.Require<Animator>();
    }

    public void MoveStartCamera(int _width, int _height)
    {
        _boardHeight = _height;
        _boardWidth = _width;
        BackAway(_parts.StartCamera, 1.7768f * Math.Max(_width, _height) - 2.4977f);
        _startRest = _parts.StartCamera.Transform.Position;
        _startPlaced = true;
        PlaceStart();
    }

    /// <summary>
    /// The start view at its rest, or, in a landscape window whose START and keys' strip stand at the foot
    /// of the middle column, moved (and backed away only if it must) so the board and its plate are seen
    /// above them, inside the middle column.
    /// </summary>
    private void PlaceStart()
    {
        if (!_startPlaced)
            return;
        var t = _parts.StartCamera.Transform;
        t.Position = _startRest;
        var screen = Engine.Pointer.ScreenSize;
        if (!_view.Landscape || _view.StartFootShare <= 0f || screen.X < 1f || screen.Y < 1f)
            return;
        // The plate's frame is 1.06 times the board and lies just under the cubes, which stand a cube high.
        var half = new Vector3(0.53f * _boardWidth, 0f, 0.53f * _boardHeight);
        var min = new Vector3(-half.X, -0.64f, -half.Z);
        var max = new Vector3(half.X, 0.5f, half.Z);
        float side = 0.5f * (1f - _view.WidthShare) * screen.X;
        var lo = new Vector2(side, _view.StartFootShare * screen.Y);
        var hi = new Vector2(screen.X - side, (1f - StartTopMargin) * screen.Y);
        float least = Vector3.Dot(-_startRest, t.Forward);
        var (d, shift) = Fit(t, Vector3.Zero, min, max, least, lo, hi, max.Y - min.Y);
        t.Position = -d * t.Forward + shift.X * t.Right + shift.Y * t.Up;
    }

    // The air the landscape start view leaves over the board's far edge, as a share of the screen's height.
    private const float StartTopMargin = 0.04f;

    public void MoveFinishCamera(int _width, int _height) =>
        BackAway(_parts.FinishCamera, 1.7768f * Math.Max(_width, _height) - 4.4977f);

    public void MoveLeftBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(CameraStates.LeftBottom, centerPos, width);

    public void MoveLeftTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(CameraStates.LeftTop, centerPos, width);

    public void MoveRightBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(CameraStates.RightBottom, centerPos, width);

    public void MoveRightTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(CameraStates.RightTop, centerPos, width);

    /// <summary>
    /// The world box (x, z, and the mouth's height in y) the working tube's mouth may reach at a
    /// quarter's station. Set before the station is placed: the station then backs away as far as
    /// it needs for the whole box to be seen inside <see cref="SteeringView"/>.
    /// </summary>
    public void SetQuarterReach(CameraStates state, Vector3 min, Vector3 max)
    {
        int i = QuarterIndex(state);
        _reachMin[i] = min;
        _reachMax[i] = max;
        _hasReach[i] = true;
        if (_placed[i])
            Place(i);
    }

    /// <summary>
    /// The part of a screen of <paramref name="screen"/> pixels (from the bottom-left) where the
    /// working tube may be seen: inside the window, above the palette and below the head-up display.
    /// </summary>
    public (Vector2 Min, Vector2 Max) SteeringView(Vector2 screen) => _parts.SteeringView(screen);

    protected override void OnFrame()
    {
        // A resized window changes what the stations see: fit them again.
        var screen = Engine.Pointer.ScreenSize;
        if (screen == _fittedFor)
            return;
        _fittedFor = screen;
        for (int i = 0; i < 4; i++)
        {
            if (_placed[i])
                Place(i);
        }
        PlaceStart();
        // With the game's time stopped (the pause panel over the level) nothing glides: the camera
        // stands at once where its station now is, so the level behind the panel fits the window too.
        if (Engine.Clock.IsStopped)
            _cameraSwitchAnimator.PlayToEnd(_state.ToString());
    }

    protected override bool RunsWhileStopped => true;

    private void PlaceForQuarter(CameraStates state, Vector3 centerPos, int width)
    {
        int i = QuarterIndex(state);
        _centres[i] = centerPos;
        _widths[i] = width;
        _placed[i] = true;
        Place(i);
    }

    private static int QuarterIndex(CameraStates state) => (int)state - (int)CameraStates.LeftBottom;

    private void Place(int i)
    {
        var station = Station(CameraStates.LeftBottom + i);
        var t = station.Transform;
        var centre = _centres[i];
        if (_view.Landscape)
        {
            PlaceLandscape(i);
            return;
        }
        float d = 5.962f + 1.4184f * _widths[i];
        var shift = Vector2.Zero;
        if (_hasReach[i] && Engine.Pointer.ScreenSize is { X: >= 1f, Y: >= 1f } screen)
        {
            var (lo, hi) = SteeringView(screen);
            (d, shift) = Fit(t, centre, _reachMin[i], _reachMax[i], d, lo, hi, _parts.TubeHeadroom(_boardWidth));
        }
        t.Position = centre - d * t.Forward + shift.X * t.Right + shift.Y * t.Up;
    }

    /// <summary>
    /// The distance back from <paramref name="centre"/> along the station's view, at least
    /// <paramref name="least"/>, and the shift along its right and up, as small as will do, at which
    /// every corner of the box, from its floor up by <paramref name="headroom"/> (the tube standing over
    /// it), is seen inside the screen's rectangle from <paramref name="lo"/> to <paramref name="hi"/>
    /// (pixels from the bottom-left). Across the screen the box counts up to <paramref name="sideHeadroom"/>
    /// only, where given (the tube may stand higher than what must stay between the sides). A view that
    /// cannot hold its middle keeps <paramref name="least"/> and no shift.
    /// </summary>
    private (float Distance, Vector2 Shift) Fit(Transform station, Vector3 centre, Vector3 min, Vector3 max, float least,
        Vector2 lo, Vector2 hi, float headroom, float? sideHeadroom = null)
    {
        var screen = Engine.Pointer.ScreenSize;
        float tan = MathF.Tan(_parts.Camera.FieldOfView * MathF.PI / 360f);
        // The view's edges as slopes from the line of sight: across (x) and up (y).
        var scale = new Vector2(tan * screen.X / screen.Y, tan);
        var low = (lo / screen * 2f - Vector2.One) * scale;
        var high = (hi / screen * 2f - Vector2.One) * scale;
        if (low.X >= high.X || low.Y >= high.Y)
            return (least, Vector2.Zero);
        var box = new Corners(stackalloc float[8], stackalloc float[8], stackalloc float[8], stackalloc float[8]);
        float side = sideHeadroom ?? headroom;
        Vector3 f = station.Forward, u = station.Up, r = station.Right;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 4) == 0 ? min.Y : min.Y + headroom, (k & 2) == 0 ? min.Z : max.Z) - centre;
            box.AlongUp[k] = Vector3.Dot(p, f);
            box.Up[k] = Vector3.Dot(p, u);
            var q = p with { Y = (k & 4) == 0 ? min.Y - centre.Y : min.Y + side - centre.Y };
            box.AlongAcross[k] = Vector3.Dot(q, f);
            box.Across[k] = Vector3.Dot(q, r);
        }
        if (Shifts(box, low, high, least) is { } fits)
            return (least, fits);
        // Further back the view holds more: find the nearest distance at which a shift fits.
        float near = least, far = least * 2f + 1f;
        for (int n = 0; n < 30 && Shifts(box, low, high, far) is null; n++)
            far *= 2f;
        for (int n = 0; n < 40; n++)
        {
            float mid = (near + far) * 0.5f;
            if (Shifts(box, low, high, mid) is null)
                near = mid;
            else
                far = mid;
        }
        return (far, Shifts(box, low, high, far) ?? Vector2.Zero);
    }

    /// <summary>A box's corners seen from a station: along its view and across it, and along its view and up it.</summary>
    private readonly ref struct Corners(Span<float> alongAcross, Span<float> across, Span<float> alongUp, Span<float> up)
    {
        public readonly Span<float> AlongAcross = alongAcross;
        public readonly Span<float> Across = across;
        public readonly Span<float> AlongUp = alongUp;
        public readonly Span<float> Up = up;
    }

    private static Vector2? Shifts(in Corners box, Vector2 low, Vector2 high, float d)
    {
        if (Shift(box.AlongAcross, box.Across, low.X, high.X, d) is not { } x || Shift(box.AlongUp, box.Up, low.Y, high.Y, d) is not { } y)
            return null;
        return new Vector2(x, y);
    }

    /// <summary>
    /// The shift along one of the station's axes nearest to none that keeps every corner's
    /// <paramref name="offset"/> between the view's slopes <paramref name="low"/> and
    /// <paramref name="high"/> at distance <paramref name="d"/>, or null.
    /// </summary>
    private static float? Shift(ReadOnlySpan<float> along, ReadOnlySpan<float> offset, float low, float high, float d)
    {
        float lo = float.MinValue, hi = float.MaxValue;
        for (int k = 0; k < along.Length; k++)
        {
            float depth = along[k] + d;
            if (depth <= 0f)
                return null;
            lo = MathF.Max(lo, offset[k] - high * depth);
            hi = MathF.Min(hi, offset[k] - low * depth);
        }
        return lo <= hi ? Math.Clamp(0f, lo, hi) : null;
    }

    /// <summary>
    /// Landscape: as close as the quarter's cubes (raised a little), and the tube over every corner of its
    /// reach, still fit the steering view (the middle column at the screen's height): nothing of the
    /// interface lies over the middle column, so the tube keeps its length over the far rows too.
    /// </summary>
    private void PlaceLandscape(int i)
    {
        var t = Station(CameraStates.LeftBottom + i).Transform;
        var centre = _centres[i];
        var half = new Vector3(0.5f * _widths[i], 0f, 0.5f * ((_boardHeight + 1) / 2));
        var (min, max) = _hasReach[i]
            ? (_reachMin[i] - new Vector3(0.5f, 0f, 0.5f), _reachMax[i] + new Vector3(0.5f, 0f, 0.5f))
            : (centre - half, centre + half);
        var screen = Engine.Pointer.ScreenSize;
        if (screen.X < 1f || screen.Y < 1f)
            return;
        // From the cubes' feet up to the top of the tube working over them.
        float floor = -0.5f;
        float top = _hasReach[i] ? _reachMin[i].Y + _parts.TubeHeadroom(_boardWidth) : 0.7f;
        var (lo, hi) = SteeringView(screen);
        // Across, the cubes (raised a little) stay between the side columns; the tube standing over them need not.
        var (d, shift) = Fit(t, centre, min with { Y = floor }, max with { Y = floor }, 1f, lo, hi, top - floor, 0.7f - floor);
        t.Position = centre - d * t.Forward + shift.X * t.Right + shift.Y * t.Up;
    }

    private static void BackAway(GameObject station, float d)
    {
        var t = station.Transform;
        t.Position -= d * t.Forward;
    }
}
