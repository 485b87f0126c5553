using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>The hints' hand: it taps the palette while "Choose color" shows, drags on the pad while "Clear the picture" shows, and goes with them.</summary>
public sealed class HintHandTests
{
    private static (Vector2 Min, Vector2 Max) Box(UIElement e)
    {
        var half = e.CanvasSize * 0.5f;
        return (e.CanvasCenter - half, e.CanvasCenter + half);
    }

    private static bool Inside((Vector2 Min, Vector2 Max) box, Vector2 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y;

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(3, 540, 960)]
    [InlineData(10, 540, 960)]
    [InlineData(3, 1280, 720)]
    [InlineData(10, 1280, 720)]
    public void The_hand_glides_to_the_first_swatch_and_taps_it_then_drags_across_the_pad_and_goes_when_the_tube_works(int colours, int width, int height)
    {
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(16, 16, colours)), startup: false, level: 1,
            screen: new FixedScreen(width, height));
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true }, 1, "level built");
        var tutorial = game.Get<Tutorial>();
        var ui = game.Get<UI>();
        var hand = game.Engine.Find("Hint Hand")!.Require<UIImage>();
        var mouthHand = game.Engine.Find("Finger Hint")!;
        // The hand waits for the palette to slide in and come to rest.
        game.RunUntil(() => hand.GameObject.ActiveSelf, 3, "the colour hint's hand");
        Assert.Equal(EducationType.TapOnMixer, tutorial.ShownGesture);

        // One whole tap, frame by frame.
        var swatch = ui.Swatches[0];
        // The fingertip in each frame it is seen (the hand starts over, unseen, between gestures).
        var tips = new List<Vector2?>();
        bool tapped = false;
        for (int f = 0; f < Tutorial.TapCycle * 60; f++)
        {
            game.Step();
            Assert.True(hand.GameObject.ActiveInHierarchy, $"frame {f}: the hand went while the hint shows");
            tips.Add(hand.Color.A > 0f ? tutorial.Fingertip - swatch.CanvasCenter : null);
            if (tutorial.Pressing)
                tapped |= Inside(Box(swatch), tutorial.Fingertip);
            if (hand.Color.A <= 0f)
                continue;
            foreach (var counter in ui.ColorButtonCounters)
            {
                if (counter.GameObject.ActiveInHierarchy)
                    Assert.False(Overlap(Box(hand), Box(counter)), $"frame {f}: the hand at {hand.CanvasCenter} covers a count at {counter.CanvasCenter}");
            }
        }
        Assert.True(tapped, "the hand never pressed the first swatch");
        AssertGlides(tips, swatch.CanvasSize.Y * 1.5f, "the tap");

        // A colour picked, the hand drags on the pad instead.
        game.Tap(ui.ColorButtons[0].Require<UIButton>());
        Assert.Equal(EducationType.Swiping, tutorial.ShownGesture);
        var pad = game.Engine.Find("Move Pad Look")!.Require<UIImage>();
        tips.Clear();
        int pressedFrames = 0;
        for (int f = 0; f < Tutorial.DragCycle * 60; f++)
        {
            game.Step();
            Assert.True(hand.GameObject.ActiveInHierarchy, $"frame {f}: the hand went while the swipe hint shows");
            Assert.True(Inside(Box(pad), tutorial.Fingertip), $"frame {f}: the fingertip at {tutorial.Fingertip} is off the pad {Box(pad)}");
            tips.Add(hand.Color.A > 0f ? tutorial.Fingertip : null);
            pressedFrames += tutorial.Pressing ? 1 : 0;
        }
        Assert.InRange(pressedFrames, 30, 100);
        Assert.True(tips.Max(t => t?.X) - tips.Min(t => t?.X) >= 0.4f * pad.CanvasSize.X, "the drag spans less than 40 % of the pad");
        AssertGlides(tips, 0.4f * pad.CanvasSize.X, "the drag");

        // Once the tube works the swipe hint goes, and the hand with it, for the rest of the level.
        game.AutoPlayUntil(() => game.Get<TubeController>().IsWorking, 10, "tube working");
        game.Run(0.1);
        Assert.False(hand.GameObject.ActiveSelf);
        Assert.Null(tutorial.ShownGesture);
        game.Tap(ui.ColorButtons[1].Require<UIButton>());
        game.Run(1);
        Assert.False(hand.GameObject.ActiveSelf);
        // The hand by the tube's mouth never shows.
        Assert.False(mouthHand.ActiveSelf);
    }

    /// <summary>The hand, where seen, travels at least <paramref name="distance"/> and never jumps.</summary>
    private static void AssertGlides(List<Vector2?> tips, float distance, string what)
    {
        float path = 0f, longest = 0f;
        for (int i = 1; i < tips.Count; i++)
        {
            if (tips[i] is not { } now || tips[i - 1] is not { } before)
                continue;
            float step = Vector2.Distance(now, before);
            path += step;
            longest = MathF.Max(longest, step);
        }
        Assert.True(path >= distance, $"{what}: the hand travels {path:0} canvas units, less than {distance:0}");
        // A smooth ease over half a second moves at most 1.5 times its mean pace; a jump moves all at once.
        Assert.True(longest <= 0.1f * path, $"{what}: one frame moves the hand {longest:0} of its {path:0} canvas units");
    }
}
