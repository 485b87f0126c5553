using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// How the tube is seen, beside its motion and suction: the hose stood upright for the camera, leaning
/// as the drag leans it and no more; the hose shortened so that it never rises above the head-up
/// display on screen nor over more than a share of the screen's height; the whole hose faded while any
/// part of it stands in front of a cube the player is after; and the aim ring under the mouth, sized to
/// the suction footprint, with a faint beam up to the mouth. Each frame's look follows from that
/// frame's state alone, after the tube has moved.
/// </summary>
public sealed class HoseLook : Behaviour
{
    /// <summary>The hose's opacity while it covers a target cube, so the cube shows through.</summary>
    public const float SeeThroughAlpha = 0.3f;

    /// <summary>Seconds the hose takes to fade out or back in.</summary>
    private const float FadeSeconds = 0.25f;

    /// <summary>The most of the screen's height the hose may rise above its mouth.</summary>
    public const float MaxScreenShare = 0.3f;

    /// <summary>The shortest the sleeve is drawn, as a share of its length.</summary>
    private const float ShortestSleeve = 0.05f;

    /// <summary>
    /// The share of the shown sleeve the sucked cubes ride up: its lowest length, drawn opaque while
    /// nothing is behind it, so they pile up out of sight rather than in its faded top.
    /// </summary>
    private const float RideShare = 0.3f;

    /// <summary>The widest part of the tube (the nozzle) from its axis, in the model's units.</summary>
    private const float ModelRadius = 0.75f;

    /// <summary>
    /// How much of a cube (world units from its top's middle) may lie under the hose's edge before it
    /// counts as hidden: a cube mostly in view still reads.
    /// </summary>
    private const float CubeMargin = 0.35f;

    /// <summary>The top of a board cube above its middle, in world units.</summary>
    private const float CubeTop = 0.47f;

    /// <summary>How far below a resting cube's top and above a raised one's the hose's cells are looked for, in world units.</summary>
    private const float PlaneMargin = 0.25f;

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

        /// <summary>The beam under the aim cue, a cylinder of height 1 standing on it, stretched up to the mouth.</summary>
        public required GameObject Beam { get; init; }

        /// <summary>The tube's materials, which fade while it covers a target cube.</summary>
        public required IReadOnlyList<Material> HoseMaterials { get; init; }

        /// <summary>The hose above the neck, standing on its own origin: its height is scaled to fit the screen.</summary>
        public required GameObject Sleeve { get; init; }

        /// <summary>The sleeve's origin above the mouth, and its full length, in the model's units.</summary>
        public required float SleeveBase { get; init; }

        public required float SleeveLength { get; init; }

        /// <summary>The parent of the sucked cubes' curve, scaled along the hose so the curve ends inside what is shown.</summary>
        public required GameObject PathHolder { get; init; }

        /// <summary>The sucked cubes' curve, and the height of its top in its own units.</summary>
        public required GameObject Path { get; init; }

        public required float PathTop { get; init; }

        /// <summary>
        /// The screen height (pixels from the bottom) the hose must stay below on a screen of the given
        /// size, where its top is seen at the given x (pixels from the left): the head-up display's lower edge there.
        /// </summary>
        public required Func<Vector2, float, float> Ceiling { get; init; }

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

    /// <summary>The hose's top above the mouth as drawn now, in the model's units.</summary>
    public float ShownHoseTop => _parts.SleeveBase + _parts.SleeveLength * _parts.Sleeve.Transform.LocalScale.Y;

    protected override void OnFrame()
    {
        StandUpright();
        var view = _parts.ViewCamera.ViewOn(Engine.Pointer.ScreenSize);
        FitLength(view);
        PlaceAim();
        Fade(CoversTarget(view) ? SeeThroughAlpha : 1f);
    }

    /// <summary>
    /// Shortens the sleeve so that the hose's top, its width included, is seen below the ceiling where it is and
    /// no more than <see cref="MaxScreenShare"/> of the screen's height above the mouth; the sucked
    /// cubes' curve shortens with it, so they ride inside what is shown (<see cref="RideShare"/>).
    /// </summary>
    private void FitLength(ScreenView view)
    {
        var model = _parts.TubeModel.Transform;
        var screen = Engine.Pointer.ScreenSize;
        float k = 1f;
        if (view.ToScreen(model.TransformPoint(Vector3.Zero)) is { } mouth)
        {
            float limit = mouth.Y + MaxScreenShare * screen.Y;
            var up = _parts.ViewCamera.Transform.Up * (ModelRadius * UnitLength(model));
            if (!Below(view, model, up, 1f, limit))
            {
                float lo = 0f, hi = 1f;
                for (int i = 0; i < 14; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (Below(view, model, up, mid, limit))
                        lo = mid;
                    else
                        hi = mid;
                }
                k = MathF.Max(ShortestSleeve, lo);
            }
        }
        var sleeve = _parts.Sleeve.Transform;
        if (sleeve.LocalScale.Y != k)
            sleeve.LocalScale = new Vector3(1f, k, 1f);
        float pathTop = _parts.PathTop * _parts.Path.Transform.LocalScale.Y;
        float ride = _parts.SleeveBase + RideShare * _parts.SleeveLength * k;
        float f = pathTop > 0f ? Math.Clamp(ride / pathTop, ShortestSleeve, 1f) : 1f;
        var holder = _parts.PathHolder.Transform;
        if (holder.LocalScale.Y != f)
            holder.LocalScale = new Vector3(1f, f, 1f);
    }

    /// <summary>Whether the hose's top, with the sleeve at <paramref name="k"/> of its length, is seen below <paramref name="limit"/>.</summary>
    private bool Below(ScreenView view, Transform model, Vector3 up, float k, float limit)
    {
        var top = model.TransformPoint(new Vector3(0f, _parts.SleeveBase + _parts.SleeveLength * k, 0f)) + up;
        return view.ToScreen(top) is { } p && p.Y <= limit && p.Y <= _parts.Ceiling(Engine.Pointer.ScreenSize, p.X);
    }

    /// <summary>The world length of one of the model's units.</summary>
    private static float UnitLength(Transform model) => Vector3.Distance(model.TransformPoint(Vector3.UnitX), model.TransformPoint(Vector3.Zero));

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

    /// <summary>
    /// Shows the aim ring under the mouth, on the lifted cubes' tops, once the tube is in over its quarter and
    /// until the level is over; while it comes in to the next quarter the ring waits for it.
    /// </summary>
    private void PlaceAim()
    {
        var aim = _parts.Aim;
        var tube = _parts.Tube;
        bool show = tube.IsReadyToBlow && !tube.IsEntering && !tube.IsFinished && LevelGenerator.Instance.IsBuilt;
        if (aim.ActiveSelf != show)
            aim.SetActive(show);
        if (!show)
            return;
        var p = tube.Transform.LocalPosition;
        var a = aim.Transform;
        a.LocalPosition = new Vector3(p.X, LevelGenerator.LiftHeight + _parts.CubeRadius + 0.03f, p.Z);
        float d = 2f * tube.FootprintRadius;
        a.LocalScale = new Vector3(d, 1f, d);
        // The beam stands on the cue and reaches the mouth, wherever the mouth is held or lifted.
        float h = MathF.Max(0.01f, p.Y - a.LocalPosition.Y);
        var beam = _parts.Beam.Transform;
        beam.LocalPosition = new Vector3(0f, 0.5f * h, 0f);
        beam.LocalScale = new Vector3(beam.LocalScale.X, h, beam.LocalScale.Z);
    }

    /// <summary>
    /// Whether any part of the tube, as seen from the camera, lies over a cube the player is after;
    /// <paramref name="everyTarget"/> looks at every target of the board rather than at the cells
    /// under the hose only (the same answer, slower: for checking). The frame's own check is
    /// <see cref="CoversTarget"/>.
    /// </summary>
    internal bool Covers(ScreenView view, bool everyTarget) => FirstHidden(view, null, everyTarget) is not null;

    private bool CoversTarget(ScreenView view)
    {
        _hidden = FirstHidden(view, _hidden, everyTarget: false);
        return _hidden is not null;
    }

    // The first target cube the tube hides, looking at the one it hid last first.
    private BoardCube? FirstHidden(ScreenView view, BoardCube? last, bool everyTarget)
    {
        var level = LevelGenerator.Instance;
        var tube = _parts.Tube;
        if (!level.IsBuilt || tube.IsFinished || level.LastActiveColor < 0)
            return null;
        var q = level.CurrentState;
        if ((int)q > (int)QuarterState.RightBottom)
            return null;
        var model = _parts.TubeModel.Transform;
        var mouthAt = model.TransformPoint(Vector3.Zero);
        var topAt = model.TransformPoint(new Vector3(0f, ShownHoseTop, 0f));
        // The tube's outline: a band from the mouth to the shown top, as wide at each end as the
        // nozzle seen at that end's distance (nearer the camera, wider), a cube's margin added.
        var right = _parts.ViewCamera.Transform.Right * (ModelRadius * UnitLength(model) + CubeMargin);
        if (view.ToScreen(mouthAt) is not { } m || view.ToScreen(topAt) is not { } t ||
            view.ToScreen(mouthAt + right) is not { } mr || view.ToScreen(topAt + right) is not { } tr)
            return null;
        // The cubes in the footprint of a working tube are being taken: it is the ones beyond that it
        // hides. Lifted, it takes none, and what lies under its mouth is hidden like any other.
        float reach = tube.IsWorking ? tube.FootprintRadius : 0f;
        var hose = new HoseOnScreen(m, t, Vector2.Distance(m, mr), Vector2.Distance(t, tr), tube.Transform.Position, reach);
        // The cubes of the quarter that carry the target tag: those still to take, and those taken
        // and still on their way up the tube. Any one of them hidden will do.
        var region = new BoardLayout(level.Width, level.Height).Region(q);
        return (last is not null && hose.Hides(last, region, view) ? last : null)
            ?? (everyTarget ? hose.FirstHidden(level.Targets, region, view) : FirstHiddenOnBoard(level, hose, region, view))
            ?? hose.FirstHidden(level.TakenStillOn(), region, view);
    }

    /// <summary>
    /// The first target still on the board that the hose hides, looking only at the cells that can lie
    /// under it: the band's box on screen, seen on the lowest and the highest plane a resting or raised
    /// cube's top takes, spans every such cell (a cell or so more for rounding). A box reaching above
    /// the horizon, or one with more cells than there are targets, walks the targets instead.
    /// </summary>
    private static BoardCube? FirstHiddenOnBoard(LevelGenerator level, HoseOnScreen hose, (int Row0, int RowEnd, int Col0, int ColEnd) region, ScreenView view)
    {
        var targets = level.Targets;
        float radius = MathF.Max(hose.MouthRadius, hose.TopRadius);
        var lo = Vector2.Min(hose.Mouth, hose.Top) - new Vector2(radius);
        var hi = Vector2.Max(hose.Mouth, hose.Top) + new Vector2(radius);
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector2((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y);
            float plane = (i & 4) == 0 ? CubeTop - PlaneMargin : LevelGenerator.LiftHeight + CubeTop + PlaneMargin;
            if (view.ToPlane(corner, plane) is not { } at)
                return hose.FirstHidden(targets, region, view);
            (x0, x1) = (MathF.Min(x0, at.X), MathF.Max(x1, at.X));
            (z0, z1) = (MathF.Min(z0, at.Z), MathF.Max(z1, at.Z));
        }
        float w = level.Width, h = level.Height;
        // The cells as the board lays them out: column c's middle at x = c - w/2 + 1/2, row r's at z = h/2 - r - 1/2.
        int c0 = (int)MathF.Max(region.Col0, MathF.Floor(x0 + w * 0.5f) - 1f);
        int c1 = (int)MathF.Min(region.ColEnd - 1, MathF.Floor(x1 + w * 0.5f) + 1f);
        int r0 = (int)MathF.Max(region.Row0, MathF.Floor(h * 0.5f - z1) - 1f);
        int r1 = (int)MathF.Min(region.RowEnd - 1, MathF.Floor(h * 0.5f - z0) + 1f);
        if (c0 > c1 || r0 > r1)
            return null;
        if ((long)(c1 - c0 + 1) * (r1 - r0 + 1) > targets.Length)
            return hose.FirstHidden(targets, region, view);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                var cube = level.CubeAt(r, c);
                if (cube is null || cube.Tag != LevelGenerator.TargetTag || cube.GetComponent<BoardCube>() is not { TargetSlot: >= 0 } info)
                    continue;
                if (hose.Hides(info, region, view))
                    return info;
            }
        }
        return null;
    }

    /// <summary>The tube as the camera sees it: a band from its mouth to its top, widening from one end's radius to the other's.</summary>
    private readonly record struct HoseOnScreen(Vector2 Mouth, Vector2 Top, float MouthRadius, float TopRadius, Vector3 Here, float Reach)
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

        /// <summary>Whether the cube is a target within the quarter's cells, beyond the footprint, and its top under the band.</summary>
        public bool Hides(BoardCube info, (int Row0, int RowEnd, int Col0, int ColEnd) region, ScreenView view)
        {
            if (info.Row < region.Row0 || info.Row >= region.RowEnd || info.Column < region.Col0 || info.Column >= region.ColEnd)
                return false;
            var cube = info.GameObject;
            if (cube.Tag != LevelGenerator.TargetTag || !cube.ActiveInHierarchy)
                return false;
            var at = cube.Transform.Position;
            float dx = at.X - Here.X, dz = at.Z - Here.Z;
            if (dx * dx + dz * dz <= Reach * Reach)
                return false;
            if (view.ToScreen(at + new Vector3(0f, CubeTop, 0f)) is not { } p)
                return false;
            var ab = Top - Mouth;
            float len = ab.LengthSquared();
            float k = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - Mouth, ab) / len, 0f, 1f);
            return Vector2.Distance(p, Mouth + k * ab) < MouthRadius + k * (TopRadius - MouthRadius);
        }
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
