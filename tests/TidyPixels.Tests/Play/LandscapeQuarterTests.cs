using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>
/// A whole level played in landscape windows: the tube and what it carries stay in the middle column,
/// between the side columns' panels (drawn over the scene), and the hose keeps its length over the far rows.
/// </summary>
public sealed class LandscapeQuarterTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(800, 600)]
    public void The_tube_waits_for_the_glide_comes_in_down_the_middle_column_and_keeps_its_length_over_the_far_rows(int width, int height)
    {
        var screen = new Vector2(width, height);
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(20, 20, 3)), startup: false, level: 1, screen: new FixedScreen(width, height));
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true }, 1, "level built");
        var level = game.Get<LevelGenerator>();
        var tube = game.Get<TubeController>();
        var hose = tube.GameObject.Require<HoseLook>();
        var cameras = game.Get<CameraControl>();
        var camera = game.Engine.MainCamera!;
        var model = game.Engine.Find("Tube Model")!.Transform;
        // The hose as drawn, mouth to top, as a share of the screen's height.
        float Drawn() => camera.WorldToScreen(model.TransformPoint(new Vector3(0f, hose.ShownHoseTop, 0f)), screen) is { } top
            && camera.WorldToScreen(model.TransformPoint(Vector3.Zero), screen) is { } mouth ? (top.Y - mouth.Y) / height : 0f;
        // The side columns as the layout makes them, in pixels from the left.
        float column = ScreenLayout.ColumnWidth * Canvas.ScaleFor(screen);
        bool UnderAColumn(Vector3 world) => camera.WorldToScreen(world, screen) is { } p
            && p.Y >= 0f && p.Y <= height && p.X >= 0f && p.X <= width && (p.X < column || p.X > width - column);

        // The hose's length over the quarter's two nearest and two farthest rows, and how many frames were seen there.
        float nearTop = float.MaxValue, farTop = float.MaxValue;
        int nearFrames = 0, farFrames = 0, glideFrames = 0, carriedSeen = 0;
        game.AutoPlayUntil(() =>
        {
            var q = level.CurrentState;
            if (game.Get<GameManager>().IsFinished || (int)q > (int)QuarterState.RightBottom || !game.Get<GameManager>().IsGame)
                return game.Get<GameManager>().IsFinished;
            var station = cameras.Station(GameManager.StationOf(q)).Transform;
            bool gliding = Vector3.Distance(camera.Transform.Position, station.Position) > 0.01f;
            if (gliding || !tube.IsWorking)
            {
                glideFrames += gliding ? 1 : 0;
                Assert.False(gliding && tube.IsWorking, $"{q}: the tube works while the camera glides to the quarter");
                Assert.False(UnderAColumn(tube.Transform.Position), $"{q}: the tube comes in under a side column, at {camera.WorldToScreen(tube.Transform.Position, screen)}");
                foreach (var cube in level.TakenStillOn())
                {
                    carriedSeen++;
                    Assert.False(UnderAColumn(cube.Transform.Position), $"{q}: a carried cube passes under a side column, at {camera.WorldToScreen(cube.Transform.Position, screen)}");
                }
            }
            else if (tube.IsReadyToBlow)
            {
                var (min, max) = level.QuarterReach();
                float z = tube.ActivePoint.Transform.LocalPosition.Z;
                if (z >= max.Z - 1.5f)
                {
                    farTop = MathF.Min(farTop, Drawn());
                    farFrames++;
                }
                else if (z <= min.Z + 1.5f)
                {
                    nearTop = MathF.Min(nearTop, Drawn());
                    nearFrames++;
                }
            }
            return false;
        }, 400, "the finish");
        Assert.True(glideFrames > 100 && carriedSeen > 0 && nearFrames > 0 && farFrames > 0,
            $"seen: {glideFrames} gliding frames, {carriedSeen} carried cubes, {nearFrames} near and {farFrames} far working frames");
        // Seen from further off, the hose over the far rows may stand as long as over the near ones, or longer.
        Assert.True(farTop >= nearTop - 0.01f, $"the hose is cut to {farTop:0.00} over the far rows, {nearTop:0.00} over the near ones");
    }
}
