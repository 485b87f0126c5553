using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>
/// The start menu's view of the board, played headless at the window shapes a player uses: the board and
/// the plate's frame stand above START and inside the window, never under the button.
/// </summary>
public class StartViewTests
{
    [Theory]
    [InlineData(540, 960, 4)]
    [InlineData(1280, 720, 4)]
    [InlineData(800, 600, 4)]
    [InlineData(1920, 1080, 98)]
    [InlineData(1280, 720, 98)]
    [InlineData(1000, 960, 4)]
    public void The_board_and_its_plate_stand_above_START(int width, int height, int level)
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, level);
        store.SetInt(SaveKeys.LevelsCount, SaveKeys.ShippedLevels);
        store.SetInt(SaveKeys.Ftue, 1);
        using var game = TestGame.Start(store: store, screen: new FixedScreen(width, height));
        game.RunUntil(() => game.Find<UI>()?.StartMenuShown == true, 10, "start menu");
        // The camera has come to rest at the start view.
        game.Run(2);

        var screen = game.Engine.Pointer.ScreenSize;
        UIElement start = game.Get<UI>().StartButton;
        var half = start.Size * start.Transform.LossyScale.X / 2f;
        float startTop = Canvas.CanvasToScreen(start.CanvasCenter + half, screen).Y;
        var board = game.Get<LevelGenerator>();
        var camera = game.Engine.MainCamera!;
        float lowest = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            // The plate's frame (1.06 times the board, just under the cubes) and the cubes' tops.
            var corner = new Vector3((k & 1) == 0 ? -0.53f * board.Width : 0.53f * board.Width, (k & 4) == 0 ? -0.52f : 0.5f,
                (k & 2) == 0 ? -0.53f * board.Height : 0.53f * board.Height);
            var p = camera.WorldToScreen(corner, screen)!.Value;
            Assert.InRange(p.X, 0f, screen.X);
            Assert.InRange(p.Y, 0f, screen.Y);
            lowest = MathF.Min(lowest, p.Y);
        }
        Assert.True(lowest > startTop, $"the plate reaches down to {lowest:0} px, START's top is at {startTop:0} px (from the foot)");
    }
}
