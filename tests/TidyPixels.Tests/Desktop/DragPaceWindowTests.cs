/*
 * Plays a scripted drag in the real game and measures from the drawn pictures how far the nozzle
 * moved. Measure runs a level with a ScriptedPointer: its BeforeStep callback walks through
 * numbered phases that start the game, press the pad, drag and ask for a picture, while FrameRead
 * stores that picture with the nozzle's projected position. Track then looks for the first
 * picture's nozzle patch in the two later ones. The callbacks share the phase, step counter,
 * capture flag and shot number as captured locals, so the phases have to run in order. The test
 * compares the offsets found on a 16-cube and a 64-cube board.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A drag on the move pad, in a real 540 x 960 window, carries the mouth about as far on the screen as
/// the finger went, on a small board and on a big one: found in the drawn frames by where the nozzle
/// seen before the drag shows after it.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class DragPaceWindowTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Drag = 100f;

    /// <summary>How far the nozzle went on the screen for a drag of <see cref="Drag"/> pixels right and one up (pixels, y up).</summary>
    private (Vector2 Right, Vector2 Up) Measure(int levelNumber)
    {
        using var data = new TempFolder();
        var finger = new ScriptedPointer();
        // Phases 0 to 6 each wait for their condition and then call Next; reaching 7 ends the run
        // through QuitWhen.
        int phase = 0;
        int since = 0;
        Vector2 press = default;
        var frames = new Dictionary<int, (RenderedImage Image, Vector2 Mouth, float Radius)>();
        bool capture = false;
        int shot = 0;
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                Pointer = finger,
                BeforeStep = e =>
                {
                    // A picture request lasts only until the next step, so a phase that wants one
                    // sets the flag again after this reset.
                    capture = false;
                    // Counted before the switch, so the first step a phase sees after Next has
                    // since at 1, not 0.
                    since++;
                    void Next()
                    {
                        phase++;
                        since = 0;
                    }
                    switch (phase)
                    {
                        case 0:
                            // Both conditions must hold: the level is built and more than 30 steps
                            // have gone by since the run began.
                            if (e.Managers.Find<LevelGenerator>() is { IsBuilt: true } && since > 30)
                            {
                                CurrentEngine.Within(e, () => GameManager.Instance.StartGame());
                                Next();
                            }
                            break;
                        case 1 when since > 100:
                            // On the pad's face: the drag steers from where the mouth stands.
                            var face = e.Managers.Get<UIControlScript>().MovePadFace;
                            press = Canvas.CanvasToScreen(face.CanvasCenter, e.Pointer.ScreenSize);
                            finger.Position = press;
                            finger.Press();
                            Next();
                            break;
                        case 2 when since == 40:
                            // The reference picture is taken with the finger already down but not
                            // yet moved, so the press itself is not measured as movement.
                            capture = true;
                            shot = 0;
                            Next();
                            break;
                        case 3 when since <= 5:
                            // Five equal moves of 20 pixels: 20, 40, 60, 80, then 100 to the right
                            // of the press.
                            finger.Position = press + new Vector2(Drag * since / 5f, 0f);
                            if (since == 5)
                                Next();
                            break;
                        case 4 when since == 10:
                            capture = true;
                            shot = 1;
                            Next();
                            break;
                        case 5 when since <= 5:
                            // The finger stays down and slides from 100 right to 100 up; at since
                            // 2 it is at (60, 40). It ends straight above the press, so the third
                            // picture can be compared with the first, not the second.
                            finger.Position = press + new Vector2(Drag * (5 - since) / 5f, Drag * since / 5f);
                            if (since == 5)
                                Next();
                            break;
                        case 6 when since == 10:
                            capture = true;
                            shot = 2;
                            Next();
                            break;
                    }
                },
                ReadFrameWhen = _ => capture,
                FrameRead = (e, image) =>
                {
                    var tube = e.Managers.Get<TubeController>();
                    var camera = e.MainCamera!;
                    var screen = e.Pointer.ScreenSize;
                    var mouth = camera.WorldToScreen(tube.Transform.Position, screen)!.Value;
                    // A point 0.75 of the tube's scale along the camera's right, projected like
                    // the mouth, gives the nozzle's half width in pixels at its present depth.
                    var side = camera.WorldToScreen(tube.Transform.Position + camera.Transform.Right * (0.75f * tube.TubeScale.X), screen)!.Value;
                    frames[shot] = (image, mouth, Vector2.Distance(mouth, side));
                },
                QuitWhen = _ => phase >= 7,
            },
            new EngineServices { Log = new CapturedLog(), Resources = new FileResources(Fixtures.ContentFolder), Random = new SeededRandom(1) },
            e => GameSetup.Register(e, new GameSceneOptions { Level = levelNumber }), StartupScene.Name, frames: 2000);
        // A script cut off by the 2000-frame limit leaves fewer pictures and fails here, before
        // any of them is looked up.
        Assert.Equal(3, frames.Count);
        var (before, mouthBefore, radius) = frames[0];
        var right = Track(before, mouthBefore, radius, frames[1].Image);
        var up = Track(before, mouthBefore, radius, frames[2].Image);
        output.WriteLine($"level {levelNumber}: nozzle {radius:0} px wide each side; right drag moved it {right}, up drag {up} " +
                         $"(the engine sees {frames[1].Mouth - mouthBefore} and {frames[2].Mouth - mouthBefore})");
        return (right, up);
    }

    /// <summary>
    /// Where the patch round the nozzle in <paramref name="before"/> shows best in <paramref name="after"/>,
    /// as an offset in pixels (y up): the least summed colour difference within 220 pixels.
    /// </summary>
    private static Vector2 Track(RenderedImage before, Vector2 mouth, float radius, RenderedImage after)
    {
        // The patch reaches 80% of the nozzle's half width but at least 6 pixels: a radius of 20
        // gives 16, hence 17 x 17 samples at every second pixel.
        int half = Math.Max(6, (int)(radius * 0.8f));
        // Image rows count downwards while the mouth's y counts upwards, hence the flip. The patch
        // is centred half/2 above the mouth: with y 300 and half 16 the row is 960 - 300 - 8 =
        // 652.
        int cx = (int)MathF.Round(mouth.X), cy = Height - (int)MathF.Round(mouth.Y) - half / 2;
        long best = long.MaxValue;
        var found = Vector2.Zero;
        for (int dy = -220; dy <= 220; dy += 1)
        {
            for (int dx = -220; dx <= 220; dx += 1)
            {
                // The drags run along one axis, so only a cross of offsets is searched: up to 220
                // pixels along one axis while the other stays within 40.
                if (Math.Abs(dx) > 40 && Math.Abs(dy) > 40)
                    continue;
                long sum = 0;
                // Sums only grow, so an offset that has already reached the best sum cannot win
                // and its remaining rows are skipped.
                for (int y = -half; y <= half && sum < best; y += 2)
                {
                    for (int x = -half; x <= half; x += 2)
                    {
                        int ax = cx + x, ay = cy + y, bx = ax + dx, by = ay + dy;
                        if (ax < 0 || ay < 0 || ax >= Width || ay >= Height || bx < 0 || by < 0 || bx >= Width || by >= Height)
                        {
                            // A sample outside either picture costs the largest possible
                            // difference, 765, so an offset cannot win by sliding the patch off
                            // the frame.
                            sum += 3 * 255;
                            continue;
                        }
                        var a = before.At(ax, ay);
                        var b = after.At(bx, by);
                        sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    }
                }
                if (sum < best)
                {
                    best = sum;
                    // dy counts rows downwards; negating it gives the y-up offset that the callers
                    // compare with the drag.
                    found = new Vector2(dx, -dy);
                }
            }
        }
        return found;
    }

    [WindowFact]
    public void A_100_pixel_drag_on_the_pad_carries_the_mouth_about_as_far_on_a_small_board_and_a_big_one()
    {
        // Level 1 is 16 cubes a side, level 98 64.
        var small = Measure(1);
        var big = Measure(98);
        // Only movement along the drag's own direction is judged; sideways drift and the engine's
        // own figures are just printed.
        foreach (var (name, moved) in new[] { ("16, right", small.Right.X), ("16, up", small.Up.Y), ("64, right", big.Right.X), ("64, up", big.Up.Y) })
            Assert.True(moved is >= 70f and <= 140f, $"{name}: the mouth moved {moved} px on the screen for a {Drag} px drag");
        // The bound is one-sided: if the small board's mouth moves 110 pixels, the big one's must
        // move at least 77, and moving farther is limited only by the 140 above.
        Assert.True(big.Right.X >= 0.7f * small.Right.X, $"64: {big.Right.X} px against 16: {small.Right.X} px");
        Assert.True(big.Up.Y >= 0.7f * small.Up.Y, $"64: {big.Up.Y} px against 16: {small.Up.Y} px");
    }
}
