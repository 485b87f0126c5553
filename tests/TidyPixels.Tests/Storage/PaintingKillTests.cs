using System.Diagnostics;
using TidyPixels.Game;
using TidyPixels.Platform;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Storage;

/// <summary>
/// Kills a process painting and saving a stroke at a time, at random moments: the picture left behind
/// always loads whole and holds the last saved stroke or the one being saved.
/// </summary>
public class PaintingKillTests(ITestOutputHelper output)
{
    private const int Kills = 20;

    [Fact]
    public void A_painting_killed_mid_save_is_the_old_picture_or_the_new_one()
    {
        using var folder = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int inFlight = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var run = StoreKillTests.KillerRun.Start(StoreKillTests.KillerRun.Dll, "--paint", folder.Path);
            Assert.True(run.FirstSave.Wait(TimeSpan.FromSeconds(20)), $"no save within 20 s; stderr: {run.Error}");
            Thread.Sleep(random.Next(0, 41));
            run.Kill();

            // Each run paints a new picture: the newest one is this run's.
            var picture = Gallery.Open(folder.Path, NullLog.Instance, TextWriter.Null).Pictures()[^1];
            var png = ImageLoader.LoadPng(picture.Path);
            int strokes = Strokes(png);
            string context = $"kill {kill} (seed {seed}): last saved {run.LastCommitted}, file holds {strokes}";
            Assert.True(strokes == run.LastCommitted || strokes == run.LastCommitted + 1, context);
            Assert.Equal("", run.Error);
            if (strokes != run.LastCommitted)
                inFlight++;
        }
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; {inFlight} came after the rename but before the report; seed {seed}");
    }

    // The child paints cell n - 1 (row by row) in colour 1 at stroke n, then colour 2 over a full canvas, and so on.
    private static int Strokes(Texture png)
    {
        int strokes = 0;
        for (int i = 0; i < png.Width * png.Height; i++)
        {
            if (png.Rgba[i * 4 + 3] == 0)
                continue;
            int colour = png.Rgba[i * 4 + 2];
            strokes = Math.Max(strokes, (colour - 1) * png.Width * png.Height + i + 1);
        }
        return strokes;
    }
}
