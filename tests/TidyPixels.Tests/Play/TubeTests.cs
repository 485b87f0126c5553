/*
 * Checks the suction tube: its scaling for the board's width, how it follows a drag, when it
 * starts and stops working, and what becomes of a cube it takes. Most tests get a running level
 * from Playing, wait out the tube's one-second entry, then press the pad or put a target cube
 * straight under the mouth and step a frame. Cubes are targets only once their colour is picked,
 * so tests that feed the tube click a colour button first. The last two tests instead let an
 * AutoPlayer play a whole level and gather faults frame by frame, failing once at the end with a
 * sample of them.
 */
using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class TubeTests
{
    /// <summary>
    /// Each row holds a board width, then the expected tube scale, path scale and cube shrink
    /// factor, each allowed to differ by 0.0002, and last a whole number worked out from the width
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(16, 0.8998f, 1.0987f, 0.6821f, 6)]
    [InlineData(30, 1.4092f, 0.7085f, 0.9369f, 9)]
    [InlineData(32, 1.4615f, 0.6837f, 0.9733f, 10)]
    [InlineData(64, 2.0231f, 0.4974f, 1.5557f, 18)]
    public void The_tube_is_scaled_for_the_board(int width, float s, float p, float koef, int lx)
    {
        using var game = Playing(Fixtures.Board(width, 8));
        var tube = game.Get<TubeController>();
        Assert.InRange(tube.TubeScale.X, s - 2e-4f, s + 2e-4f);
        float path = game.Engine.Find("Tube Path")!.Transform.LocalScale.X;
        Assert.InRange(path, p - 2e-4f, p + 2e-4f);
        Assert.InRange(tube.CubeScaleKoef, koef - 2e-4f, koef + 2e-4f);
        // Integer division drops the remainder: a width of 30 gives 7 + 2 = 9, while 32 gives 8 +
        // 2 = 10.
        Assert.Equal(lx, width / 4 + 2);
    }

    /// <summary>
    /// Calls the static formulas directly, without a game. The path scale is derived from the tube
    /// scale, so it is checked as well: a tube scale that is valid in itself must not lead to an
    /// infinite or NaN path.
    /// </summary>
    [Fact]
    public void Boards_too_narrow_for_the_scale_formula_get_the_smallest_tube_not_a_broken_one()
    {
        foreach (int w in new[] { 1, 2, 5, 6 })
        {
            float s = TubeController.ScaleFor(w);
            Assert.Equal(TubeController.MinScale, s);
            Assert.True(float.IsFinite(TubeController.PathScaleFor(s)));
        }
    }

    [Fact]
    public void A_drag_moves_the_working_point_over_the_quarters_cubes_and_leans_the_hose_no_more_than_the_bound()
    {
        using var game = Playing(Fixtures.Board(32, 32));
        var tube = game.Get<TubeController>();
        // Lets the one-second slide-in finish, because a press before that only waits.
        game.Run(1.1);
        // Pressing near the left edge leaves nearly the whole width for the long drag to the right
        // further down.
        PressPad(game, new Vector2(10, 100));
        // Holds the press long enough for the tube to glide down to the board; the tap test shows
        // that 0.1 s is not enough.
        game.Run(0.35);
        Assert.True(tube.IsWorking);
        var border = tube.BorderPoint;

        // 50 pixels to the right and 30 up: the mouth is seen that far from where it stood, at its
        // height; the hose leans by the drag's units, 3% of the screen's height each.
        var camera = game.Engine.Find("Main Camera")!.Require<Camera>();
        var screen = game.Engine.Pointer.ScreenSize;
        var point = tube.ActivePoint.Transform;
        // Taken before the pointer moves, so that the later difference is the mouth's own travel
        // in screen pixels, whatever the perspective.
        var seenBefore = camera.WorldToScreen(point.Position, screen)!.Value;
        game.Pointer.MoveTo(60, 130);
        game.Step();
        var seen = camera.WorldToScreen(point.Position, screen)!.Value - seenBefore;
        Assert.Equal(50f, seen.X, 1);
        Assert.Equal(30f, seen.Y, 1);
        Assert.Equal(border.Y, point.LocalPosition.Y, 5);
        // 57.6 pixels is 3% of a 1920-pixel height, so 50 pixels make about 0.87 units, and at 8
        // degrees a unit the hose leans about 6.94 degrees.
        Assert.Equal(8f * 50f / 57.6f, point.LocalEulerAngles.Y, 2);

        // Far past the edge: held over the quarter's last cubes (its corner at x, z = -0.5), the lean at its bound.
        game.Pointer.MoveTo(1000, 1900);
        game.Step();
        Assert.Equal(-0.5f, point.LocalPosition.X, 3);
        Assert.Equal(-0.5f, point.LocalPosition.Z, 3);
        Assert.Equal(TubeController.MaxTilt, point.LocalEulerAngles.Y, 3);
        Assert.Equal(TubeController.MaxTilt, point.LocalEulerAngles.Z, 3);
        // Another 70 pixels to the right must add no lean, since the bound is already reached.
        game.Pointer.MoveTo(1070, 1900);
        game.Step();
        Assert.Equal(TubeController.MaxTilt, point.LocalEulerAngles.Y, 3);
        // With the pointer at rest, one more frame must bring the tube itself exactly onto the
        // working point.
        game.Step();
        Assert.Equal(point.LocalPosition, tube.Transform.LocalPosition);
    }

    /// <summary>
    /// Presses straight after the start, while the tube is still sliding in. The hold of 0.35 s
    /// would be enough for a tube already in place, so the checks that follow show that the entry
    /// is what holds it back.
    /// </summary>
    [Fact]
    public void A_press_while_the_tube_comes_in_waits_and_the_tube_goes_to_work_and_follows_the_drag_once_in()
    {
        using var game = Playing(Fixtures.Board(16, 16));
        var tube = game.Get<TubeController>();
        PressPad(game, new Vector2(540, 100));
        game.Run(0.35);
        Assert.False(tube.IsWorking);
        Assert.False(tube.IsReadyToBlow);
        var before = tube.ActivePoint.Transform.LocalPosition;
        game.Pointer.MoveTo(800, 300);
        game.Step();
        Assert.Equal(before, tube.ActivePoint.Transform.LocalPosition);
        // The finger stays down throughout, so the tube has to go to work from the waiting press,
        // with no new one.
        game.Run(1);
        Assert.True(tube.IsReadyToBlow);
        Assert.True(tube.IsWorking);
        // A single pixel is enough: the test asks only that the point moves at all now, not how
        // far.
        game.Pointer.MoveTo(801, 300);
        game.Step();
        Assert.NotEqual(before, tube.ActivePoint.Transform.LocalPosition);
    }

    [Fact]
    public void A_tap_shorter_than_the_glide_leaves_the_tube_parked()
    {
        using var game = Playing(Fixtures.Board(16, 16));
        var tube = game.Get<TubeController>();
        game.Run(1.1);
        PressPad(game, new Vector2(540, 100));
        game.Run(0.1);
        game.Pointer.Release();
        // Waits well past the time the glide would have ended, so an arrival left pending by the
        // released press would show up here.
        game.Run(0.5);
        Assert.False(tube.IsWorking);
        Assert.False(game.Engine.Find("Air Flow")!.ActiveSelf);

        // A second press soon after the first still goes to work once, from its own arrival.
        PressPad(game, new Vector2(540, 100));
        game.Run(0.35);
        Assert.True(tube.IsWorking);
    }

    [Fact]
    public void A_quarter_change_releases_the_pad_even_with_the_finger_still_down()
    {
        // With a single colour, one pick makes targets of all the quarter's cubes, so the loop
        // below can empty the quarter without picking again.
        using var game = Playing(Fixtures.Board(16, 16, 1));
        var tube = game.Get<TubeController>();
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.1);
        PressPad(game, new Vector2(540, 100));
        game.Run(0.35);
        Assert.True(tube.IsWorking);
        // No frame is stepped in this loop, so the checks after it see the pad released by the
        // quarter change itself and not by a later frame's input.
        while (game.Get<LevelGenerator>().CurrentState == QuarterState.LeftBottom)
            game.SuckOneTarget();
        Assert.False(tube.IsWorking);
        Assert.False(game.Get<UIControlScript>().MovePanelHeld);
        var point = tube.ActivePoint.Transform.LocalPosition;
        game.Pointer.MoveTo(900, 600);
        // The finger is still down and has moved far, yet the working point must stay where the
        // quarter change left it.
        game.Run(0.5);
        Assert.Equal(point, tube.ActivePoint.Transform.LocalPosition);
    }

    /// <summary>
    /// Times are in hundredths of a second. Every cube, even a silent one, reopens the feedback 20
    /// later, and a cube that gives feedback closes it. In the first row the cube at 12 is silent
    /// but reopens at 32, so the cube at 36 is felt though only 12 after the one at 24. In the
    /// second row the cubes at 0 and 5 reopen it by 25, so 30 is felt, 35 is silent and 60 is felt.
    /// In the last row three cubes share a frame and only the first counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 12, 24, 36, 48 }, new[] { true, false, true, true, true })]
    [InlineData(new[] { 0, 5, 30, 35, 60 }, new[] { true, false, true, false, true })]
    [InlineData(new[] { 0, 0, 0 }, new[] { true, false, false })]
    public void Suction_feedback_opens_again_0_2_s_after_each_cube(int[] hundredths, bool[] feedback)
    {
        // Frames of 0.01 s make one step equal one hundredth, so the times in the rows can be met
        // exactly.
        using var game = Playing(Fixtures.Board(16, 16, 1), frameTime: 0.01f);
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(0.5);
        var tube = game.Get<TubeController>();
        // Copied into a list at once, because the query would otherwise run again over cubes
        // already taken.
        var targets = game.Engine.Objects.Where(o => o.Tag == LevelGenerator.TargetTag).ToList();
        int next = 0;
        // Rounded to whole hundredths, here and in the wait below, so that small errors in the
        // summed frame times can't shift a drop by a frame.
        int start = (int)Math.Round(game.Host.Time * 100);
        for (int i = 0; i < hundredths.Length; i++)
        {
            while ((int)Math.Round(game.Host.Time * 100) - start < hundredths[i])
                game.Step();
            int pulses = game.Haptics.Pulses, sounds = game.Audio.Played.Count;
            // Drop the cube straight into the trigger; several at one time land in the same frame.
            int same = 1;
            while (i + same < hundredths.Length && hundredths[i + same] == hundredths[i])
                same++;
            for (int k = 0; k < same; k++)
                targets[next++].Transform.Position = tube.Transform.TransformPoint(new Vector3(0f, -0.25f, 0f));
            game.Step();
            int newPulses = game.Haptics.Pulses - pulses;
            // Counts the expected feedbacks among the cubes of this frame: for three at time 0
            // that is one, from true, false, false.
            Assert.Equal(feedback.Skip(i).Take(same).Count(f => f), newPulses);
            Assert.Equal(newPulses, game.Audio.Played.Count - sounds);
            // Skips the cubes dropped together; the loop adds the last one itself, so a group of
            // three takes i from 0 to 3.
            i += same - 1;
        }
        // Silent cubes still have to be counted as taken.
        Assert.Equal(hundredths.Length, game.Get<LevelGenerator>().BlowedCubes);
    }

    [Fact]
    public void The_puff_of_a_quarter_s_last_cube_appears_where_the_cube_was_taken()
    {
        using var game = Playing(Fixtures.Board(16, 16, 1));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var tube = game.Get<TubeController>();
        var targets = game.Engine.Objects.Where(o => o.Tag == LevelGenerator.TargetTag).ToList();
        // Takes all but the first target directly, leaving exactly one cube for the tube, whose
        // taking then ends the quarter.
        foreach (var t in targets.Skip(1))
        {
            game.Call(() => game.Get<LevelGenerator>().Take(t));
            t.SetActive(false);
        }
        // Kept from before the step, because the tube moves away in the very frame that takes the
        // last cube.
        var at = tube.Transform.TransformPoint(new Vector3(0f, -0.25f, 0f));
        targets[0].Transform.Position = at;
        game.Step();
        Assert.Equal(QuarterState.LeftTop, game.Get<LevelGenerator>().CurrentState);
        var puff = game.Engine.FindAll<ParticleEffect>().Single(p => p.GameObject.Name == "Puff" && p.GameObject.ActiveSelf);
        // The tube must already be far off, or the next check could not tell a puff left at the
        // cube's place from one that went along with the tube.
        Assert.True(Vector3.Distance(puff.Transform.Position, tube.Transform.Position) > 50f);
        Assert.True(Vector3.Distance(puff.Transform.Position, at) < 2f, $"puff at {puff.Transform.Position}, cube taken at {at}");
    }

    [Fact]
    public void A_sucked_cube_shrinks_into_its_carrier_in_0_2_s_rides_up_the_tube_and_is_gone_at_2_9_s()
    {
        using var game = Playing(Fixtures.Board(16, 16, 2));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var tube = game.Get<TubeController>();
        var flights = tube.GameObject.Require<TubeFlights>();
        var cube = game.Engine.Objects.First(o => o.Tag == LevelGenerator.TargetTag);
        var marker = cube.Require<BoardCube>().Marker;
        cube.Transform.Position = tube.Transform.TransformPoint(new Vector3(0f, -0.25f, 0f));
        game.Step();

        // Taken in this frame: hung on a carrier under the tube where it stood, its marker off.
        Assert.True(cube.Require<BoardCube>().Sucked);
        Assert.False(marker.ActiveSelf);
        var carrier = cube.Transform.Parent!;
        Assert.Same(tube.Transform, carrier.Parent);
        var puff = game.Engine.FindAll<ParticleEffect>().Single(p => p.GameObject.Name == "Puff" && p.GameObject.ActiveSelf).GameObject;
        // The cube has to start off centre, or the glide to the carrier's middle that Follow
        // checks would be no movement at all.
        Assert.True(cube.Transform.LocalPosition.Length() > 0.05f, $"cube taken at {cube.Transform.LocalPosition}, already at the carrier's middle");
        Follow(game, cube, carrier, tube.CubeScaleKoef, puff);
        // Follow runs past the three seconds after which a carrier is free, so no flight may be
        // left.
        Assert.Equal(0, flights.Count);

        // The next cube rides the same carrier, which waits at the mouth again rather than where the
        // last flight left it, and carries it alone.
        var next = game.Engine.Objects.First(o => o.Tag == LevelGenerator.TargetTag && !o.Require<BoardCube>().Sucked);
        next.Transform.Position = tube.Transform.TransformPoint(new Vector3(0f, -0.25f, 0f));
        game.Step();
        Assert.Same(carrier, next.Transform.Parent);
        Assert.NotSame(carrier, cube.Transform.Parent);
        Assert.Equal(1, carrier.ChildCount);
        Follow(game, next, carrier, tube.CubeScaleKoef, puff: null);
        // Two flights one after the other need only one carrier, which shows that it is reused and
        // not made anew.
        Assert.Equal(1, flights.Carriers);
    }

    /// <summary>Steps a just-taken cube's whole flight and checks each frame of it.</summary>
    private static void Follow(TestGame game, GameObject cube, Transform carrier, float shrink, GameObject? puff)
    {
        // The caller has just stepped the frame that took the cube, so the flight's clock starts
        // now, and the position and size read next are its starting values.
        double taken = game.Host.Time;
        var from = cube.Transform.LocalPosition;
        var size = cube.Transform.LocalScale;
        float travelled = 0f;
        // At 60 frames a second, 200 frames last about 3.33 s, just past the carrier's release at
        // 3 s.
        for (int frame = 1; frame <= 200; frame++)
        {
            var was = carrier.LocalPosition;
            game.Step();
            double t = game.Host.Time - taken;
            // Into the carrier's middle, shrinking, fast at first and slowing into 0.2 s; then held there.
            float p = (float)Math.Min(1.0, t / 0.2);
            // Slows towards the end: at 0.1 s p is 0.5 and eased is 0.75, so the cube has a
            // quarter of its way left and three quarters of its shrinking done.
            float eased = 1f - (1f - p) * (1f - p);
            string at = $"{t:0.000} s after the take";
            // The gap between 2.88 and 2.92 s leaves the frames around the moment of hiding
            // unchecked, since rounding decides which one it falls on. The other limits in this
            // loop have similar gaps.
            if (t < 2.88)
            {
                Assert.True(cube.ActiveSelf, at);
                Assert.Same(carrier, cube.Transform.Parent);
                Assert.True(Vector3.Distance(from * (1f - eased), cube.Transform.LocalPosition) < 1e-4f, $"{at}: at {cube.Transform.LocalPosition}");
                Assert.True(Vector3.Distance(size * (1f + (shrink - 1f) * eased), cube.Transform.LocalScale) < 1e-4f, $"{at}: scale {cube.Transform.LocalScale}");
            }
            else if (t > 2.92)
                Assert.False(cube.ActiveSelf, at);
            // The carrier waits 0.2 s at the mouth, then runs up the curve.
            if (t < 0.18)
                Assert.Equal(Vector3.Zero, carrier.LocalPosition);
            else if (t > 0.22 && t < 0.3)
                travelled += Vector3.Distance(was, carrier.LocalPosition);
            if (puff is not null && t > 2.02)
                Assert.False(puff.ActiveSelf, at);
            else if (puff is not null && t < 1.98)
                Assert.True(puff.ActiveSelf, at);
            // Free at 3 s: the hidden cube is handed back, so carriers don't gather the level's cubes.
            if (t > 3.02)
                Assert.NotSame(carrier, cube.Transform.Parent);
        }
        // Summed only between 0.22 and 0.3 s, so the carrier must already be well on its way
        // shortly after the wait ends.
        Assert.True(travelled > 0.5f, $"the carrier went only {travelled} up the tube");
    }

    [Fact]
    public void Sucked_cubes_are_never_moved_by_later_picks_and_are_counted_once()
    {
        using var game = Playing(Fixtures.Board(16, 16, 2));
        var level = game.Get<LevelGenerator>();
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(0.05);
        var tube = game.Get<TubeController>();
        var cube = game.Engine.Objects.First(o => o.Tag == LevelGenerator.TargetTag);
        cube.Transform.Position = tube.Transform.TransformPoint(new Vector3(0f, -0.25f, 0f));
        game.Step();
        Assert.True(cube.Require<BoardCube>().Sucked);
        // Read after the take, so that a cube put back by the picks below, or counted twice, would
        // change it.
        int left = level.CubesLeft(QuarterState.LeftBottom, 0);
        Assert.Equal(TakeResult.NotATarget, level.Take(cube).Result);

        // Picking its colour again must not put the taken cube back on the board.
        game.Call(() => game.Get<UI>().ClickOnColorButton(1));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1);
        Assert.NotEqual("Cubes", cube.Transform.Parent?.GameObject.Name);
        Assert.Equal(left, level.CubesLeft(QuarterState.LeftBottom, 0));
        // One second is well past the 0.2 s pull, so the cube must rest exactly in its carrier's
        // middle; a pick that moved it would show here.
        Assert.Equal(Vector3.Zero, cube.Transform.LocalPosition);
    }

    /// <summary>
    /// Covers three landscape windows and one portrait window, as the two layouts keep the display
    /// in different places and are held to different rules below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void The_hose_and_the_cubes_it_carries_keep_clear_of_the_head_up_display_through_a_whole_level(int width, int height)
    {
        var screen = new Vector2(width, height);
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(32, 32, colours: 4)), startup: false, screen: new FixedScreen(width, height));
        var player = new AutoPlayer(game.Engine, game.Pointer) { PickDelay = 0.2f };
        var e = game.Engine;
        var camera = e.MainCamera!;
        var tube = game.Get<TubeController>().Transform;
        var look = tube.GameObject.Require<HoseLook>();
        var model = e.Find("Tube Model")!.Transform;
        var faults = new List<string>();
        // Count how many cubes were really examined, so that the test can't pass by having seen
        // hardly any.
        int carried = 0, high = 0;
        var cameraWas = camera.Transform.Position;
        double limit = game.Host.Time + 600;
        while (player.LevelsCompleted == 0)
        {
            Assert.True(game.Host.Time < limit, "the level was not finished");
            // The player needs both calls around each step, as in AutoPlayUntil; the loop is
            // written out here because every frame is measured afterwards.
            player.BeforeFrame();
            game.Step();
            player.AfterFrame();
            // While the camera stands at a quarter: the frames of its glide between quarters are left out.
            var cameraAt = camera.Transform.Position;
            bool still = Vector3.Distance(cameraAt, cameraWas) < 1e-4f;
            // Updated before any skip, so that the next frame is compared with this one and not
            // with an older position.
            cameraWas = cameraAt;
            if (game.Find<LevelGenerator>() is not { IsBuilt: true } || !still)
                continue;
            // The head-up display as laid out now, in screen pixels from the bottom-left, and its lowest edge.
            var hud = new List<(string Name, Vector2 Lo, Vector2 Hi)>();
            foreach (var name in new[] { "Level Text", "Money Panel", "Pause Face" })
            {
                var u = e.Find(name)!.Require<UIElement>();
                hud.Add((name, Canvas.CanvasToScreen(u.CanvasCenter - u.CanvasSize / 2f, screen), Canvas.CanvasToScreen(u.CanvasCenter + u.CanvasSize / 2f, screen)));
            }
            float edge = hud.Min(h => h.Lo.Y);
            // There is nothing to measure when the mouth can't be projected or lies beyond the
            // sides of the window.
            if (camera.WorldToScreen(model.TransformPoint(Vector3.Zero), screen) is not { } mouth || mouth.X < 0f || mouth.X > width)
                continue;
            // A mouth well under the edge leaves room for the hose: all of it, and what it carries, stays under.
            // In landscape the display stands in the side columns only: the hose keeps clear of its panels there.
            bool lying = width >= height;
            // In a window 960 pixels high the mouth must be at least 144 pixels below the
            // display's lowest edge; nearer than that, passing over the edge is not held against
            // the hose.
            bool room = mouth.Y < edge - 0.15f * height;
            string at = $"{game.Host.Time:0.00} s, the mouth at {mouth}";
            if (camera.WorldToScreen(model.TransformPoint(new Vector3(0f, look.ShownHoseTop, 0f)), screen) is { } top)
            {
                if (room && !lying && top.Y > edge)
                    faults.Add($"{at}: the hose's top at {top.Y:0} px, over the display's lowest edge {edge:0}");
                foreach (var (name, lo, hi) in hud)
                {
                    if (lying && top.X > lo.X && top.X < hi.X && top.Y > lo.Y && top.Y < hi.Y)
                        faults.Add($"{at}: the hose's top at {top} under the {name}");
                }
            }
            foreach (var cube in e.FindAll<BoardCube>())
            {
                // A carried cube hangs under its carrier, a child of the tube.
                if (!cube.Sucked || cube.Transform.Parent?.Parent != tube || !cube.GameObject.ActiveInHierarchy)
                    continue;
                var c = cube.Transform.Position;
                // Projects the cube's centre and a point one scaled radius above it along the
                // camera's up; the distance between the two is the cube's radius in pixels at its
                // present depth.
                if (camera.WorldToScreen(c, screen) is not { } p
                    || camera.WorldToScreen(c + camera.Transform.Up * (BoardScene.CubeRadius * cube.Transform.LossyScale.X), screen) is not { } side)
                    continue;
                carried++;
                float r = Vector2.Distance(p, side);
                if (room)
                {
                    high++;
                    if (!lying && p.Y + r > edge)
                        faults.Add($"{at}: a cube reaches {p.Y + r:0} px, over the display's lowest edge {edge:0}");
                }
                foreach (var (name, lo, hi) in hud)
                {
                    // Tests the square around the cube against the panel, in both layouts and
                    // however high the mouth is.
                    if (p.X + r > lo.X && p.X - r < hi.X && p.Y + r > lo.Y && p.Y - r < hi.Y)
                        faults.Add($"{at}: a cube at {p} over the {name}");
                }
            }
        }
        // Guards against an empty success: without enough carried cubes in view, a lack of faults
        // would prove nothing.
        Assert.True(carried > 1000 && high > 100, $"only {carried} carried cubes seen, {high} with room above the mouth");
        Assert.True(faults.Count == 0, $"{faults.Count} faults: {string.Join("; ", faults.Take(6))}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_aim_ring_waits_at_each_quarter_until_the_tube_is_in(int width, int height)
    {
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(16, 16, 2)), startup: false, level: 1, screen: new FixedScreen(width, height));
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true }, 1, "level built");
        var level = game.Get<LevelGenerator>();
        var aim = game.Engine.Find("Aim")!;
        // Upright the tube slides in over a second; in landscape it drops in once the camera has glided there.
        double comeIn = (width > height ? CameraControl.GlideSeconds : 0f) + 1f;
        var quarter = level.CurrentState;
        double since = game.Host.Time;
        var faults = new List<string>();
        var ringed = new HashSet<QuarterState>();
        // The condition runs before each frame, so it also serves as a probe: it records what the
        // ring shows and returns false until the level is finished.
        game.AutoPlayUntil(() =>
        {
            if (game.Get<GameManager>().IsFinished)
                return true;
            // Restarts the clock at each new quarter, so the waiting time is measured for every
            // quarter by itself.
            if (level.CurrentState != quarter)
            {
                quarter = level.CurrentState;
                since = game.Host.Time;
            }
            double t = game.Host.Time - since;
            // The 0.05 s of slack is three frames at 60 a second, for the clock starting on a
            // frame boundary.
            if (aim.ActiveSelf && t < comeIn - 0.05)
                faults.Add($"{quarter}: the ring shows {t:0.00} s after the quarter began");
            if (aim.ActiveSelf)
                ringed.Add(quarter);
            return false;
        }, 300, "the finish");
        Assert.True(faults.Count == 0, $"{faults.Count} frames: {string.Join("; ", faults.Take(4))}");
        // The ring must have shown in all four quarters, or a ring that never appears would pass
        // the timing check.
        Assert.Equal(4, ringed.Count);
    }

    /// <summary>
    /// Starts a level on the given map, straight in the level scene, and hands it over in play but
    /// with the tube still coming in. The caller disposes of the game. Sound and vibration are set
    /// in the store beforehand, because the feedback test counts both.
    /// </summary>
    private static TestGame Playing(Texture map, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var store = new MemoryStore();
        store.SetInt("Sound", 1);
        store.SetInt("Vibrate", 1);
        var game = TestGame.Start(Fixtures.Levels(map), startup: false, level: 1, frameTime: frameTime, store: store,
            options: new GameSceneOptions { AcceptAnyPicture = true });
        game.Step();
        // Goes through Call because the game's class-wide names lead to no game between frames.
        game.Call(() => game.Get<GameManager>().StartGame());
        return game;
    }

    private static void PressPad(TestGame game, Vector2 at) => Steering.PressPad(game, at);
}
