using System.Numerics;
using BenchmarkDotNet.Attributes;
using TidyPixels.Platform;

namespace TidyPixels.Benchmarks;

/// <summary>
/// The trigger broad phase alone: a tube-sized sphere trigger moves over a square board of sphere
/// colliders one unit apart, and each operation finds what it touches. The grid the engine keeps is
/// measured beside the same contact test against every collider.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class BroadPhaseBenchmarks
{
    private Platform.Engine _engine = null!;
    private TriggerVolume _trigger = null!;
    private readonly List<SphereCollider> _colliders = new();
    private int _step;
    private int _side;

    [Params(4096, 16384)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Board()
    {
        _engine = new Platform.Engine(new EngineServices());
        _side = (int)MathF.Sqrt(Colliders);
        for (int r = 0; r < _side; r++)
        {
            for (int c = 0; c < _side; c++)
            {
                var cube = _engine.Create("Cube");
                cube.Transform.LocalPosition = new Vector3(c - _side * 0.5f + 0.5f, 0f, _side * 0.5f - r - 0.5f);
                cube.Transform.LocalScale = new Vector3(0.94f);
                _colliders.Add(cube.AddComponent<SphereCollider>());
            }
        }
        var tube = _engine.Create("Tube");
        tube.Transform.LocalScale = new Vector3(2f);
        _trigger = tube.AddComponent<TriggerVolume>();
        _trigger.Radius = 0.62f;
        _trigger.Center = new Vector3(0f, -0.25f, 0f);
        _engine.Physics.Step();
    }

    // The trigger sweeps the board in rows, a third of a unit per operation, as a working tube does.
    private void MoveTrigger()
    {
        _step++;
        float x = (_step % (_side * 3)) / 3f - _side * 0.5f;
        float z = ((_step / (_side * 3)) % _side) - _side * 0.5f;
        _trigger.Transform.LocalPosition = new Vector3(x, 0.5f, z);
    }

    [Benchmark(Baseline = true)]
    public int Grid()
    {
        MoveTrigger();
        _engine.Physics.Step();
        return _trigger.Inside.Count;
    }

    [Benchmark]
    public int AllPairs()
    {
        MoveTrigger();
        return _engine.Physics.CountTouchingAllPairs(_trigger, _colliders);
    }

    [GlobalCleanup]
    public void Done() => _engine.Dispose();
}
