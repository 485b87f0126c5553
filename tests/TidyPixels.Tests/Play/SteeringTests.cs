using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>Steering and seeing: the hose's lean, where the working tube can be seen, the aim cue and the locator.</summary>
public class SteeringTests
{
    [Fact]
    public void The_hose_leans_no_more_than_the_bound_eases_back_on_release_and_parks_upright_on_screen()
    {
        using var game = Steering.Playing(Steering.Solid(32, 32));
        var tube = game.Get<TubeController>();
        var model = game.Engine.Find("Tube Model")!.Transform;
        game.Run(1.2);
        Steering.PressPad(game, new Vector2(540, 100));
        game.Run(0.35);

        // A drag far beyond the quarter: the hose leans at the bound, not the 60° the raw drag asks,
        // and is seen leaning no more than 25° from the screen's vertical.
        var camera = game.Engine.Find("Main Camera")!.Require<Camera>();
        var screen = game.Engine.Pointer.ScreenSize;
        game.Pointer.MoveTo(1080, 1900);
        game.Step();
        game.Step();
        Assert.Equal(TubeController.MaxTilt, Lean(model), 1);
        var low = camera.WorldToScreen(model.TransformPoint(Vector3.Zero), screen)!.Value;
        foreach (float up in new[] { 2f, 13.2f })
        {
            var high = camera.WorldToScreen(model.TransformPoint(new Vector3(0f, up, 0f)), screen)!.Value;
            float onScreen = MathF.Abs(MathF.Atan2(high.X - low.X, high.Y - low.Y)) * 180f / MathF.PI;
            Assert.InRange(onScreen, 20f, TubeController.MaxTilt + 0.01f);
        }
        game.Pointer.MoveTo(1080, 1920);
        game.Step();
        Assert.Equal(TubeController.MaxTilt, Lean(model), 1);

        game.Pointer.Release();
        game.Step();
        Assert.True(Lean(model) > 1f);
        game.Run(0.25);
        Assert.True(Lean(model) < 0.01f, $"still leaning {Lean(model)}° after the release");

        // Parked at the quarter's corner, towards the view's edge: the hose's top is seen straight
        // above its mouth, where a plainly vertical hose would lean over by several pixels.
        game.Run(0.3);
        var mouth = camera.WorldToScreen(model.TransformPoint(Vector3.Zero), screen)!.Value;
        var top = camera.WorldToScreen(model.TransformPoint(new Vector3(0f, 13.2f, 0f)), screen)!.Value;
        var vertical = camera.WorldToScreen(tube.Transform.Position + new Vector3(0f, 13.2f * tube.TubeScale.Y, 0f), screen)!.Value;
        Assert.True(mouth.X > screen.X * 0.8f, $"mouth at x {mouth.X}: not near the view's edge");
        float seen = MathF.Atan2(top.X - mouth.X, top.Y - mouth.Y) * 180f / MathF.PI;
        float plain = MathF.Atan2(vertical.X - mouth.X, vertical.Y - mouth.Y) * 180f / MathF.PI;
        Assert.InRange(seen, -0.1f, 0.1f);
        Assert.True(MathF.Abs(plain) > 3f, $"a vertical hose would lean only {plain}° on screen");
    }

    /// <summary>Degrees the hose's axis leans from the tube's own up.</summary>
    private static float Lean(Transform model)
    {
        var axis = Vector3.Transform(Vector3.UnitY, model.LocalRotation);
        return MathF.Acos(Math.Clamp(axis.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    public static TheoryData<int, int, int, int> Boards()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, h) in new[] { (16, 16), (31, 21), (8, 30), (64, 64), (6, 6), (6, 64), (64, 6) })
        {
            data.Add(w, h, 540, 960);
            data.Add(w, h, 1280, 720);
        }
        return data;
    }

    [Theory, MemberData(nameof(Boards))]
    public void The_mouth_at_each_corner_of_its_reach_is_seen_inside_the_window_clear_of_the_panels_from_every_station(int w, int h, int sw, int sh)
    {
        using var game = Steering.Playing(Steering.Solid(w, h), new Vector2(sw, sh));
        game.Run(1.5);
        var screen = new Vector2(sw, sh);
        var palette = game.Engine.Find("Color Panel")!.Require<UIImage>();
        float paletteTop = Canvas.CanvasToScreen(palette.CanvasCenter + new Vector2(0f, palette.CanvasSize.Y / 2f), screen).Y;
        var progress = game.Engine.Find("Progress Panel")!.Require<UIImage>();
        float hudBottom = Canvas.CanvasToScreen(progress.CanvasCenter - new Vector2(0f, progress.CanvasSize.Y / 2f), screen).Y;
        var level = game.Get<LevelGenerator>();
        var control = game.Get<CameraControl>();
        var camera = game.Engine.Find("Main Camera")!.Require<Camera>();
        for (int q = 0; q < 4; q++)
        {
            var station = control.Station(CameraStates.LeftBottom + q).Transform;
            camera.Transform.Position = station.Position;
            camera.Transform.Rotation = station.Rotation;
            var (min, max) = level.QuarterReach((QuarterState)q);
            foreach (var x in new[] { min.X, max.X })
            {
                foreach (var z in new[] { min.Z, max.Z })
                {
                    var p = camera.WorldToScreen(new Vector3(x, LevelGenerator.MouthHeight, z), screen)!.Value;
                    string at = $"{(QuarterState)q} corner ({x}, {z}) seen at {p}";
                    if (sw >= sh)
                    {
                        // Landscape: the palette and the display stand in the side columns, beside the middle one.
                        float column = ScreenLayout.ColumnWidth * Canvas.ScaleFor(screen);
                        Assert.True(p.X > column && p.X < sw - column, $"{at}: under a side column ({column:0} px wide)");
                        Assert.InRange(p.Y, 0f, sh);
                        continue;
                    }
                    Assert.InRange(p.X, 0f, sw);
                    Assert.True(p.Y > paletteTop, $"{at}: under the palette (top {paletteTop})");
                    Assert.True(p.Y < hudBottom, $"{at}: under the head-up display (bottom {hudBottom})");
                }
            }
        }
    }

    [Fact]
    public void A_target_whose_middle_is_inside_the_aim_ring_is_taken_and_one_just_outside_is_not()
    {
        using var game = Steering.Playing(Steering.Solid(16, 16));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var tube = game.Get<TubeController>();
        Steering.PressPad(game, new Vector2(540, 100));
        game.Run(0.35);
        Assert.True(tube.IsWorking);
        float rho = tube.FootprintRadius;
        Assert.InRange(rho, 0.7f, 1f);

        // Cubes A (column 1) and B (column 2) of row 12: the mouth goes where A's middle is just
        // inside the footprint and B's just outside.
        const float e = 0.03f;
        var level = game.Get<LevelGenerator>();
        var a = level.CubeAt(12, 1)!;
        var b = level.CubeAt(12, 2)!;
        float px = (1f - 4f * rho * e) / 2f;
        float dz = MathF.Sqrt((rho - e) * (rho - e) - px * px);
        var aAt = a.Transform.LocalPosition;
        var to = new Vector3(aAt.X + px, 0f, aAt.Z + dz);
        var from = tube.Transform.LocalPosition;
        var drag = tube.DragPixels(tube.DragStart, to);
        game.Pointer.MoveTo(540 + drag.X, 100 + drag.Y);
        game.Step();
        game.Step();
        Assert.Equal(to.X, tube.Transform.LocalPosition.X, 3);
        Assert.Equal(to.Z, tube.Transform.LocalPosition.Z, 3);
        game.Run(0.1);
        Assert.True(a.Require<BoardCube>().Sucked);
        Assert.False(b.Require<BoardCube>().Sucked);
        Assert.Equal(LevelGenerator.TargetTag, b.Tag);

        // The ring is drawn that size, round the tube's axis.
        var aim = game.Engine.Find("Aim")!;
        Assert.True(aim.ActiveInHierarchy);
        Assert.Equal(2f * rho, aim.Transform.LocalScale.X, 4);
        Assert.Equal(to.X, aim.Transform.LocalPosition.X, 3);
        Assert.Equal(to.Z, aim.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void The_aim_ring_and_the_upright_hose_follow_the_tube_in_the_frame_it_moves()
    {
        using var game = Steering.Playing(Steering.Solid(32, 32));
        game.Run(1.2);
        var tube = game.Get<TubeController>();
        var aim = game.Engine.Find("Aim")!.Transform;
        var model = game.Engine.Find("Tube Model")!.Transform;
        var camera = game.Engine.Find("Main Camera")!.Require<Camera>();
        Steering.PressPad(game, new Vector2(540, 100));
        game.Run(0.35);
        int moved = 0;
        for (int i = 1; i <= 20; i++)
        {
            var before = tube.Transform.LocalPosition;
            game.Pointer.MoveTo(540 + 9 * i, 100 + 5 * i);
            game.Step();
            var at = tube.Transform.LocalPosition;
            if (at != before)
                moved++;
            Assert.Equal(at.X, aim.LocalPosition.X, 5);
            Assert.Equal(at.Z, aim.LocalPosition.Z, 5);
            // Leaning right with the drag, the hose is seen at no more than the bound, in this very frame.
            var screen = game.Engine.Pointer.ScreenSize;
            var low = camera.WorldToScreen(model.TransformPoint(Vector3.Zero), screen)!.Value;
            var high = camera.WorldToScreen(model.TransformPoint(new Vector3(0f, 13.2f, 0f)), screen)!.Value;
            float seen = MathF.Abs(MathF.Atan2(high.X - low.X, high.Y - low.Y)) * 180f / MathF.PI;
            Assert.InRange(seen, 0f, TubeController.MaxTilt + 0.01f);
        }
        Assert.True(moved >= 18, $"the tube moved in only {moved} of 20 frames");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_press_on_the_quarter_puts_the_mouth_there_and_one_off_it_steers_from_where_it_stands(int sw, int sh)
    {
        using var game = Steering.Playing(Steering.Solid(32, 32), new Vector2(sw, sh));
        var tube = game.Get<TubeController>();
        // The tube comes in with the camera: in landscape it drops in once the camera has glided there.
        game.RunUntil(() => tube.IsReadyToBlow, 3, "the tube in");
        game.Run(0.1);
        var camera = game.Engine.Find("Main Camera")!.Require<Camera>();
        var screen = new Vector2(sw, sh);
        var level = game.Get<LevelGenerator>();
        var (min, max) = level.QuarterReach();
        var parked = tube.ActivePoint.Transform.LocalPosition;
        Vector2 Seen(Vector3 p) => camera.WorldToScreen(tube.Transform.Parent!.TransformPoint(p with { Y = parked.Y }), screen)!.Value;

        // On the pad's face, or on the next quarter's cubes: the mouth goes to work where it stood.
        var face = Canvas.CanvasToScreen(game.Get<UIControlScript>().MovePadFace.CanvasCenter, screen);
        var beyond = Seen(new Vector3((min.X + max.X) / 2f, 0f, max.Z + TubeController.AimMargin + 1f));
        foreach (var press in new[] { face, beyond })
        {
            Steering.PressPad(game, press);
            game.Run(0.35);
            Assert.True(tube.IsWorking);
            Assert.True(Vector3.Distance(parked, tube.Transform.LocalPosition) < 1e-3f, $"pressed at {press}: the mouth went to {tube.Transform.LocalPosition}");
            game.Pointer.Release();
            game.Run(0.3);
        }

        // On a cube near the quarter's corner: the mouth goes to work over it, and the drag then
        // carries it on as far on the screen as the pointer.
        var corner = new Vector3(min.X + 1f, parked.Y, max.Z - 1f);
        Steering.PressPad(game, Seen(corner));
        game.Run(0.35);
        Assert.True(tube.IsWorking);
        Assert.Equal(corner.X, tube.Transform.LocalPosition.X, 2);
        Assert.Equal(corner.Z, tube.Transform.LocalPosition.Z, 2);
        var from = Seen(corner);
        game.Pointer.MoveTo(from.X + 40f, from.Y - 25f);
        game.Step();
        game.Step();
        var moved = Seen(tube.Transform.LocalPosition) - from;
        Assert.Equal(40f, moved.X, 1);
        Assert.Equal(-25f, moved.Y, 1);
    }

    [Fact]
    public void A_cube_under_the_mouth_before_it_became_a_target_is_taken_once_it_is_one()
    {
        using var game = Steering.Playing(Steering.Solid(16, 16));
        game.Run(1.2);
        var tube = game.Get<TubeController>();
        var level = game.Get<LevelGenerator>();
        // Working over the cubes before any colour is chosen; the lifted cubes are already in reach.
        Steering.PressPad(game, new Vector2(540, 100));
        game.Run(0.35);
        Assert.True(tube.IsWorking);
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(0.6);
        Assert.True(level.BlowedCubes >= 4, $"{level.BlowedCubes} cubes taken under the mouth");
    }

    [Fact]
    public void The_hose_turns_see_through_while_it_covers_a_target_and_comes_back_when_it_does_not()
    {
        using var game = Steering.Playing(Steering.Solid(16, 16));
        game.Run(1.2);
        var look = game.Get<TubeController>().GameObject.Require<HoseLook>();
        Assert.Equal(1f, look.HoseOpacity);
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(0.5);
        // From the camera, the hose rises over the quarter's far rows: cubes of the colour lie behind it.
        Assert.Equal(HoseLook.SeeThroughAlpha, look.HoseOpacity, 3);
        var body = game.Engine.Find("Hose")!.Require<MeshRenderer>().Material;
        Assert.True(body.Color.A < 0.5f);
        // With every target gone there is nothing to see through to.
        while (game.Get<LevelGenerator>().CubesLeft(QuarterState.LeftBottom, 0) > 0)
            game.SuckOneTarget();
        game.Run(0.4);
        Assert.Equal(1f, game.Engine.Find("Hose")!.Require<MeshRenderer>().Material.Color.A);
    }

    [Fact]
    public void The_locator_shows_the_last_few_targets_or_all_after_five_idle_seconds_and_points_to_one_outside_the_view()
    {
        using var game = Steering.Playing(Steering.Solid(16, 16));
        var locator = game.Get<TargetLocator>();
        var level = game.Get<LevelGenerator>();
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1);
        Assert.False(locator.IsLocating);
        game.Run(TargetLocator.IdleSeconds - 1 - 0.1);
        Assert.False(locator.IsLocating);
        game.Run(0.2);
        Assert.True(locator.IsLocating);
        var cube = level.CubeAt(15, 0)!;
        float largest = 0f;
        var collider = cube.Require<SphereCollider>();
        for (int i = 0; i < 40; i++)
        {
            game.Step();
            largest = MathF.Max(largest, cube.Transform.LocalScale.X);
            // It looks larger, but the tube reaches it no sooner.
            Assert.Equal(BoardScene.CubeRadius, collider.WorldRadius, 4);
        }
        Assert.True(largest > 0.94f * (1f + TargetLocator.PulseGrowth * 0.8f), $"largest {largest}");

        // A cube taken: not idle any more, and 63 left is not few; the cubes are back to their size.
        game.SuckOneTarget();
        game.Step();
        Assert.False(locator.IsLocating);
        Assert.Equal(0.94f, cube.Transform.LocalScale.X, 5);
        Assert.Equal(0.5f, collider.Radius, 5);

        while (level.CubesLeft(QuarterState.LeftBottom, 0) > TargetLocator.FewTargets + 1)
            game.SuckOneTarget();
        game.Step();
        Assert.False(locator.IsLocating);
        game.SuckOneTarget();
        game.Step();
        Assert.True(locator.IsLocating);
        Assert.Equal(0, locator.ArrowsShown);

        // One of the last three far off to the left of the view: an arrow at the view's left edge points at it.
        GameObject? last = null;
        for (int r = 8; r < 16 && last is null; r++)
        {
            for (int c = 0; c < 8 && last is null; c++)
            {
                if (level.CubeAt(r, c) is { } g && g.Tag == LevelGenerator.TargetTag && !g.Require<BoardCube>().Sucked)
                    last = g;
            }
        }
        last!.Transform.LocalPosition = last.Transform.LocalPosition with { X = -60f };
        game.Step();
        Assert.Equal(1, locator.ArrowsShown);
        var arrow = game.Engine.Find("Locator Arrow 0")!;
        Assert.True(arrow.ActiveSelf);
        Assert.True(arrow.Transform.LocalPosition.X < -400f, $"arrow at {arrow.Transform.LocalPosition}");
        Assert.Same(Art.Arrow(4), arrow.Require<UIImage>().Sprite);
        Assert.False(game.Engine.Find("Locator Arrow 1")!.ActiveSelf);
    }
}

/// <summary>Boards and moves the steering tests share.</summary>
internal static class Steering
{
    /// <summary>A board of one colour with no holes.</summary>
    public static Texture Solid(int w, int h)
    {
        var rows = new string[h];
        for (int r = 0; r < h; r++)
            rows[r] = new string('0', w);
        return Fixtures.FromArt($"solid-{w}x{h}", rows);
    }

    /// <summary>A level of <paramref name="map"/> started past its menu, on a screen of <paramref name="screen"/> pixels (1080 × 1920 unless given).</summary>
    public static TestGame Playing(Texture map, Vector2? screen = null)
    {
        var game = TestGame.Start(Fixtures.Levels(map), startup: false, level: 1,
            options: new GameSceneOptions { AcceptAnyPicture = true });
        if (screen is { } s)
        {
            var fixedScreen = (FixedScreen)game.Engine.Pointer.Screen;
            fixedScreen.Width = (int)s.X;
            fixedScreen.Height = (int)s.Y;
        }
        game.Step();
        game.Call(() => game.Get<GameManager>().StartGame());
        return game;
    }

    public static void PressPad(TestGame game, Vector2 at)
    {
        game.Pointer.MoveTo(at.X, at.Y);
        game.Pointer.Press();
        game.Step();
        Assert.True(game.Get<UIControlScript>().MovePanelHeld);
    }
}
