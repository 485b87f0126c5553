using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// How the tube is seen, beside its motion and suction: the hose stood upright for the camera, leaning
/// as the drag leans it and no more; the hose faded while it stands in front of a cube the player is
/// after; and the aim ring under the mouth, sized to the suction footprint. Each frame's look follows
/// from that frame's state alone, after the tube has moved.
/// </summary>
public sealed class HoseLook : Behaviour
{
    /// <summary>The hose's opacity while it covers a target cube, so the cube shows through.</summary>
    public const float SeeThroughAlpha = 0.3f;

    /// <summary>Seconds the hose takes to fade out or back in.</summary>
    private const float FadeSeconds = 0.25f;

    /// <summary>What the scene gives the look: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The tube whose look this is; the look must come after it in the frame.</summary>
        public required ITubeState Tube { get; init; }

        /// <summary>The visible tube body, leaned by the drag.</summary>
        public required GameObject TubeModel { get; init; }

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

        /// <summary>The world radius of a board cube's collider: the aim lies on the lifted cubes' tops.</summary>
        public required float CubeRadius { get; init; }
    }

    private Parts _parts = null!;
    private float _fade = 1f;
    private float[] _opaqueAlpha = Array.Empty<float>();

    // The cube the hose hid at the last check: it most often still does, and is looked at first.
    private BoardCube? _hidden;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    /// <summary>The hose's opacity now: 1, or down to <see cref="SeeThroughAlpha"/> while it covers a target.</summary>
    public float HoseOpacity => _fade;

    protected override void OnFirstFrame()
    {
        _parts.Aim.SetActive(false);
        var hose = _parts.HoseMaterials;
        _opaqueAlpha = new float[hose.Count];
        for (int i = 0; i < hose.Count; i++)
            _opaqueAlpha[i] = hose[i].Color.A;
    }

    protected override void OnFrame()
    {
        StandUpright();
        PlaceAim();
        Fade(CoversTarget() ? SeeThroughAlpha : 1f);
    }

    /// <summary>
    /// Turns the model's parent so the hose is drawn leaning as the drag leans it, and no more, seen
    /// from the camera: the lean to the camera's side becomes that angle on screen, whatever
    /// perspective would add near the view's edges or close to the camera. Parked, it stands upright.
    /// </summary>
    private void StandUpright()
    {
        var tube = _parts.Tube.Transform;
        var upright = _parts.Upright.Transform;
        var parent = tube.Rotation;
        var camera = _parts.ViewCamera.Transform;
        // The hose's axis as the drag leans it, in the upright part's space and in the world.
        var own = Vector3.Transform(Vector3.UnitY, _parts.TubeModel.Transform.Parent!.LocalRotation * _parts.TubeModel.Transform.LocalRotation);
        var leaned = Vector3.Transform(own, parent);
        var right = camera.Right;
        float side = Math.Clamp(MathF.Atan2(Vector3.Dot(leaned, right), MathF.Max(1e-4f, leaned.Y)), -TubeController.MaxTilt * MathF.PI / 180f, TubeController.MaxTilt * MathF.PI / 180f);
        // A line through the mouth looks tilted by that angle when it lies in the plane of the line
        // of sight and the screen direction of the tilt; the hose takes the direction in that plane
        // nearest the world's up.
        var onScreen = MathF.Cos(side) * camera.Up + MathF.Sin(side) * right;
        var normal = Vector3.Cross(tube.Position - camera.Position, onScreen);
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

    /// <summary>Shows the aim ring under the mouth, on the lifted cubes' tops, once the tube answers the drag and until the level is over.</summary>
    private void PlaceAim()
    {
        var aim = _parts.Aim;
        var tube = _parts.Tube;
        bool show = tube.IsReadyToBlow && !tube.IsFinished && LevelGenerator.Instance.IsBuilt;
        if (aim.ActiveSelf != show)
            aim.SetActive(show);
        if (!show)
            return;
        var p = tube.Transform.LocalPosition;
        var a = aim.Transform;
        a.LocalPosition = new Vector3(p.X, LevelGenerator.LiftHeight + _parts.CubeRadius + 0.03f, p.Z);
        float d = 2f * tube.FootprintRadius;
        a.LocalScale = new Vector3(d, 1f, d);
    }

    /// <summary>Whether the hose, as seen from the camera, lies over a cube the player is after.</summary>
    private bool CoversTarget()
    {
        var level = LevelGenerator.Instance;
        var tube = _parts.Tube;
        if (!level.IsBuilt || tube.IsFinished || level.LastActiveColor < 0)
            return false;
        var view = _parts.ViewCamera.ViewOn(Engine.Pointer.ScreenSize);
        var model = _parts.TubeModel.Transform;
        var mouth = view.ToScreen(model.TransformPoint(Vector3.Zero));
        var top = view.ToScreen(model.TransformPoint(new Vector3(0f, _parts.HoseLength, 0f)));
        var side = view.ToScreen(model.TransformPoint(new Vector3(0.75f, 0f, 0f)));
        if (mouth is not { } m || top is not { } t || side is not { } sd)
            return false;
        var hose = new HoseOnScreen(m, t, Vector2.Distance(m, sd), tube.Transform.Position, tube.FootprintRadius);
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
}
