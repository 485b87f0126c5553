using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The cubes the tube has taken, on their way up it. Each hangs on a carrier under the tube, which
/// waits at the mouth while the cube is drawn into its middle at the up-the-tube size (fast at first,
/// slowing into <see cref="DrawInTime"/>); from <see cref="RunAfter"/> the carrier runs up the tube's
/// curve at <see cref="Speed"/> units a second, tumbling from a random point of its turn; the cube is
/// hidden at <see cref="HideAfter"/> and its carrier is free again at <see cref="FreeAfter"/>.
/// Every flight moves in one pass a frame over plain arrays, in the order the cubes were taken; a big
/// tube carries a few hundred at once.
/// </summary>
public sealed class TubeFlights : Motion
{
    /// <summary>Seconds in which a taken cube is drawn into its carrier's middle.</summary>
    public const float DrawInTime = 0.2f;

    /// <summary>Seconds the carrier waits at the mouth before it runs up the curve.</summary>
    public const float RunAfter = 0.2f;

    /// <summary>The carrier's speed along the curve, in world units a second.</summary>
    public const float Speed = 24f;

    /// <summary>Seconds after the take at which the cube is hidden.</summary>
    public const float HideAfter = 2.9f;

    /// <summary>Seconds after the take at which the carrier is free for another cube.</summary>
    public const float FreeAfter = 3f;

    /// <summary>Seconds of one whole tumble: a full turn about x and half of one about y.</summary>
    public const float TurnTime = 0.5f;

    private PathCurve _path = null!;

    // A ring of flights, oldest first from _head: all last as long, so they end in the order they began.
    private int _head;
    private int _count;
    private GameObject[] _cubes = new GameObject[64];
    private Transform[] _carriers = new Transform[64];
    private double[] _taken = new double[64];
    private long[] _takenFrame = new long[64];
    private Vector3[] _from = new Vector3[64];
    private Vector3[] _fromScale = new Vector3[64];
    private Vector3[] _toScale = new Vector3[64];
    private float[] _drawn = new float[64];
    private float[] _distance = new float[64];
    private float[] _turn = new float[64];
    private bool[] _drawing = new bool[64];
    private Stage[] _stage = new Stage[64];
    private readonly Stack<Transform> _idle = new();

    /// <summary>Flights under way (for tests and tools).</summary>
    public int Count => _count;

    /// <summary>Carriers made so far: a sweep reuses the free ones.</summary>
    public int Carriers { get; private set; }

    /// <summary>Names the curve the carriers run up; the scene builder calls this once.</summary>
    internal void Wire(PathCurve path) => _path = path;

    /// <summary>
    /// Hangs <paramref name="cube"/> on a free carrier at the tube's mouth, keeping where it stands, and
    /// sends it on its way to <paramref name="shrink"/> times its size; returns the carrier.
    /// </summary>
    public Transform Carry(GameObject cube, float shrink)
    {
        if (_count == _cubes.Length)
            Grow();
        var carrier = _idle.Count > 0 ? _idle.Pop() : NewCarrier();
        carrier.LocalPosition = Vector3.Zero;
        carrier.LocalRotation = Quaternion.Identity;
        cube.Transform.SetParent(carrier, worldPositionStays: true);

        int i = (_head + _count) & (_cubes.Length - 1);
        _count++;
        var clock = Engine.Clock;
        _cubes[i] = cube;
        _carriers[i] = carrier;
        _taken[i] = clock.Time;
        _takenFrame[i] = clock.Frame;
        _from[i] = cube.Transform.LocalPosition;
        _fromScale[i] = cube.Transform.LocalScale;
        _toScale[i] = cube.Transform.LocalScale * shrink;
        _drawn[i] = 0f;
        _distance[i] = 0f;
        _turn[i] = 0f;
        _drawing[i] = true;
        _stage[i] = Stage.AtMouth;
        Wake();
        return carrier;
    }

    protected override bool Advance(float dt)
    {
        var clock = Engine.Clock;
        int mask = _cubes.Length - 1;
        while (_count > 0 && clock.HasPassed(_taken[_head] + FreeAfter))
        {
            Free(_head);
            _head = (_head + 1) & mask;
            _count--;
        }
        if (_count == 0)
            return false;

        var tube = Transform;
        // Most carriers have reached the curve's top and wait there; the others taken in one frame
        // stand at one distance: the curve is read once for each such group.
        float length = float.NaN;
        Vector3 top = default;
        float lastDistance = float.NaN;
        Vector3 lastPoint = default;
        for (int k = 0; k < _count; k++)
        {
            int i = (_head + k) & mask;
            var stage = _stage[i];
            if (stage == Stage.Hidden)
                continue;
            double taken = _taken[i];
            if (_drawing[i] && clock.Frame != _takenFrame[i])
                DrawIn(i, dt);
            var carrier = _carriers[i];
            if (stage == Stage.AtMouth && clock.HasPassed(taken + RunAfter))
            {
                // Off up the curve from its start, tumbling from a random point of the turn.
                _stage[i] = Stage.Running;
                _distance[i] = 0f;
                _turn[i] = Engine.Random.Value() * TurnTime;
            }
            else if (clock.Frame != _takenFrame[i])
            {
                float turn = _turn[i] + dt;
                _turn[i] = turn >= TurnTime ? turn % TurnTime : turn;
            }
            if (_stage[i] == Stage.Running)
            {
                float d = _distance[i] + Speed * dt;
                _distance[i] = d;
                if (float.IsNaN(length))
                {
                    length = _path.Length;
                    top = tube.InverseTransformPoint(_path.PointAtDistance(float.PositiveInfinity));
                }
                if (d >= length)
                {
                    carrier.LocalPosition = top;
                }
                else
                {
                    if (d != lastDistance)
                    {
                        lastDistance = d;
                        lastPoint = tube.InverseTransformPoint(_path.PointAtDistance(d));
                    }
                    carrier.LocalPosition = lastPoint;
                }
            }
            float a = _turn[i] / TurnTime * 360f;
            carrier.LocalEulerAngles = new Vector3(a, a * 0.5f, 0f);
            if (clock.HasPassed(taken + HideAfter))
            {
                _stage[i] = Stage.Hidden;
                var cube = _cubes[i];
                if (!cube.IsDestroyed)
                    cube.SetActive(false);
            }
        }
        return true;
    }

    /// <summary>One frame of the draw into the carrier's middle: the ease-out of the tweening library.</summary>
    private void DrawIn(int i, float dt)
    {
        float elapsed = _drawn[i] + dt;
        _drawn[i] = elapsed;
        float p = Math.Clamp(elapsed / DrawInTime, 0f, 1f);
        float c = Tweens.Evaluate(Ease.OutQuad, p);
        var t = _cubes[i].Transform;
        t.LocalPosition = Vector3.Lerp(_from[i], Vector3.Zero, c);
        t.LocalScale = Vector3.Lerp(_fromScale[i], _toScale[i], c);
        if (p >= 1f)
            _drawing[i] = false;
    }

    private void Free(int i)
    {
        var cube = _cubes[i];
        _cubes[i] = null!;
        if (!cube.IsDestroyed)
        {
            cube.SetActive(false);
            Engine.Pool.Return(cube);
        }
        _idle.Push(_carriers[i]);
        _carriers[i] = null!;
    }

    private Transform NewCarrier()
    {
        Carriers++;
        var carrier = Engine.Create("Carrier", Transform);
        return carrier.Transform;
    }

    private void Grow()
    {
        int n = _cubes.Length;
        _cubes = Unrolled(_cubes, n);
        _carriers = Unrolled(_carriers, n);
        _taken = Unrolled(_taken, n);
        _takenFrame = Unrolled(_takenFrame, n);
        _from = Unrolled(_from, n);
        _fromScale = Unrolled(_fromScale, n);
        _toScale = Unrolled(_toScale, n);
        _drawn = Unrolled(_drawn, n);
        _distance = Unrolled(_distance, n);
        _turn = Unrolled(_turn, n);
        _drawing = Unrolled(_drawing, n);
        _stage = Unrolled(_stage, n);
        _head = 0;
    }

    /// <summary>The ring's <paramref name="n"/> flights from the head, in an array twice as long.</summary>
    private T[] Unrolled<T>(T[] ring, int n)
    {
        var grown = new T[n * 2];
        int first = n - _head;
        Array.Copy(ring, _head, grown, 0, first);
        Array.Copy(ring, 0, grown, first, _head);
        return grown;
    }

    private enum Stage : byte
    {
        /// <summary>The carrier waits at the mouth while the cube is drawn into its middle.</summary>
        AtMouth,

        /// <summary>Riding up the curve.</summary>
        Running,

        /// <summary>Hidden, waiting for its carrier to be free.</summary>
        Hidden,
    }
}
