using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Cli;

public class ShortcutTests
{
    [Fact]
    public void Keys_start_the_level_pick_colours_and_steer_the_tube_as_a_finger_would()
    {
        var store = new MemoryStore();
        store.SetInt("Level", 2);
        store.SetInt("FTUE", 1);
        using var game = TestGame.Start(store: store);
        var shortcuts = new GameShortcuts(game.Pointer);
        var keys = new DesktopKeys();
        void Frame()
        {
            shortcuts.OnKeys(game.Engine, keys);
            game.Step();
            keys.ConfirmPressed = false;
            keys.DigitPressed = 0;
        }

        game.Run(1.2);
        keys.ConfirmPressed = true;
        Frame();
        Assert.True(game.Get<GameManager>().IsGame);

        game.Run(1.2);
        keys.DigitPressed = 2;
        Frame();
        Assert.Equal(1, game.Get<UI>().ActiveColorButton);

        // Holding a direction presses the move pad and drags; letting go lifts the finger.
        var tube = game.Get<TubeController>();
        keys.MoveHeld = new Vector2(1f, 0f);
        for (int i = 0; i < 30; i++)
            Frame();
        Assert.True(game.Get<UIControlScript>().MovePanelHeld);
        Assert.True(tube.IsWorking);
        Assert.True(tube.ActivePoint.Transform.LocalPosition.X > tube.BorderPoint.X + 1f);
        keys.MoveHeld = Vector2.Zero;
        Frame();
        Frame();
        Assert.False(game.Get<UIControlScript>().MovePanelHeld);
        Assert.False(tube.IsWorking);
    }
}
