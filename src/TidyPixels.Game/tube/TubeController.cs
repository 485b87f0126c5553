using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The vacuum tube. Parked at the parking height, or working at the active point that the drag moves
/// over the quarter. Every target cube that touches its trigger is sucked up through it with a puff,
/// a sound and a light pulse, and counted on the board. How the hose is seen is <see cref="HoseLook"/>'s.
/// </summary>
public sealed class TubeController : Manager<TubeController>, ITubeState
{
    /// <summary>Sideways offset that takes the tube off the board.</summary>
    private const float OffBoard = 100f;

    /// <summary>The smallest tube scale: the formula falls to zero and below for boards narrower than 6.</summary>
    public const float MinScale = 0.6f;

    /// <summary>
    /// The most the drag leans the hose, in degrees, about either axis; the hose is drawn leaning at
    /// most this much from the screen's vertical, however the camera sees it.
    /// </summary>
    public const float MaxTilt = 25f;

    /// <summary>
    /// Screen heights of pointer travel that make one unit of drag. The drag leans the hose by its
    /// units; it carries the mouth as far on the screen as the pointer travels, whatever the board.
    /// </summary>
    public const float DragUnit = 0.03f;

    /// <summary>
    /// Board units beyond the quarter's outer cube middles within which a press on the board puts
    /// the mouth where it was pressed; a press further off steers from where the mouth stands.
    /// </summary>
    public const float AimMargin = 1f;

    /// <summary>What the scene gives the tube: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject TubeActivePoint { get; init; }

        public required GameObject TubeAirParticle { get; init; }

        public required GameObject TubeModel { get; init; }

        /// <summary>Carries the taken cubes up the tube.</summary>
        public required TubeFlights Flights { get; init; }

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

        /// <summary>The tube's suction volume: a cube that touches it is taken.</summary>
        public required TriggerVolume Trigger { get; init; }

        /// <summary>The world radius of a board cube's collider.</summary>
        public required float CubeRadius { get; init; }

        /// <summary>The camera the board is seen through: a drag is mapped through its view.</summary>
        public required Camera ViewCamera { get; init; }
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
    private bool _entering;
    private Vector3 _rest;
    private float _footprint;

    // The newest motion of a part replaces the one before, so two never fight over one frame.
    private RoutineHandle _tubeMove;
    private RoutineHandle _tubeTurn;
    private RoutineHandle _pointTurn;
    private RoutineHandle _modelTurn;

    public bool IsWorking => _readyToFollowPoint;

    public bool IsReadyToBlow => _isReadyToBlow;

    public bool IsEntering => _entering;

    public bool IsFeedbackReady => _readyToHaptic;

    public float CubeScaleKoef => _cubeScaleKoef;

    public Vector3 TubeScale => _tubeScale;

    public Vector3 BorderPoint => _tubeBorderPointPos;

    public GameObject ActivePoint => _parts.TubeActivePoint;

    /// <summary>
    /// The suction footprint's radius on the board: a target cube whose middle lies within it of the
    /// tube's axis is taken, and no other. The aim cue is drawn this size.
    /// </summary>
    public float FootprintRadius => _footprint;

    /// <summary>The level is over: the tube has been sent off the board and no longer goes to work.</summary>
    public bool IsFinished => _finished;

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
        if (_readyToFollowPoint)
        {
            Transform.LocalPosition = _parts.TubeActivePoint.Transform.LocalPosition;
            _parts.TubeModel.Transform.LocalEulerAngles = _parts.TubeActivePoint.Transform.LocalEulerAngles;
            SuckFootprint();
        }
    }

    /// <summary>
    /// Takes every target cube whose middle is within the footprint. The trigger alone misses a cube
    /// that was under the mouth before it became a target (it never enters again).
    /// </summary>
    private void SuckFootprint()
    {
        var level = LevelGenerator.Instance;
        if (!level.IsBuilt || !_isReadyToBlow)
            return;
        var centre = Transform.TransformPoint(_parts.Trigger.Center);
        float reach = _footprint;
        int w = level.Width, h = level.Height;
        int c0 = Math.Max(0, (int)MathF.Floor(centre.X - reach + w * 0.5f));
        int c1 = Math.Min(w - 1, (int)MathF.Floor(centre.X + reach + w * 0.5f));
        int r0 = Math.Max(0, (int)MathF.Floor(h * 0.5f - centre.Z - reach));
        int r1 = Math.Min(h - 1, (int)MathF.Floor(h * 0.5f - centre.Z + reach));
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                var cube = level.CubeAt(r, c);
                if (cube is null || cube.Tag != LevelGenerator.TargetTag || !cube.ActiveInHierarchy)
                    continue;
                var collider = cube.GetComponent<SphereCollider>();
                if (collider is null || !collider.IsActiveAndEnabled)
                    continue;
                var p = collider.WorldCenter;
                float dx = p.X - centre.X, dz = p.Z - centre.Z;
                if (dx * dx + dz * dz <= reach * reach)
                    Suck(collider);
            }
        }
    }

    /// <summary>
    /// Scales the tube for the board and places it over the quarter centre <paramref name="pos"/>, sliding
    /// in over a second from <paramref name="from"/> away (off the board at the right when not given),
    /// <paramref name="after"/> seconds from now. A press meanwhile waits: the tube goes to work once it is in.
    /// </summary>
    public void SetStartPos(Vector3 pos, Vector3? from = null, float after = 0f)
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
        _rest = new Vector3(pos.X, _unactiveHeight + pos.Y, pos.Z);
        Transform.LocalPosition = from is { } offset ? _rest + offset : new Vector3(pos.X + OffBoard, local.Y + pos.Y, pos.Z);
        _entering = true;
        if (after > 0f)
            Invoke(nameof(SlideIn), after);
        else
            SlideIn();

        _parts.TubeActivePoint.Transform.LocalEulerAngles = _tubeBlowPointStartEuler;
        StopMotion(ref _tubeTurn);
        Transform.LocalEulerAngles = _parts.TubeActivePoint.Transform.LocalEulerAngles;
        _parts.TubeActivePoint.Transform.LocalPosition = new Vector3(pos.X, pos.Y + LevelGenerator.MouthHeight, pos.Z);
        _tubeBorderPointPos = _parts.TubeActivePoint.Transform.LocalPosition;
        _footprint = FootprintFor(_tubeBorderPointPos.Y + _parts.Trigger.Center.Y * s, s);
        Invoke(nameof(ReadyToBlow), after + 1f);
    }

    public void SlideIn() => Engine.Tweens.LocalMove(Transform, _rest, 1f);

    /// <summary>The tube's scale for a board <paramref name="width"/> cubes wide.</summary>
    public static float ScaleFor(int width) => MathF.Max(MinScale, 0.8103f * MathF.Log(width) - 1.3468f);

    /// <summary>
    /// The footprint's radius for a tube of scale <paramref name="s"/> whose trigger's middle works at
    /// <paramref name="triggerHeight"/>: where the trigger sphere meets a lifted cube's collider.
    /// Lower cubes (still rising) are reached over a smaller circle, so nothing outside it is taken.
    /// </summary>
    private float FootprintFor(float triggerHeight, float s)
    {
        float reach = _parts.Trigger.Radius * s + _parts.CubeRadius;
        float dy = triggerHeight - LevelGenerator.LiftHeight;
        return MathF.Sqrt(MathF.Max(0f, reach * reach - dy * dy));
    }

    /// <summary>The scale of the curve inside the tube for a tube of scale <paramref name="s"/>.</summary>
    public static float PathScaleFor(float s) => 0.9909f * MathF.Pow(s, -0.978f);

    public void ReadyToBlow()
    {
        _isReadyToBlow = true;
        if (_parts.EnableFinger)
            _parts.Finger.SetActive(true);
        _entering = false;
        // The pad held while the tube came in: it goes to work now that the camera sees the quarter.
        if (_held && !_readyToFollowPoint && !_finished)
            GoToWork();
    }

    /// <summary>
    /// The move pad was pressed: the tube glides to the active point and works from 0.3 s on; while it
    /// still slides in to a new quarter (the camera gliding there), it waits until it is in.
    /// </summary>
    public void GoToActivePoint()
    {
        _held = true;
        if (!_entering)
            GoToWork();
    }

    private void GoToWork()
    {
        _presses++;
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

    /// <summary>
    /// Moves the active point by the drag <paramref name="delta"/> (the pointer's offset from its
    /// press, in <see cref="DragUnit"/>s of the screen's height): the mouth goes where, seen from the
    /// camera, it stands that far on the screen from where the drag began, held over the quarter's
    /// cubes. The hose leans with the drag up to <see cref="MaxTilt"/>.
    /// </summary>
    public void MoveTube(Vector3 delta)
    {
        if (!_readyToFollowPoint || !_isReadyToBlow)
            return;
        var point = _parts.TubeActivePoint.Transform;
        var start = _tubeBlowPointStartPos;
        var screen = Engine.Pointer.ScreenSize;
        var pixels = new Vector2(delta.X, delta.Y) * (DragUnit * screen.Y);
        var to = SeenFrom(start, pixels, screen) ?? point.LocalPosition;
        var (min, max) = LevelGenerator.Instance.QuarterReach();
        point.LocalPosition = new Vector3(Math.Clamp(to.X, min.X, max.X), start.Y, Math.Clamp(to.Z, min.Z, max.Z));
        var e = _tubeBlowPointStartEuler;
        point.LocalEulerAngles = new Vector3(e.X, e.Y + Math.Clamp(8f * delta.X, -MaxTilt, MaxTilt),
            e.Z + Math.Clamp(4f * delta.Y, -MaxTilt, MaxTilt));
    }

    /// <summary>
    /// The board point, at <paramref name="from"/>'s height, seen <paramref name="pixels"/> away on a
    /// screen of <paramref name="screen"/> pixels from where <paramref name="from"/> is seen (board
    /// units, the tube's parent's frame); null when the camera cannot see it (behind it, or above the
    /// horizon).
    /// </summary>
    private Vector3? SeenFrom(Vector3 from, Vector2 pixels, Vector2 screen)
    {
        var board = Transform.Parent;
        var world = board?.TransformPoint(from) ?? from;
        var camera = _parts.ViewCamera;
        if (camera.ViewOn(screen).ToScreen(world) is not { } seen)
            return null;
        if (camera.ScreenToGround(seen + pixels, screen, world.Y) is not { } hit)
            return null;
        return board?.InverseTransformPoint(hit) ?? hit;
    }

    /// <summary>
    /// The pointer's travel, in screen pixels, that carries the working mouth from
    /// <paramref name="from"/> to <paramref name="to"/> (board points at the mouth's height) as the
    /// board is seen now; the keys' steps and the built-in players drag by it.
    /// </summary>
    public Vector2 DragPixels(Vector3 from, Vector3 to)
    {
        var screen = Engine.Pointer.ScreenSize;
        var board = Transform.Parent;
        var view = _parts.ViewCamera.ViewOn(screen);
        var a = view.ToScreen(board?.TransformPoint(from) ?? from);
        var b = view.ToScreen(board?.TransformPoint(to with { Y = from.Y }) ?? to with { Y = from.Y });
        return a is { } p && b is { } q ? q - p : Vector2.Zero;
    }

    /// <summary>
    /// A press at <paramref name="pointer"/> (screen pixels) that lands on the quarter, within
    /// <see cref="AimMargin"/> of its cubes, puts the working point there, so the mouth goes where it
    /// was pressed and the drag carries it on from there; true if it did. A press elsewhere leaves
    /// the point where it stands.
    /// </summary>
    public bool AimAt(Vector2 pointer)
    {
        if (!_isReadyToBlow || _finished)
            return false;
        var point = _parts.TubeActivePoint.Transform;
        var at = point.LocalPosition;
        var board = Transform.Parent;
        float height = board?.TransformPoint(at).Y ?? at.Y;
        if (_parts.ViewCamera.ScreenToGround(pointer, Engine.Pointer.ScreenSize, height) is not { } hit)
            return false;
        var local = board?.InverseTransformPoint(hit) ?? hit;
        var (min, max) = LevelGenerator.Instance.QuarterReach();
        if (local.X < min.X - AimMargin || local.X > max.X + AimMargin || local.Z < min.Z - AimMargin || local.Z > max.Z + AimMargin)
            return false;
        point.LocalPosition = new Vector3(Math.Clamp(local.X, min.X, max.X), at.Y, Math.Clamp(local.Z, min.Z, max.Z));
        return true;
    }

    /// <summary>Where the working tube started its drag (the point a drag offset is added to).</summary>
    public Vector3 DragStart => _readyToFollowPoint ? _tubeBlowPointStartPos : _parts.TubeActivePoint.Transform.LocalPosition;

    /// <summary>The move pad was released (or a release was forced): the tube stops working and parks.</summary>
    public void GoToUnactivePoint()
    {
        _held = false;
        if (_parts.EnableFinger)
            _parts.Finger.Require<SpriteRenderer>().Sprite = _parts.FingerOff;
        _readyToFollowPoint = false;
        _parts.TubeAirParticle.SetActive(false);
        _parts.TubeShakerAnimator.Enabled = false;
        // A tube still coming in to a new quarter keeps on its way in.
        var local = Transform.LocalPosition;
        if (!_entering)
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

    protected override void OnTriggerEnter(SphereCollider other) => Suck(other);

    private void Suck(SphereCollider other)
    {
        var cube = other.GameObject;
        if (!_readyToBlowNext || cube.Tag != LevelGenerator.TargetTag)
            return;
        var level = LevelGenerator.Instance;
        if (!level.IsTarget(cube))
            return;

        // Hung on a carrier at the mouth, it is drawn into the carrier's middle at its up-the-tube
        // size over 0.2 s, rides up the curve from 0.2 s on and is hidden at 2.9 s.
        var carrier = _parts.Flights.Carry(cube, _cubeScaleKoef);
        other.Enabled = false;
        if (cube.GetComponent<Animator>() is { } animator)
            animator.Enabled = false;
        cube.Require<BoardCube>().Marker.SetActive(false);

        // The last cube of a quarter moves the tube off to the next quarter inside the count below:
        // the puff belongs where the cube was taken, so its place is read first.
        var puffAt = carrier.Position;
        level.Take(cube);

        var puff = Engine.Pool.Take(_parts.PuffParticleTemplate, null);
        puff.Transform.Position = puffAt;
        Engine.Pool.Return(puff, 2f);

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
