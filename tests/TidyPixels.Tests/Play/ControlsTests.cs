/*
 * Drives the on-screen pads with a simulated pointer on a built level and checks what reaches the
 * game: swipe signals, the tilt of the finish plate and the visibility of the move pad. For the
 * swipe and rotate pads the pad is switched on first, then the pointer is pressed, given a frame,
 * and moved, because distances count from where the press began.
 */
using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class ControlsTests
{
    private static TestGame Level()
    {
        var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(16, 16)), startup: false, level: 1);
        game.Step();
        return game;
    }

    /// <summary>
    /// Exactly 200 pixels gives nothing and 201 counts. y grows upwards, so top wants a positive dy
    /// and down a negative one. The three frames held after the move give the three signals.
    /// </summary>
    [Theory]
    [InlineData(UIControlScript.SwipesTypes.right, 200f, 0f, 0)]
    [InlineData(UIControlScript.SwipesTypes.right, 201f, 0f, 3)]
    [InlineData(UIControlScript.SwipesTypes.left, 201f, 0f, 0)]
    [InlineData(UIControlScript.SwipesTypes.top, 0f, 250f, 3)]
    [InlineData(UIControlScript.SwipesTypes.down, 0f, -201f, 3)]
    [InlineData(UIControlScript.SwipesTypes.down, 0f, 201f, 0)]
    public void A_swipe_signals_every_frame_it_is_held_past_200_pixels_in_the_awaited_direction(
        UIControlScript.SwipesTypes type, float dx, float dy, int signals)
    {
        using var game = Level();
        game.Call(() => game.Get<UIControlScript>().ChangeSwipePanel(true, type));
        game.Pointer.MoveTo(540, 960);
        game.Pointer.Press();
        game.Step();
        game.Pointer.MoveTo(540 + dx, 960 + dy);
        game.Step();
        game.Step();
        game.Step();
        Assert.Equal(signals, game.Get<GameManager>().SwipeSignals);
    }

    [Fact]
    public void The_rotate_pad_tilts_the_finish_plate_a_degree_per_percent_of_the_screen_and_at_most_30()
    {
        using var game = Level();
        game.Call(() => game.Get<UIControlScript>().ChangeRotatePanel(true));
        var plate = game.Engine.Find("Finish Plate")!;
        var idle = plate.Require<Animator>();
        game.Pointer.MoveTo(540, 960);
        game.Pointer.Press();
        game.Step();
        // The idle animation is off while the plate is held and comes back on release.
        Assert.False(idle.Enabled);

        // 19.2 pixels a unit on a 1920 screen: 45 units right and 10 down.
        game.Pointer.MoveTo(540 + 45 * 19.2f, 960 - 10 * 19.2f);
        game.Step();
        var e = plate.Transform.EulerAngles;
        // 45 units right are capped to a z of -30, which reads as 330; 10 units down give an x of
        // -10, which reads as 350.
        Assert.Equal(330f, e.Z, 2);
        Assert.Equal(350f, e.X, 2);

        // 576 / 19.2 = 30 units up from the press point, just at the limit.
        game.Pointer.MoveTo(540 + 100, 960 + 576);
        game.Step();
        e = plate.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 2);
        game.Pointer.Release();
        game.Step();
        Assert.True(idle.Enabled);
    }

    [Fact]
    public void The_move_pad_is_hidden_until_play_starts_and_after_the_finish()
    {
        using var game = Level();
        var pad = game.Get<UIControlScript>().MovePanel;
        Assert.False(pad.ActiveSelf);
        game.Call(() => game.Get<GameManager>().StartGame());
        Assert.True(pad.ActiveSelf);
        game.Call(() => game.Get<GameManager>().Finish());
        Assert.False(pad.ActiveSelf);
    }
}
