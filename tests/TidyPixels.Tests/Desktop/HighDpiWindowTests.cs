using System.Diagnostics;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A 200 % screen, made by telling the X server's clients 192 dpi (Xft.dpi, which the window layer
/// reads as the content scale): the window takes twice the pixels each way and draws the same picture
/// in them, sharp, not the 100 % frame blown up nor its interface scaled twice.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class HighDpiWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [WindowFact]
    public void At_200_percent_the_window_has_twice_the_pixels_and_shows_the_same_frame()
    {
        var normal = Frame("normal", dpi: null);
        var high = Frame("high", dpi: 192);

        Assert.Equal((normal.Width * 2, normal.Height * 2), (high.Width, high.Height));
        // Each 2 x 2 block of the sharp frame averages to the pixel of the normal one, but for the edges
        // that are drawn finer: a frame scaled twice, or drawn small in a corner, is off nearly everywhere.
        int off = 0;
        for (int y = 0; y < normal.Height; y++)
        {
            for (int x = 0; x < normal.Width; x++)
            {
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < 2; dy++)
                    {
                        for (int dx = 0; dx < 2; dx++)
                            sum += high.Rgba[(((y * 2) + dy) * high.Width + (x * 2) + dx) * 4 + c];
                    }
                    worst = Math.Max(worst, Math.Abs(sum / 4 - normal.Rgba[(y * normal.Width + x) * 4 + c]));
                }
                if (worst > 48)
                    off++;
            }
        }
        double share = (double)off / (normal.Width * normal.Height);
        Assert.True(share < 0.02, $"{share:P1} of the 200 % frame's pixels are not those of the 100 % frame");
    }

    /// <summary>The built program's frame 30, with the X resources saying <paramref name="dpi"/> (none: the server's default).</summary>
    private Texture Frame(string name, int? dpi)
    {
        string before = BuiltProgram.Tool("xrdb", "", "-query");
        try
        {
            if (dpi is int d)
                BuiltProgram.Tool("xrdb", $"Xft.dpi: {d}\n", "-merge");
            string shot = _folder.File(name + ".png");
            var info = BuiltProgram.Start("--data-dir", _folder.File(name), "--seed", "1", "--screenshot", shot, "--frames", "30");
            using var game = Process.Start(info)!;
            string error = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(120_000) && game.ExitCode == 0, $"{name}: exit {game.ExitCode}; {error}");
            return ImageLoader.LoadPng(shot);
        }
        finally
        {
            // The display is shared with the other window tests: its resources go back as they were.
            if (before.Length == 0)
                BuiltProgram.Tool("xrdb", "", "-remove");
            else
                BuiltProgram.Tool("xrdb", before + "\n", "-load");
        }
    }

    public void Dispose() => _folder.Dispose();
}
