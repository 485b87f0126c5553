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

    public void MoveStartCamera(int _width, int _height) =>
        BackAway(_parts.StartCamera, 1.7768f * Math.Max(_width, _height) - 2.4977f);

    public void MoveFinishCamera(int _width, int _height) =>
        BackAway(_parts.FinishCamera, 1.7768f * Math.Max(_width, _height) - 4.4977f);

    public void MoveLeftBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(_parts.LeftBottomCamera, centerPos, width);

    public void MoveLeftTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(_parts.LeftTopCamera, centerPos, width);

    public void MoveRightBottomCamera(Vector3 centerPos, int width) => PlaceForQuarter(_parts.RightBottomCamera, centerPos, width);

    public void MoveRightTopCamera(Vector3 centerPos, int width) => PlaceForQuarter(_parts.RightTopCamera, centerPos, width);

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
