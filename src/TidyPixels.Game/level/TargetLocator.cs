using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Helps find the last cubes of a colour. When few targets are left in the quarter, or none has been
/// taken for a while, the remaining ones pulse, and an arrow at the edge of the steering view points
/// to each one that lies outside it (off the window, under the palette or the head-up display).
/// </summary>
public sealed class TargetLocator : Manager<TargetLocator>
{
    /// <summary>At most this many targets left, and they are shown.</summary>
    public const int FewTargets = 3;

    /// <summary>Seconds with a colour chosen and no cube taken, after which the targets are shown.</summary>
    public const float IdleSeconds = 5f;

    /// <summary>How much larger a pulsing cube grows at the top of its beat.</summary>
    public const float PulseGrowth = 0.3f;

    /// <summary>Beats a second.</summary>
    private const float PulseRate = 1.6f;

    /// <summary>What the scene gives the locator: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The camera the player looks through.</summary>
        public required Camera ViewCamera { get; init; }

        /// <summary>The arrows on the canvas, hidden until needed; one per target outside the view, at most this many.</summary>
        public required IReadOnlyList<UIImage> Arrows { get; init; }

        /// <summary>The arrow's look for each eighth of a turn, anticlockwise from the right.</summary>
        public required IReadOnlyList<Sprite> ArrowSprites { get; init; }

        /// <summary>Whether a level is being played (past the start menu, before the finish).</summary>
        public required Func<bool> InPlay { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private readonly List<Transform> _pulsing = new();
    private readonly List<Vector3> _restScales = new();
    private readonly List<float> _restRadii = new();
    private int _seenTaken = -1;
    private int _seenColour = -1;
    private QuarterState _seenQuarter;
    private float _idle;
    private float _beat;
    private bool _locating;
    private int _arrowsShown;

    /// <summary>Whether the targets are being shown now.</summary>
    public bool IsLocating => _locating;

    /// <summary>How many arrows point to targets outside the view now.</summary>
    public int ArrowsShown => _arrowsShown;

    /// <summary>Seconds since a cube was last taken or the colour or quarter changed.</summary>
    public float IdleTime => _idle;

    protected override void OnFirstFrame() => HideArrows(0);

    protected override void OnFrame()
    {
        var level = LevelGenerator.Instance;
        var q = level.CurrentState;
        int colour = level.LastActiveColor;
        if (!level.IsBuilt || !_parts.InPlay() || colour < 0 || (int)q > (int)QuarterState.RightBottom)
        {
            Stop();
            _seenColour = -1;
            return;
        }
        if (level.BlowedCubes != _seenTaken || colour != _seenColour || q != _seenQuarter)
        {
            if (colour != _seenColour || q != _seenQuarter)
                Stop();
            _seenTaken = level.BlowedCubes;
            _seenColour = colour;
            _seenQuarter = q;
            _idle = 0f;
        }
        else
        {
            _idle += Engine.Clock.DeltaTime;
        }

        int left = level.CubesLeft(q, colour);
        if (left <= 0 || (left > FewTargets && _idle < IdleSeconds))
        {
            Stop();
            return;
        }
        if (!_locating)
            Start(level, q);
        Pulse();
        PointArrows();
    }

    /// <summary>Gathers the quarter's remaining targets to pulse.</summary>
    private void Start(LevelGenerator level, QuarterState q)
    {
        _locating = true;
        _beat = 0f;
        var layout = new BoardLayout(level.Width, level.Height);
        var (r0, r1, c0, c1) = layout.Region(q);
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                if (level.CubeAt(r, c) is not { } cube || !IsTarget(cube))
                    continue;
                _pulsing.Add(cube.Transform);
                _restScales.Add(cube.Transform.LocalScale);
                _restRadii.Add(cube.GetComponent<SphereCollider>()?.Radius ?? 0f);
            }
        }
    }

    private static bool IsTarget(GameObject cube) =>
        cube.Tag == LevelGenerator.TargetTag && cube.ActiveInHierarchy && cube.GetComponent<BoardCube>() is { Sucked: false };

    private void Pulse()
    {
        _beat += Engine.Clock.DeltaTime;
        float k = 1f + PulseGrowth * (0.5f - 0.5f * MathF.Cos(_beat * PulseRate * 2f * MathF.PI));
        for (int i = _pulsing.Count - 1; i >= 0; i--)
        {
            var t = _pulsing[i];
            if (!IsTarget(t.GameObject))
            {
                Rest(i);
                _pulsing.RemoveAt(i);
                _restScales.RemoveAt(i);
                _restRadii.RemoveAt(i);
                continue;
            }
            t.LocalScale = _restScales[i] * k;
            // The cube looks larger, but the tube reaches it no sooner: the aim cue stays true.
            if (t.GameObject.GetComponent<SphereCollider>() is { } collider)
                collider.Radius = _restRadii[i] / k;
        }
    }

    private void PointArrows()
    {
        var screen = Engine.Pointer.ScreenSize;
        var arrows = _parts.Arrows;
        int shown = 0;
        if (screen.X >= 1f && screen.Y >= 1f)
        {
            var (lo, hi) = CameraControl.Instance.SteeringView(screen);
            var middle = (lo + hi) * 0.5f;
            var half = (hi - lo) * 0.5f;
            for (int i = 0; i < _pulsing.Count && shown < arrows.Count; i++)
            {
                var world = _pulsing[i].Position;
                var seen = _parts.ViewCamera.WorldToScreen(world, screen);
                Vector2 dir;
                if (seen is { } p)
                {
                    if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y)
                        continue;
                    dir = p - middle;
                }
                else
                {
                    // Behind the camera: point the way it lies across the view.
                    var cam = _parts.ViewCamera.Transform;
                    var rel = world - cam.Position;
                    dir = new Vector2(Vector3.Dot(rel, cam.Right), Vector3.Dot(rel, cam.Up));
                }
                if (dir.LengthSquared() < 1e-6f)
                    continue;
                // Where the line from the view's middle towards the target leaves the view.
                float sx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
                float sy = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
                var edge = middle + dir * MathF.Min(sx, sy);
                var arrow = arrows[shown++];
                float size = arrow.Size.X * Canvas.ScaleFor(screen) * 0.6f;
                edge = Vector2.Clamp(edge, lo + new Vector2(size), hi - new Vector2(size));
                var canvas = Canvas.ScreenToCanvas(edge, screen);
                arrow.Transform.LocalPosition = new Vector3(canvas, 0f);
                int octant = ((int)MathF.Round(MathF.Atan2(dir.Y, dir.X) / (MathF.PI / 4f)) + 8) % 8;
                arrow.Sprite = _parts.ArrowSprites[octant];
                if (!arrow.GameObject.ActiveSelf)
                    arrow.GameObject.SetActive(true);
            }
        }
        HideArrows(shown);
    }

    private void HideArrows(int from)
    {
        _arrowsShown = from;
        var arrows = _parts.Arrows;
        for (int i = from; i < arrows.Count; i++)
        {
            if (arrows[i].GameObject.ActiveSelf)
                arrows[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Gives a pulsed cube back its collider, and its size unless the tube has it now.</summary>
    private void Rest(int i)
    {
        var cube = _pulsing[i].GameObject;
        if (cube.GetComponent<SphereCollider>() is { } collider)
            collider.Radius = _restRadii[i];
        if (cube.GetComponent<BoardCube>() is { Sucked: false })
            _pulsing[i].LocalScale = _restScales[i];
    }

    private void Stop()
    {
        if (_locating)
        {
            for (int i = 0; i < _pulsing.Count; i++)
                Rest(i);
            _pulsing.Clear();
            _restScales.Clear();
            _restRadii.Clear();
            _locating = false;
        }
        if (_arrowsShown > 0)
            HideArrows(0);
    }
}
