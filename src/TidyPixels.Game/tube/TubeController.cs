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

    /// <summary>
    /// The most the drag leans the hose, in degrees, about either axis; the hose is drawn leaning at
    /// most this much from the screen's vertical, however the camera sees it.
    /// </summary>
    public const float MaxTilt = 25f;

    /// <summary>Board units the working point moves per unit of drag.</summary>
    public const float DragGain = 0.9f;

    /// <summary>Screen heights of pointer travel that make one unit of drag.</summary>
    public const float DragUnit = 0.03f;

    /// <summary>The hose's opacity while it covers a target cube, so the cube shows through.</summary>
    public const float SeeThroughAlpha = 0.3f;

    /// <summary>Seconds the hose takes to fade out or back in.</summary>
    private const float FadeSeconds = 0.25f;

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

        /// <summary>The tube's suction volume: a cube that touches it is taken.</summary>
        public required TriggerVolume Trigger { get; init; }

        /// <summary>The world radius of a board cube's collider.</summary>
        public required float CubeRadius { get; init; }

        /// <summary>
        /// Between the tube and its model: turned every frame so the hose is seen upright from the
        /// camera wherever it stands (perspective would lean it outward near the view's edges).
        /// </summary>
        public required GameObject Upright { get; init; }

        /// <summary>The camera the player looks through.</summary>
        public required Camera ViewCamera { get; init; }

        /// <summary>The aim cue on the board under the mouth, a disc of diameter 1 scaled to the suction footprint.</summary>
        public required GameObject Aim { get; init; }

        /// <summary>The hose's materials, which fade while it covers a target cube.</summary>
        public required IReadOnlyList<Material> HoseMaterials { get; init; }

        /// <summary>The hose's height above the mouth in its own units, for telling what it covers.</summary>
        public required float HoseLength { get; init; }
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
    private float _footprint;
    private float _fade = 1f;
    private float[] _opaqueAlpha = Array.Empty<float>();

    // The cube the hose hid at the last check: it most often still does, and is looked at first.
    private BoardCube? _hidden;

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

    /// <summary>
    /// The suction footprint's radius on the board: a target cube whose middle lies within it of the
    /// tube's axis is taken, and no other. The aim cue is drawn this size.
    /// </summary>
    public float FootprintRadius => _footprint;

    /// <summary>The hose's opacity now: 1, or down to <see cref="SeeThroughAlpha"/> while it covers a target.</summary>
    public float HoseOpacity => _fade;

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
        _parts.Aim.SetActive(false);
        var hose = _parts.HoseMaterials;
        _opaqueAlpha = new float[hose.Count];
        for (int i = 0; i < hose.Count; i++)
            _opaqueAlpha[i] = hose[i].Color.A;
    }

    protected override void OnFrame()
    {
        if (_readyToFollowPoint)
        {
            Transform.LocalPosition = _parts.TubeActivePoint.Transform.LocalPosition;
            _parts.TubeModel.Transform.LocalEulerAngles = _parts.TubeActivePoint.Transform.LocalEulerAngles;
            SuckFootprint();
        }
        StandUpright();
        PlaceAim();
        Fade(CoversTarget() ? SeeThroughAlpha : 1f);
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
    /// Turns the model's parent so the hose is drawn leaning as the drag leans it, and no more, seen
    /// from the camera: the lean to the camera's side becomes that angle on screen, whatever
    /// perspective would add near the view's edges or close to the camera. Parked, it stands upright.
    /// </summary>
    private void StandUpright()
    {
        var upright = _parts.Upright.Transform;
        var parent = Transform.Rotation;
        var camera = _parts.ViewCamera.Transform;
        // The hose's axis as the drag leans it, in the upright part's space and in the world.
        var own = Vector3.Transform(Vector3.UnitY, _parts.TubeModel.Transform.Parent!.LocalRotation * _parts.TubeModel.Transform.LocalRotation);
        var leaned = Vector3.Transform(own, parent);
        var right = camera.Right;
        float side = Math.Clamp(MathF.Atan2(Vector3.Dot(leaned, right), MathF.Max(1e-4f, leaned.Y)), -MaxTilt * MathF.PI / 180f, MaxTilt * MathF.PI / 180f);
        // A line through the mouth looks tilted by that angle when it lies in the plane of the line
        // of sight and the screen direction of the tilt; the hose takes the direction in that plane
        // nearest the world's up.
        var onScreen = MathF.Cos(side) * camera.Up + MathF.Sin(side) * right;
        var normal = Vector3.Cross(Transform.Position - camera.Position, onScreen);
        var want = Vector3.UnitY;
        if (normal.LengthSquared() > 1e-8f)
        {
            normal = Vector3.Normalize(normal);
            want = Vector3.Normalize(Vector3.UnitY - Vector3.Dot(Vector3.UnitY, normal) * normal);
        }
        upright.LocalRotation = Turn(own, Vector3.Transform(want, Quaternion.Inverse(parent)));
    }

    /// <summary>The shortest rotation that takes the unit direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float sin = axis.Length();
        return sin < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, Vector3.Dot(from, to)));
    }

    private void PlaceAim()
    {
        var aim = _parts.Aim;
        bool show = _isReadyToBlow && !_finished && LevelGenerator.Instance.IsBuilt;
        if (aim.ActiveSelf != show)
            aim.SetActive(show);
        if (!show)
            return;
        var p = Transform.LocalPosition;
        var a = aim.Transform;
        a.LocalPosition = new Vector3(p.X, LevelGenerator.LiftHeight + _parts.CubeRadius + 0.03f, p.Z);
        float d = 2f * _footprint;
        a.LocalScale = new Vector3(d, 1f, d);
    }

    /// <summary>Whether the hose, as seen from the camera, lies over a cube the player is after.</summary>
    private bool CoversTarget()
    {
        var level = LevelGenerator.Instance;
        if (!level.IsBuilt || _finished || level.LastActiveColor < 0)
            return false;
        var view = _parts.ViewCamera.ViewOn(Engine.Pointer.ScreenSize);
        var model = _parts.TubeModel.Transform;
        var mouth = view.ToScreen(model.TransformPoint(Vector3.Zero));
        var top = view.ToScreen(model.TransformPoint(new Vector3(0f, _parts.HoseLength, 0f)));
        var side = view.ToScreen(model.TransformPoint(new Vector3(0.75f, 0f, 0f)));
        if (mouth is not { } m || top is not { } t || side is not { } sd)
            return false;
        var hose = new HoseOnScreen(m, t, Vector2.Distance(m, sd), Transform.Position, _footprint);
        var q = level.CurrentState;
        if ((int)q > (int)QuarterState.RightBottom)
            return false;
        // The cubes of the quarter that carry the target tag: those still to take, and those taken
        // and still on their way up the tube. Any one of them hidden will do.
        var region = new BoardLayout(level.Width, level.Height).Region(q);
        _hidden = (_hidden is { } last && hose.Hides(last, region, view) ? last : null)
            ?? hose.FirstHidden(level.Targets, region, view) ?? hose.FirstHidden(level.TakenStillOn(), region, view);
        return _hidden is not null;
    }

    /// <summary>The hose as the camera sees it: a band round the line from its mouth to its top.</summary>
    private readonly record struct HoseOnScreen(Vector2 Mouth, Vector2 Top, float Radius, Vector3 Here, float Reach)
    {
        /// <summary>The first of <paramref name="cubes"/> that <see cref="Hides"/>, or null.</summary>
        public BoardCube? FirstHidden(ReadOnlySpan<BoardCube> cubes, (int Row0, int RowEnd, int Col0, int ColEnd) region, ScreenView view)
        {
            foreach (var info in cubes)
            {
                if (Hides(info, region, view))
                    return info;
            }
            return null;
        }

        /// <summary>Whether the cube is a target within the quarter's cells, beyond the footprint, and under the band.</summary>
        public bool Hides(BoardCube info, (int Row0, int RowEnd, int Col0, int ColEnd) region, ScreenView view)
        {
            if (info.Row < region.Row0 || info.Row >= region.RowEnd || info.Column < region.Col0 || info.Column >= region.ColEnd)
                return false;
            var cube = info.GameObject;
            if (cube.Tag != LevelGenerator.TargetTag || !cube.ActiveInHierarchy)
                return false;
            // The cubes in the footprint are being taken: it is the ones beyond that the hose hides.
            var at = cube.Transform.Position;
            float dx = at.X - Here.X, dz = at.Z - Here.Z;
            if (dx * dx + dz * dz <= Reach * Reach)
                return false;
            return view.ToScreen(at) is { } p && DistanceToSegment(p, Mouth, Top) < Radius;
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float k = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + k * ab);
    }

    private void Fade(float target)
    {
        float step = Engine.Clock.DeltaTime / FadeSeconds * (1f - SeeThroughAlpha);
        float next = _fade < target ? MathF.Min(target, _fade + step) : MathF.Max(target, _fade - step);
        if (next == _fade)
            return;
        _fade = next;
        var hose = _parts.HoseMaterials;
        for (int i = 0; i < hose.Count; i++)
            hose[i].Color = hose[i].Color.WithAlpha(_opaqueAlpha[i] * _fade);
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
        _parts.TubeActivePoint.Transform.LocalPosition = new Vector3(pos.X, pos.Y + LevelGenerator.MouthHeight, pos.Z);
        _tubeBorderPointPos = _parts.TubeActivePoint.Transform.LocalPosition;
        _footprint = FootprintFor(_tubeBorderPointPos.Y + _parts.Trigger.Center.Y * s, s);
        Invoke(nameof(ReadyToBlow), 1f);
    }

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

    /// <summary>
    /// Moves the active point by the drag offset <paramref name="delta"/>, held over the quarter's
    /// cubes, and leans the hose with the drag up to <see cref="MaxTilt"/>.
    /// </summary>
    public void MoveTube(Vector3 delta)
    {
        if (!_readyToFollowPoint || !_isReadyToBlow)
            return;
        var point = _parts.TubeActivePoint.Transform;
        var start = _tubeBlowPointStartPos;
        var (min, max) = LevelGenerator.Instance.QuarterReach();
        point.LocalPosition = new Vector3(
            Math.Clamp(start.X + DragGain * delta.X, min.X, max.X),
            start.Y,
            Math.Clamp(start.Z + DragGain * delta.Y, min.Z, max.Z));
        var e = _tubeBlowPointStartEuler;
        point.LocalEulerAngles = new Vector3(e.X, e.Y + Math.Clamp(8f * delta.X, -MaxTilt, MaxTilt),
            e.Z + Math.Clamp(4f * delta.Y, -MaxTilt, MaxTilt));
    }

    /// <summary>Screen pixels of drag that move the working tube one cube, on a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public static float PixelsPerCube(float screenHeight) => DragUnit * screenHeight / DragGain;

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

    protected override void OnTriggerEnter(SphereCollider other) => Suck(other);

    private void Suck(SphereCollider other)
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
        var carrier = follower.Require<FollowerRig>().Carrier;
        for (int i = carrier.ChildCount - 1; i >= 0; i--)
            Engine.Pool.Return(carrier.GetChild(i).GameObject);
        follower.Require<PathFollower>().Path = _parts.TubePath.Require<PathCurve>();
        StartRoutine(LerpFunctions.EnableFollower(follower, 0.2f, 24f));
        cube.Transform.SetParent(carrier, worldPositionStays: true);
        other.Enabled = false;
        if (cube.GetComponent<Animator>() is { } animator)
            animator.Enabled = false;
        cube.Require<BoardCube>().Marker.SetActive(false);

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
