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
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private Animator _cameraSwitchAnimator = null!;
    private CameraStates _state = CameraStates.StartMenu;
    private ViewArea _view = ViewArea.Portrait;
    private int _boardHeight;
    private readonly Vector3[] _quarterCentres = new Vector3[4];
    private readonly int[] _quarterWidths = new int[4];
    private readonly bool[] _quarterPlaced = new bool[4];

    /// <summary>Where the quarters are to be seen on the screen; the interface's layout sets it as the screen changes shape.</summary>
    public ViewArea View => _view;

    /// <summary>Frames the quarter stations for <paramref name="view"/> (a resized window); the camera follows its station.</summary>
    public void SetViewArea(ViewArea view)
    {
        if (view == _view)
            return;
        _view = view;
        for (int q = 0; q < 4; q++)
        {
            if (_quarterPlaced[q])
                PlaceForQuarter(q, _quarterCentres[q], _quarterWidths[q]);
        }
        // A camera resting at a quarter's station glides to where the station now is.
        if (_state is >= CameraStates.LeftBottom and <= CameraStates.RightBottom)
            _cameraSwitchAnimator.Play(_state.ToString());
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
        BackAway(_parts.StartCamera, 1.7768f * Math.Max(_width, _height) - 2.4977f);
    }

    public void MoveFinishCamera(int _width, int _height) =>
        BackAway(_parts.FinishCamera, 1.7768f * Math.Max(_width, _height) - 4.4977f);

    public void MoveLeftBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(0, centerPos, width);

    public void MoveLeftTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(1, centerPos, width);

    public void MoveRightTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(2, centerPos, width);

    public void MoveRightBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(3, centerPos, width);

    private void PlaceForQuarter(int quarter, Vector3 centerPos, int width)
    {
        _quarterCentres[quarter] = centerPos;
        _quarterWidths[quarter] = width;
        _quarterPlaced[quarter] = true;
        var station = Station((CameraStates)(quarter + 1));
        if (_view.Landscape)
            PlaceToFit(station, centerPos, width, (_boardHeight + 1) / 2, _view);
        else
            PlaceForQuarter(station, centerPos, width);
    }

    // Landscape: as close as the quarter (its cubes raised) still fits the middle of the screen.
    private static void PlaceToFit(GameObject station, Vector3 centerPos, int width, int depth, ViewArea view)
    {
        var t = station.Transform;
        var (right, up, forward) = (t.Right, t.Up, t.Forward);
        float tan = MathF.Tan(30f * MathF.PI / 180f);
        float maxX = view.WidthShare * ViewArea.HeightShare, maxY = ViewArea.HeightShare;
        bool Fits(float d)
        {
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f * width : 0.5f * width, (i & 2) == 0 ? -0.5f : 0.7f,
                    (i & 4) == 0 ? -0.5f * depth : 0.5f * depth);
                float z = Vector3.Dot(corner, forward) + d;
                if (z <= 0.1f)
                    return false;
                if (MathF.Abs(Vector3.Dot(corner, right)) > maxX * z * tan * view.Aspect || MathF.Abs(Vector3.Dot(corner, up)) > maxY * z * tan)
                    return false;
            }
            return true;
        }
        float near = 0.5f, far = 2000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (near + far);
            if (Fits(mid))
                far = mid;
            else
                near = mid;
        }
        t.Position = centerPos - far * forward;
    }

    private static void BackAway(GameObject station, float d)
    {
        var t = station.Transform;
        t.Position -= d * t.Forward;
    }

    private static void PlaceForQuarter(GameObject station, Vector3 centerPos, int width)
    {
        var t = station.Transform;
        t.Position = centerPos;
        t.Position = centerPos - (5.962f + 1.4184f * width) * t.Forward;
    }
}
