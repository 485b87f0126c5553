using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Performance;

public class SteadyPlayAllocationTests
{
    [Fact]
    public void Sucking_cubes_up_allocates_nothing_once_play_has_warmed_up()
    {
        // One colour on a 64x64 board: a quarter holds some 900 cubes, so the counters show numbers
        // in the hundreds (the runtime keeps texts of numbers below 300 by itself). A log and an audio
        // device that remember nothing: the tests' own ones keep every line and clip in a growing list.
        var services = new EngineServices
        {
            Resources = Fixtures.Levels(Fixtures.Board(64, 64, colours: 1)),
            Audio = new SilentAudio(remember: false),
            Log = NullLog.Instance,
        };
        using var game = HeadlessGame.Start(services, new GameSceneOptions { Level = 1 });
        var host = game.Host;
        var player = game.Player;
        var pointer = host.Pointer;

        // Warm-up, not measured: loading the scene makes every object of the level and the board, and
        // the built-in player then clears three quarters, in bursts that grow the pools (carriers,
        // flights, puffs, routine slots, tweens, timers) and the counter texts to what play needs.
        double limit = host.Time + 900;
        while (!(game.Find<LevelGenerator>() is { IsBuilt: true, CurrentState: QuarterState.RightBottom }
                 && game.Get<UI>().ActiveColorButton >= 0 && game.Get<TubeController>().IsWorking))
        {
            Assert.True(host.Time < limit, "the last quarter was not reached");
            player.BeforeFrame();
            host.Step();
            player.AfterFrame();
        }

        // The last quarter by hand: lift the finger, press the move pad's face again and drag left
        // and four rows down, off the cubes the player took, then sweep steadily right along that
        // row. The sweep is slower than the player's bursts, so it needs no more pooled objects than
        // the warm-up made.
        pointer.Release();
        host.Run(0.5);
        var press = new System.Numerics.Vector2(540f, 240f);
        pointer.Position = press;
        pointer.Press();
        host.Run(0.5);
        var tube = game.Get<TubeController>();
        Assert.True(tube.IsWorking);
        // A twentieth of a cube's width a frame, as the board is seen.
        var at = tube.DragStart;
        float step = tube.DragPixels(at, at + System.Numerics.Vector3.UnitX).X / 20f;
        float down = tube.DragPixels(at, at - 4f * System.Numerics.Vector3.UnitZ).Y / 150f;
        for (int i = 0; i < 150; i++)
        {
            pointer.Position += new System.Numerics.Vector2(-step, down);
            host.Step();
        }

        // The window: 300 frames of the sweep, 15 cubes' widths. Each suction hangs the cube on a free
        // carrier and starts its flight, takes a puff from the pool, schedules the feedback gate by
        // name and writes a counter text; earlier suctions' cubes climb the tube and their carriers
        // come free.
        var level = game.Get<LevelGenerator>();
        int suckedBefore = level.BlowedCubes;
        var flights = tube.GameObject.Require<TubeFlights>();
        int flightsSeen = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            pointer.Position += new System.Numerics.Vector2(step, 0f);
            host.Step();
            flightsSeen = Math.Max(flightsSeen, flights.Count);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int sucked = level.BlowedCubes - suckedBefore;

        Assert.Equal(QuarterState.RightBottom, level.CurrentState);
        Assert.True(sucked >= 20, $"only {sucked} cubes were sucked up in the window");
        // Each flight lasts 3 s, so those of the window's suctions overlap: many at once.
        Assert.True(flightsSeen > 10, $"at most {flightsSeen} flights at once");
        Assert.Equal(0L, allocated);
    }
}
