using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The vacuum tube. Parked at the parking height, or working at the active point that the drag moves
/// over the quarter. Every target cube that touches its trigger is sucked up through it with a puff,
/// a sound and a light pulse, and counted on the board.
/// </summary>
public sealed class TubeController : Manager<TubeController>
{
    /// <summary>Sideways offset that takes the tube off the board.</summary>
    private const float OffBoard = 100f;

    /// <summary>The smallest tube scale: the formula falls to zero and below for boards narrower than 6.</summary>
    public const float MinScale = 0.6f;

    /// <summary>What the scene gives the tube: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject TubeActivePoint { get; init; }

        public required GameObject TubeAirParticle { get; init; }

        public required GameObject TubeModel { get; init; }

        public required Prefab FollowerOnTubePoint { get; init; }

        public required Prefab PuffParticleTemplate { get; init; }

        public required GameObject TubePath { get; init; }

        public required Animator TubeShakerAnimator { get; init; }

        public required bool EnableFinger { get; init; }

        public required GameObject Finger { get; init; }

        public required Sprite FingerOn { get; init; }

        public required Sprite FingerOff { get; init; }

        /// <summary>Whether the suction pulses and plays its sound.</summary>
        public required IPlayerSettings Settings { get; init; }

        /// <summary>The tube has arrived at its point and works: the hint to clear the picture goes.</summary>
        public required Action Working { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private Vector3 _tubeModelDefaultEuler;
    private Vector3 _tubeBlowPointStartPos;
    private Vector3 _tubeBlowPointStartEuler;
    private Vector3 _tubeBorderPointPos;
    private Vector3 _tubeScale;
    private float _cubeScaleKoef;
    private float _unactiveHeight;
    private bool _readyToFollowPoint;
    private bool _isReadyToBlow;
    private readonly bool _readyToBlowNext = true;
    private bool _readyToHaptic = true;

    // A press is only honoured if it is still the latest and the pad is still held when the tube
    // arrives; a tap shorter than the glide must not leave the tube working with the finger up.
    private int _presses;
    private int _arrivals;
    private bool _held;
    private bool _finished;

    // The newest motion of a part replaces the one before, so two never fight over one frame.
    private RoutineHandle _tubeMove;
    private RoutineHandle _tubeTurn;
    private RoutineHandle _pointTurn;
    private RoutineHandle _modelTurn;

    public bool IsWorking => _readyToFollowPoint;

    public bool IsReadyToBlow => _isReadyToBlow;

    public bool IsFeedbackReady => _readyToHaptic;

    public float CubeScaleKoef => _cubeScaleKoef;

    public Vector3 TubeScale => _tubeScale;

    public Vector3 BorderPoint => _tubeBorderPointPos;

    public GameObject ActivePoint => _parts.TubeActivePoint;

    protected override void OnCreated()
    {
        base.OnCreated();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(OffBoard, p.Y, 0f);
    }

    protected override void OnFirstFrame()
    {
        _unactiveHeight = _parts.TubeActivePoint.Transform.LocalPosition.Y;
        _tubeModelDefaultEuler = _parts.TubeModel.Transform.LocalEulerAngles;
        _tubeBlowPointStartEuler = _parts.TubeActivePoint.Transform.LocalEulerAngles;
        _parts.Finger.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!_readyToFollowPoint)
            return;
        Transform.LocalPosition = _parts.TubeActivePoint.Transform.LocalPosition;
        _parts.TubeModel.Transform.EulerAngles = _parts.TubeActivePoint.Transform.EulerAngles;
    }

    /// <summary>Scales the tube for the board and places it over the quarter centre <paramref name="pos"/>, sliding in.</summary>
    public void SetStartPos(Vector3 pos)
    {
        int w = LevelGenerator.Instance.Width;
        float s = ScaleFor(w);
        Transform.LocalScale = new Vector3(s, s, s);
        float p = PathScaleFor(Transform.LocalScale.X);
        _parts.TubePath.Transform.LocalScale = new Vector3(p, p, p);
        _cubeScaleKoef = 0.3909f + 0.0182f * w;
        _tubeScale = Transform.LocalScale;

        StopMotion(ref _tubeMove);
        Engine.Tweens.Kill(Transform);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(pos.X + OffBoard, local.Y + pos.Y, pos.Z);
        Engine.Tweens.LocalMove(Transform, new Vector3(pos.X, _unactiveHeight + pos.Y, pos.Z), 1f);

        _parts.TubeActivePoint.Transform.LocalEulerAngles = _tubeBlowPointStartEuler;
        StopMotion(ref _tubeTurn);
        Transform.LocalEulerAngles = _parts.TubeActivePoint.Transform.LocalEulerAngles;
        _parts.TubeActivePoint.Transform.LocalPosition = new Vector3(pos.X, pos.Y + 1f, pos.Z);
        _tubeBorderPointPos = _parts.TubeActivePoint.Transform.LocalPosition;
        Invoke(nameof(ReadyToBlow), 1f);
    }

    /// <summary>The tube's scale for a board <paramref name="width"/> cubes wide.</summary>
    public static float ScaleFor(int width) => MathF.Max(MinScale, 0.8103f * MathF.Log(width) - 1.3468f);

    /// <summary>The scale of the curve inside the tube for a tube of scale <paramref name="s"/>.</summary>
    public static float PathScaleFor(float s) => 0.9909f * MathF.Pow(s, -0.978f);

    public void ReadyToBlow()
    {
        _isReadyToBlow = true;
        if (_parts.EnableFinger)
            _parts.Finger.SetActive(true);
    }

    /// <summary>The move pad was pressed: the tube glides to the active point and works from 0.3 s on.</summary>
    public void GoToActivePoint()
    {
        _presses++;
        _held = true;
        Engine.Tweens.Kill(Transform);
        Restart(ref _tubeMove, LerpFunctions.LocalLinearMovement(Transform, _parts.TubeActivePoint.Transform.LocalPosition, 0.2f));
        Restart(ref _tubeTurn, LerpFunctions.RotateLocalEuler(Transform, _parts.TubeActivePoint.Transform.LocalEulerAngles, 0.2f));
        if (_parts.EnableFinger)
            _parts.Finger.Require<SpriteRenderer>().Sprite = _parts.FingerOn;
        Invoke(nameof(AlreadyInPoint), 0.3f);
    }

    public void AlreadyInPoint()
    {
        _arrivals++;
        if (_arrivals != _presses || !_held || _finished)
            return;
        _parts.Working();
        _parts.TubeAirParticle.SetActive(true);
        _readyToFollowPoint = true;
        _parts.TubeShakerAnimator.Enabled = true;
        _tubeBlowPointStartPos = _parts.TubeActivePoint.Transform.LocalPosition;
    }

    /// <summary>Moves the active point by the drag offset <paramref name="delta"/>, held within the quarter, and tilts it.</summary>
    public void MoveTube(Vector3 delta)
    {
        if (!_readyToFollowPoint || !_isReadyToBlow)
            return;
        var point = _parts.TubeActivePoint.Transform;
        var start = _tubeBlowPointStartPos;
        point.LocalPosition = new Vector3(start.X + 0.9f * delta.X, start.Y, start.Z + 0.9f * delta.Y);
        var e = _tubeBlowPointStartEuler;
        point.LocalEulerAngles = new Vector3(e.X, e.Y + 8f * delta.X, e.Z + 4f * delta.Y);

        var level = LevelGenerator.Instance;
        int lx = level.Width / 4 + 2;
        float dx = point.LocalPosition.X - _tubeBorderPointPos.X;
        if (MathF.Abs(dx) >= lx)
        {
            var p = point.LocalPosition;
            point.LocalPosition = new Vector3(_tubeBorderPointPos.X + MathF.Sign(dx) * lx, p.Y, p.Z);
        }
        int lz = level.Height / 4 + 2;
        float dz = point.LocalPosition.Z - _tubeBorderPointPos.Z;
        if (MathF.Abs(dz) >= lz)
        {
            var p = point.LocalPosition;
            point.LocalPosition = new Vector3(p.X, p.Y, _tubeBorderPointPos.Z + MathF.Sign(dz) * lz);
        }
    }

    /// <summary>The move pad was released (or a release was forced): the tube stops working and parks.</summary>
    public void GoToUnactivePoint()
    {
        _held = false;
        if (_parts.EnableFinger)
            _parts.Finger.Require<SpriteRenderer>().Sprite = _parts.FingerOff;
        _readyToFollowPoint = false;
        _parts.TubeAirParticle.SetActive(false);
        _parts.TubeShakerAnimator.Enabled = false;
        var local = Transform.LocalPosition;
        Restart(ref _tubeMove, LerpFunctions.LocalLinearMovement(Transform, new Vector3(local.X, _unactiveHeight, local.Z), 0.2f));
        Restart(ref _pointTurn, LerpFunctions.RotateLocalEuler(_parts.TubeActivePoint.Transform, _tubeBlowPointStartEuler, 0.2f));
        Restart(ref _modelTurn, LerpFunctions.RotateLocalEuler(_parts.TubeModel.Transform, _tubeModelDefaultEuler, 0.2f));
    }

    /// <summary>The level is over: the tube slides off the board.</summary>
    public void HideTubeOnFinish()
    {
        _finished = true;
        StopMotion(ref _tubeMove);
        Engine.Tweens.Kill(Transform);
        Engine.Tweens.LocalMoveX(Transform, OffBoard, 1f);
        _readyToFollowPoint = false;
        _parts.TubeAirParticle.SetActive(false);
    }

    protected override void OnTriggerEnter(SphereCollider other)
    {
        var cube = other.GameObject;
        if (!_readyToBlowNext || cube.Tag != LevelGenerator.TargetTag)
            return;
        var level = LevelGenerator.Instance;
        if (!level.TakeCube(cube))
            return;

        var follower = Engine.Pool.Take(_parts.FollowerOnTubePoint, Transform);
        // A reused follower still holds the cube of its last flight, long since hidden: hand it back,
        // so followers don't gather every cube of the level.
        var carrier = follower.Transform.GetChild(0);
        for (int i = carrier.ChildCount - 1; i >= 0; i--)
            Engine.Pool.Return(carrier.GetChild(i).GameObject);
        follower.Require<PathFollower>().Path = _parts.TubePath.Require<PathCurve>();
        StartRoutine(LerpFunctions.EnableFollower(follower, 0.2f, 24f));
        cube.Transform.SetParent(follower.Transform.GetChild(0), worldPositionStays: true);
        other.Enabled = false;
        if (cube.GetComponent<Animator>() is { } animator)
            animator.Enabled = false;
        cube.Transform.GetChild(0).GameObject.SetActive(false);

        // The last cube of a quarter moves the tube off to the next quarter inside the count below:
        // the puff belongs where the cube was taken, so its place is read first.
        var puffAt = follower.Transform.Position;
        level.CubeWasBlowed();

        var puff = Engine.Pool.Take(_parts.PuffParticleTemplate, null);
        puff.Transform.Position = puffAt;
        Engine.Pool.Return(puff, 2f);

        Engine.Tweens.Scale(cube.Transform, cube.Transform.LocalScale * _cubeScaleKoef, 0.2f);
        Engine.Tweens.LocalMove(cube.Transform, Vector3.Zero, 0.2f);
        StartRoutine(LerpFunctions.LocalLinearMovementWithDelay(cube.Transform, Vector3.Zero, 0.2f, 0.5f));
        StartRoutine(LerpFunctions.Deactivate(cube, 2.9f));
        Engine.Pool.Return(follower, 3f);

        if (_readyToHaptic)
        {
            if (_parts.Settings.Vibrate)
                Engine.Haptics.LightPulse();
            if (_parts.Settings.Sound)
                SoundController.Instance.Plop();
        }
        _readyToHaptic = false;
        Invoke(nameof(ReadyToHaptic), 0.2f);
    }

    public void ReadyToHaptic() => _readyToHaptic = true;

    private void Restart(ref RoutineHandle handle, Routine routine)
    {
        StopRoutine(handle);
        handle = StartRoutine(routine);
    }

    private void StopMotion(ref RoutineHandle handle)
    {
        StopRoutine(handle);
        handle = RoutineHandle.None;
    }
}
