using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// A camera-control animator state: brings the scene camera from wherever it is to a station in a
/// smooth blend, then keeps it there.
/// </summary>
public sealed class StationBlendClip : AnimationClip
{
    private readonly Transform _camera;
    private readonly Transform _station;
    private readonly float _blend;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;

    public StationBlendClip(Transform camera, Transform station, float blendSeconds)
    {
        _camera = camera;
        _station = station;
        _blend = blendSeconds;
    }

    public override float Length => _blend;

    public override void Enter(Animator animator)
    {
        _fromPosition = _camera.Position;
        _fromRotation = _camera.Rotation;
    }

    public override void Sample(Animator animator, float time)
    {
        float p = _blend <= 0f ? 1f : Math.Clamp(time / _blend, 0f, 1f);
        float c = p * p * (3f - 2f * p);
        _camera.Position = Vector3.Lerp(_fromPosition, _station.Position, c);
        _camera.Rotation = Quaternion.Slerp(_fromRotation, _station.Rotation, c);
    }
}
