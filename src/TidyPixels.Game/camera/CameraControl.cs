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
    // Set in the scene.
    internal GameObject _startCamera = null!;
    internal GameObject _leftBottomCamera = null!;
    internal GameObject _leftTopCamera = null!;
    internal GameObject _rightTopCamera = null!;
    internal GameObject _rightBottomCamera = null!;
    internal GameObject _finishCamera = null!;

    private Animator _cameraSwitchAnimator = null!;
    private CameraStates _state = CameraStates.StartMenu;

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
        CameraStates.StartMenu => _startCamera,
        CameraStates.LeftBottom => _leftBottomCamera,
        CameraStates.LeftTop => _leftTopCamera,
        CameraStates.RightTop => _rightTopCamera,
        CameraStates.RightBottom => _rightBottomCamera,
        _ => _finishCamera,
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        _cameraSwitchAnimator = GameObject.Require<Animator>();
    }

    public void MoveStartCamera(int _width, int _height) =>
        BackAway(_startCamera, 1.7768f * Math.Max(_width, _height) - 2.4977f);

    public void MoveFinishCamera(int _width, int _height) =>
        BackAway(_finishCamera, 1.7768f * Math.Max(_width, _height) - 4.4977f);

    public void MoveLeftBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(_leftBottomCamera, centerPos, width);

    public void MoveLeftTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(_leftTopCamera, centerPos, width);

    public void MoveRightBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(_rightBottomCamera, centerPos, width);

    public void MoveRightTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(_rightTopCamera, centerPos, width);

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
