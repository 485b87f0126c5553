/*
 * Pins down, frame by frame, what the LerpFunctions routines write and in which frame they end.
 * The constructor builds a fresh engine with one host object and runs one frame, so that a frame
 * time exists before a test starts a routine on the host. A test then calls Step to advance the
 * engine, reads the object being changed, and asks Running whether the handle from StartRoutine is
 * still live. The start call already performs the first step, so a one-second effect has written
 * four times after three calls to Step. NumberToExponent is checked as a plain function, without
 * frames.
 */
using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Motion;

/// <summary>
/// The timed effects at a steady 0.25 s frame: each test starts its routine right after a frame, so the
/// first step (inside the start call) uses that frame's time, as a routine started from game code does.
/// </summary>
public sealed class LerpFunctionsTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly 1. The exact position checks
    /// and the counts of frames to the end rely on this.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// The fixed seed gives the engine the same random sequence in each run, so a result that draws
    /// on it can be repeated.
    /// </summary>
    private readonly Engine _engine = new(new EngineServices { Random = new SeededRandom(7) });
    private readonly Host _host;

    /// <summary>
    /// The frame run here gives the start call inside a test a time of 0.25 s to work with. Without
    /// it the expected values, which count the start as the first quarter, would not hold.
    /// </summary>
    public LerpFunctionsTests()
    {
        _host = _engine.Create("host").AddComponent<Host>();
        _engine.Step(Frame);
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this ends the engine of one
    /// case and no routine carries over into the next.
    /// </summary>
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void LocalLinearMovement_goes_a_quarter_per_frame_then_ends_without_writing()
    {
        var cube = _engine.Create("cube").Transform;
        var run = _host.StartRoutine(LerpFunctions.LocalLinearMovement(cube, new Vector3(4f, 8f, -4f), 1f));

        var seen = new List<Vector3> { cube.LocalPosition };
        for (int i = 0; i < 3; i++)
        {
            Step();
            seen.Add(cube.LocalPosition);
        }
        Assert.Equal(new[] { new Vector3(1f, 2f, -1f), new Vector3(2f, 4f, -2f), new Vector3(3f, 6f, -3f), new Vector3(4f, 8f, -4f) }, seen);
        // The target has been written but the routine is still live: it finds out that its time is
        // over only when it is next stepped.
        Assert.True(Running(run));

        // A position that is on no path of the move. If the ending step wrote the target once
        // more, this value would be lost and the next check would fail.
        cube.LocalPosition = new Vector3(9f, 9f, 9f);
        Step();
        Assert.Equal(new Vector3(9f, 9f, 9f), cube.LocalPosition);
        Assert.False(Running(run));
    }

    [Fact]
    public void LocalSmoothMovement_follows_the_eased_curve()
    {
        var panel = _engine.Create("panel").Transform;
        _host.StartRoutine(LerpFunctions.LocalSmoothMovement(panel, new Vector3(100f, 0f, 0f), 1f));
        var xs = new List<float> { panel.LocalPosition.X };
        for (int i = 0; i < 3; i++)
        {
            Step();
            xs.Add(panel.LocalPosition.X);
        }
        // The numbers match the curve 3t² - 2t³ applied twice: t = 0.25 gives 0.15625, and that
        // gives 0.065613, or 6.5613 of 100. The curve is symmetric, so 0.75 gives 93.4387.
        Assert.Equal(6.5613f, xs[0], 3);
        Assert.Equal(50f, xs[1], 4);
        Assert.Equal(93.4387f, xs[2], 3);
        Assert.Equal(100f, xs[3]);
    }

    [Fact]
    public void LocalLinearMovementWithDelay_starts_from_where_the_wait_left_the_object()
    {
        var cube = _engine.Create("cube").Transform;
        _host.StartRoutine(LerpFunctions.LocalLinearMovementWithDelay(cube, new Vector3(10f, 0f, 0f), 1f, 0.5f));
        Assert.Equal(Vector3.Zero, cube.LocalPosition);

        // Moved during the wait, so a start position read too early would show: from (2, 0, 0) the
        // first quarter of the remaining 8 lands on 4, while from zero it would land on 2.5.
        cube.LocalPosition = new Vector3(2f, 0f, 0f);
        Step();
        Assert.Equal(new Vector3(2f, 0f, 0f), cube.LocalPosition);
        Step(); // 0.5 s have passed: set-up reads (2, 0, 0), then the first quarter
        Assert.Equal(new Vector3(4f, 0f, 0f), cube.LocalPosition);
    }

    [Fact]
    public void A_move_whose_object_is_destroyed_stops_writing_and_ends()
    {
        var cube = _engine.Create("cube").Transform;
        var run = _host.StartRoutine(LerpFunctions.LocalLinearMovement(cube, new Vector3(4f, 0f, 0f), 1f));
        Step();
        cube.GameObject.Destroy();
        // Read after Destroy, so the check compares only what the next step does to the dead
        // object's transform.
        var left = cube.LocalPosition;

        Step();
        Assert.Equal(left, cube.LocalPosition);
        Assert.False(Running(run));
    }

    [Theory]
    [InlineData(350f, 10f, 0f, 10f)]   // +20 through 0
    [InlineData(0f, 190f, 275f, 190f)] // -170
    [InlineData(0f, 180f, 90f, 180f)]  // a half turn goes +180
    public void RotateLocalEuler_turns_the_short_way(float from, float to, float halfway, float end)
    {
        var tube = _engine.Create("tube").Transform;
        tube.LocalEulerAngles = new Vector3(0f, from, 0f);
        var run = _host.StartRoutine(LerpFunctions.RotateLocalEuler(tube, new Vector3(0f, to, 0f), 1f));
        // The start call did the first quarter, so this step reaches the middle. From 350 to 10
        // that is 350 + 10 = 360, which reads back as 0; from 0 to 190 it is -85, which reads back
        // as 275.
        Step();
        Assert.Equal(halfway, tube.LocalEulerAngles.Y, 3);
        Step();
        Step();
        Assert.Equal(end, tube.LocalEulerAngles.Y, 3);

        Step(); // progress is exactly 1: one more step writes the target again
        Assert.True(Running(run));
        Step();
        Assert.False(Running(run));
    }

    /// <summary>
    /// With alpha already 0 the routine still sits out its 0.5 s delay, then ends in the same step
    /// in which the fade would have begun.
    /// </summary>
    [Fact]
    public void ImageAlphaToZero_leaves_a_transparent_image_alone()
    {
        var smiley = _engine.Create("smiley").AddComponent<UIImage>();
        smiley.Color = new Color(1f, 0.5f, 0f, 0f);
        var run = _host.StartRoutine(LerpFunctions.ImageAlphaToZero(smiley, 1f, 0.5f));
        Step();
        Assert.True(Running(run));
        Step();
        Assert.False(Running(run));
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), smiley.Color);
    }

    [Fact]
    public void ImageAlphaToZero_keeps_a_new_colour_and_goes_on_fading()
    {
        var smiley = _engine.Create("smiley").AddComponent<UIImage>();
        var run = _host.StartRoutine(LerpFunctions.ImageAlphaToZero(smiley, 1f, 0.5f));
        Step();
        // This step completes the 0.5 s delay and also does the first quarter of the fade, hence
        // alpha 0.75.
        Step();
        Assert.Equal(new Color(1f, 1f, 1f, 0.75f), smiley.Color);

        // Red, green and blue set from outside must survive, but the alpha of 0.9 must not: the
        // next step writes 0.5, which comes from the fade's own progress and not from the alpha it
        // finds.
        smiley.Color = new Color(0f, 1f, 0f, 0.9f);
        Step();
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), smiley.Color);
        Step();
        Step();
        Assert.Equal(new Color(0f, 1f, 0f, 0f), smiley.Color);
        Step();
        Assert.False(Running(run));
    }

    [Fact]
    public void Deactivate_acts_after_its_time_and_skips_a_destroyed_object()
    {
        var cube = _engine.Create("cube");
        var gone = _engine.Create("gone");
        var first = _host.StartRoutine(LerpFunctions.Deactivate(cube, 0.5f));
        var second = _host.StartRoutine(LerpFunctions.Deactivate(gone, 0.5f));
        // Destroyed while its routine is waiting, so that routine wakes to a dead object and has
        // to end without touching it.
        gone.Destroy();

        Step();
        Assert.True(cube.ActiveSelf);
        Step();
        Assert.False(cube.ActiveSelf);
        Assert.False(Running(first));
        Assert.False(Running(second));
    }

    /// <summary>
    /// The routine switches off the very object it runs on, so its host goes inactive while the
    /// routine is in the middle of a step. A second run on another host then has to wait, act and
    /// end as usual.
    /// </summary>
    [Fact]
    public void Deactivate_of_its_own_host_ends_cleanly_and_its_routine_is_reused()
    {
        var panel = _engine.Create("praise").AddComponent<Host>();
        panel.StartRoutine(LerpFunctions.Deactivate(panel.GameObject, 0.25f));
        Step();
        Assert.False(panel.GameObject.ActiveSelf);

        var cube = _engine.Create("cube");
        var run = _host.StartRoutine(LerpFunctions.Deactivate(cube, 0.25f));
        Step();
        Assert.False(cube.ActiveSelf);
        Assert.False(Running(run));
    }

    [Fact]
    public void EnableFollower_restarts_the_path_and_spins_the_carrier()
    {
        var follower = _engine.Create("follower");
        var path = follower.AddComponent<PathFollower>();
        path.DistanceTravelled = 17f;
        var child = _engine.Create("holder", follower.Transform);
        // The clips write nothing; the test needs only the state names and the length of the
        // second clip, which bounds the state time checked at the end.
        var animator = child.AddComponent<Animator>()
            .AddState("Idle", new DelegateClip(1f, true, static (_, _) => { }))
            .AddState("RotateInTube", new DelegateClip(2f, true, static (_, _) => { }));
        follower.AddComponent<FollowerRig>().Wire(child.Transform, animator);

        var run = _host.StartRoutine(LerpFunctions.EnableFollower(follower, 0.2f, 24f));
        Assert.Equal(17f, path.DistanceTravelled);
        // One frame of 0.25 s is past the 0.2 s delay, so the whole change happens in this step
        // and the routine ends with it.
        Step();

        Assert.False(Running(run));
        Assert.Equal(24f, path.Speed);
        Assert.Equal(0f, path.DistanceTravelled); // no path set, so the frame does not move it on
        Assert.Equal("RotateInTube", animator.CurrentState);
        Assert.Equal(1, animator.PlayCount);
        Assert.InRange(animator.StateTime, 0f, 2f);
    }

    /// <summary>
    /// The three effects are stopped halfway, when each would still have something to write, so any
    /// step after the stop would show as a changed value.
    /// </summary>
    [Fact]
    public void Stopping_the_host_ends_every_routine_with_no_further_write()
    {
        var cube = _engine.Create("cube").Transform;
        var image = _engine.Create("image").AddComponent<UIImage>();
        _host.StartRoutine(LerpFunctions.LocalLinearMovement(cube, new Vector3(4f, 0f, 0f), 1f));
        _host.StartRoutine(LerpFunctions.RotateLocalEuler(cube, new Vector3(0f, 90f, 0f), 1f));
        _host.StartRoutine(LerpFunctions.ImageAlphaToZero(image, 1f, 0f));
        Step();
        var position = cube.LocalPosition;
        var angles = cube.LocalEulerAngles;
        var color = image.Color;

        _host.StopAllRoutines();
        Step();
        Assert.Equal(0, _engine.Routines.Count);
        Assert.Equal(position, cube.LocalPosition);
        Assert.Equal(angles, cube.LocalEulerAngles);
        Assert.Equal(color, image.Color);
    }

    [Fact]
    public void rotateLocalEulerByTime_towards_a_negative_angle_stops_through_its_time_bound()
    {
        var arm = _engine.Create("arm").Transform;
        var target = new Vector3(0f, -90f, 0f);
        var run = _host.StartRoutine(LerpFunctions.rotateLocalEulerByTime(arm, target, 1f, 0.5f));
        for (int i = 0; i < 3; i++)
            Step();
        // Four steps of 0.25 have brought the progress to 1, past the bound, but the routine tests
        // it only at the next step. As numbers, 270 and -90 lie 360 apart although they are the
        // same direction.
        Assert.True(Running(run));
        Assert.Equal(270f, arm.LocalEulerAngles.Y, 3);

        Step();
        Assert.False(Running(run));
        // The angle reads 270, never -90: only the 0.999 bound could end it.
        Assert.True(Vector3.Distance(arm.LocalEulerAngles, target) > 0.5f);
    }

    [Fact]
    public void SmoothDisableRigidbody_keeps_095_to_the_100th_of_the_velocities()
    {
        var body = _engine.Create("crate").AddComponent<Rigidbody>();
        body.Velocity = new Vector3(10f, 0f, -20f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        var run = _host.StartRoutine(LerpFunctions.SmoothDisableRigidbody(body));
        // The start call scales the velocities once and these 99 steps bring it to 100. The step
        // after them must only end the routine: one more factor would leave 0.0562 of the 10
        // instead of 0.0592.
        for (int i = 0; i < 99; i++)
            Step();
        Assert.True(Running(run));
        Step();
        Assert.False(Running(run));

        float kept = MathF.Pow(0.95f, 100f); // about 0.0059
        Assert.Equal(10f * kept, body.Velocity.X, 4);
        Assert.Equal(-20f * kept, body.Velocity.Z, 4);
        Assert.Equal(2f * kept, body.AngularVelocity.Y, 4);
    }

    /// <summary>
    /// The sprite starts at 0.6, already above the 0.4 asked for, so the routine ends inside the
    /// start call and leaves the alpha as it was.
    /// </summary>
    [Fact]
    public void alphaToFloatSprite_only_raises_the_alpha()
    {
        var sprite = _engine.Create("sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 1f, 1f, 0.6f);
        var run = _host.StartRoutine(LerpFunctions.alphaToFloatSprite(sprite, 0.4f, 1f));
        Assert.False(Running(run));
        Assert.Equal(0.6f, sprite.Color.A);
    }

    [Fact]
    public void LookAtCamera_faces_the_target_for_its_time()
    {
        var card = _engine.Create("card").Transform;
        var eye = _engine.Create("eye").Transform;
        eye.Position = new Vector3(5f, 0f, 0f);
        var run = _host.StartRoutine(LerpFunctions.LookAtCamera(card, eye, 0.5f));
        AssertNear(Vector3.UnitX, card.Forward);
        AssertNear(Vector3.UnitY, card.Up);

        // Moving the target between steps shows that its position is read anew each step and not
        // kept from the start.
        eye.Position = new Vector3(0f, 0f, -3f);
        Step();
        AssertNear(-Vector3.UnitZ, card.Forward);
        Step(); // progress 1.5 after this step
        Assert.True(Running(run));
        Step();
        Assert.False(Running(run));
    }

    /// <summary>
    /// The limits are exclusive at 1000 but not at a million: 1000 stays plain, while 1000000
    /// becomes 1.0M. The unit is picked before rounding, so 999999 reads 1000.0K. Negative numbers
    /// stay plain, and 1e18 is scaled but gets no letter.
    /// </summary>
    [Theory]
    [InlineData(1000f, "1000")]
    [InlineData(999.5f, "1000")]
    [InlineData(1000.4f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(25000f, "25.0K")]
    [InlineData(999999f, "1000.0K")]
    [InlineData(1000000f, "1.0M")]
    [InlineData(123456789f, "123.5M")]
    [InlineData(1e18f, "1.0")]
    [InlineData(-5000f, "-5000")]
    public void NumberToExponent_writes_short_text(float value, string expected) =>
        Assert.Equal(expected, LerpFunctions.NumberToExponent(value));

    /// <summary>
    /// From 0 to 100 the values run 0 + 10 + 1 = 11, then 11 + 8.9 + 1 = 20.9, shown as 21. By the
    /// steps alone the 22nd value would be about 99.2, yet the end value is shown there.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, new[] { "11", "21", "30", "38", "45" }, new[] { "95", "97", "98", "100" })]
    [InlineData(100f, 0f, new[] { "89", "79", "70" }, new[] { "5", "3", "2", "0" })]
    public void ChangeNumberSmooth_counts_a_tenth_of_the_gap_plus_one_a_frame(float from, float to, string[] head, string[] tail)
    {
        var counter = _engine.Create("counter");
        var text = counter.AddComponent<UIText>();
        var run = _host.StartRoutine(LerpFunctions.ChangeNumberSmooth(counter, from, to, 10));
        var shown = new List<string> { text.Text };
        while (Running(run))
        {
            Step();
            // The step that ends the routine adds no entry, so the count covers only the frames in
            // which the routine was still live.
            if (Running(run))
                shown.Add(text.Text);
        }
        Assert.Equal(22, shown.Count);
        Assert.Equal(head, shown.Take(head.Length));
        Assert.Equal(tail, shown.Skip(shown.Count - tail.Length));
    }

    [Fact]
    public void ChangeNumberSmooth_with_del_0_jumps_to_the_end()
    {
        var counter = _engine.Create("counter");
        var text = counter.AddComponent<UIText>();
        var run = _host.StartRoutine(LerpFunctions.ChangeNumberSmooth(counter, 0f, 250f, 0));
        Assert.Equal("250", text.Text);
        Step();
        Assert.False(Running(run));
    }

    [Fact]
    public void ChangeNumberSmooth_reaches_a_number_too_large_for_its_steps()
    {
        // Near 10^9 a float step of a tenth of the gap plus one rounds away to nothing.
        var counter = _engine.Create("counter");
        var text = counter.AddComponent<UIText>();
        var run = _host.StartRoutine(LerpFunctions.ChangeNumberSmooth(counter, 0f, 1e9f, 10));
        // Floats near 10^9 are 64 apart, so a step under 32 changes nothing, which happens once
        // the gap is below about 310. The cap of 500 frames makes a routine that never ends fail
        // the test instead of hanging it.
        for (int i = 0; i < 500 && Running(run); i++)
            Step();
        Assert.False(Running(run));
        Assert.Equal("1.0B", text.Text);
    }

    [Fact]
    public void A_zero_duration_is_an_instant_change()
    {
        var cube = _engine.Create("cube").Transform;
        // Makes the frame time 0 as well, so progress worked out as time over duration would be 0
        // / 0. The start call must still land on the target.
        _engine.Step(0f);
        var run = _host.StartRoutine(LerpFunctions.LocalLinearMovement(cube, new Vector3(3f, 0f, 0f), 0f));
        Assert.Equal(new Vector3(3f, 0f, 0f), cube.LocalPosition);
        Step();
        Assert.False(Running(run));
    }

    /// <summary>
    /// Half a second is cut off, but 59.9996 is close enough to the minute to be rounded up to it.
    /// Whole hours are dropped: 3725 s is 62 min 5 s and shows as 02:05.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15")]
    [InlineData(3725f, "02:05")]
    [InlineData(59.9996f, "01:00")]
    public void TimeToText_shows_minutes_and_seconds(float seconds, string expected)
    {
        var clock = _engine.Create("clock").AddComponent<UIText>();
        _host.StartRoutine(LerpFunctions.TimeToText(clock, seconds));
        Assert.Equal(expected, clock.Text);
    }

    [Fact]
    public void TimeToText_counts_down_and_ends_when_the_time_is_up()
    {
        var clock = _engine.Create("clock").AddComponent<UIText>();
        var run = _host.StartRoutine(LerpFunctions.TimeToText(clock, 1.25f));
        Assert.Equal("00:01", clock.Text);
        Step();
        // The time left is now 0.75 s, which is cut to 00:00, so the clock reads zero for three
        // frames before the routine ends.
        Step();
        Assert.Equal("00:00", clock.Text);
        Step();
        Step();
        Assert.True(Running(run)); // the last quarter second was shown
        Step();
        Assert.False(Running(run));
    }

    [Fact]
    public void Starting_cube_lifts_allocates_nothing_once_the_pool_is_warm()
    {
        var cube = _engine.Create("cube").Transform;
        var up = new Vector3(0f, 0.2f, 0f);
        // Fills the pools and gets the code paths compiled before the counter is read. The counter
        // covers this thread only, so tests running on other threads don't disturb it.
        RunLifts(cube, up, 10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunLifts(cube, up, 1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, _engine.Routines.Count);
    }

    /// <summary>
    /// Runs lifts one after another, each to its end, and must not allocate itself. That is why the
    /// lambda is static and takes its values as a tuple, and why the result is compared directly,
    /// with a message built only on failure.
    /// </summary>
    private void RunLifts(Transform cube, Vector3 up, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The target is a fixed position, not an offset, so without this reset later lifts
            // would start where they end and prove nothing.
            cube.LocalPosition = Vector3.Zero;
            // Started as the game starts them, inside a frame of this engine, whose free lists it reuses.
            var run = CurrentEngine.Within(_engine, (host: _host, cube, up),
                static s => s.host.StartRoutine(LerpFunctions.LocalLinearMovementWithDelay(s.cube, s.up, 0.25f, 0.25f)));
            while (Running(run))
                _engine.Step(Frame);
            if (cube.LocalPosition != up)
                throw new InvalidOperationException($"lift {i} ended at {cube.LocalPosition}");
        }
    }

    private void Step() => _engine.Step(Frame);

    private bool Running(RoutineHandle run) => _engine.Routines.IsRunning(run);

    /// <summary>
    /// Directions that come out of a rotation carry float error, so they are compared by distance
    /// and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds nothing to Behaviour: the tests need only a component that can start and stop routines.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }
}
