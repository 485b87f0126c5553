using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>Looks bought in the shop over a level in progress, read in the pixels of a real window before and after.</summary>
[Collection(RaylibCollection.Name)]
public sealed class LookWindowTests
{
    private static readonly Look Coral = Looks.Of(LookKind.Tube, 2)!;
    private static readonly Look Oak = Looks.Of(LookKind.Board, 3)!;

    /// <summary>A colour's hue as drawn, whatever the light: its channels over their largest.</summary>
    private static Vector3 Hue(float r, float g, float b)
    {
        float top = MathF.Max(1e-3f, MathF.Max(r, MathF.Max(g, b)));
        return new Vector3(r, g, b) / top;
    }

    private static Vector3 Hue((byte R, byte G, byte B, byte A) p) => Hue(p.R, p.G, p.B);

    private static Vector3 Hue(Color c) => Hue(c.R, c.G, c.B);

    /// <summary>Whether the pixel's hue is nearer <paramref name="want"/>'s than <paramref name="other"/>'s.</summary>
    private static bool Nearer((byte R, byte G, byte B, byte A) p, Color want, Color other) =>
        Vector3.Distance(Hue(p), Hue(want)) < Vector3.Distance(Hue(p), Hue(other));

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void A_tube_and_a_board_bought_from_the_pause_panel_are_drawn_at_once_on_the_hose_the_plate_and_the_sky(int width, int height)
    {
        var frames = new List<(string When, (byte R, byte G, byte B, byte A) Hose, (byte R, byte G, byte B, byte A) Plate, (byte R, byte G, byte B, byte A) Sky)>();
        int stage = 0;
        long readAt = -1, now = 0;
        string log = "";

        void Script(Engine e)
        {
            long f = now = e.Clock.Frame;
            switch (stage)
            {
                case 0 when f == 5:
                    e.Store.SetInt(SaveKeys.Money, 10000);
                    e.Managers.Get<GameManager>().StartGame();
                    stage = 1;
                    readAt = f + 150;
                    break;
                case 2:
                    // The pause panel's SHOP over the level; the tube and the board bought there, then back to play.
                    var pause = e.Managers.Get<PausePanel>();
                    pause.Open();
                    pause.ShopClick();
                    var shop = e.Managers.Get<ShopScreen>();
                    foreach (var look in new[] { Coral, Oak })
                    {
                        shop.Select(look);
                        shop.ActionClick();
                    }
                    log = string.Join("; ", ((CapturedLog)e.Log).Lines.Where(l => l.Contains(" look", StringComparison.Ordinal)));
                    shop.BackClick();
                    pause.Close();
                    stage = 3;
                    readAt = f + 30;
                    break;
            }
        }

        PosedWindow.Run(width, height, Steering.Solid(16, 16), 600, Script, () => readAt >= 0 && now >= readAt && stage is 1 or 3, (e, image) =>
        {
            var model = e.Find("Tube Model")!.Transform;
            var frame = e.Find("Frame")!.Transform;
            // The neck, just above the nozzle; the frame's rim round the board, on the near side below the first quarter.
            var hose = FramePixels.Project(e, model.TransformPoint(new Vector3(0f, 0.9f, 0f)), image.Height);
            var plate = FramePixels.Project(e, frame.TransformPoint(new Vector3(-0.2f, 0.5f, -0.486f)), image.Height);
            frames.Add((stage == 1 ? "before" : "after", image.At(hose.X, hose.Y), image.At(plate.X, plate.Y), image.At(4, image.Height / 2)));
            stage++;
            readAt = -1;
        }, () => stage >= 4);

        Assert.True(frames.Count == 2, $"{frames.Count} frames read; {log}");
        var (before, after) = (frames[0], frames[1]);
        var sky = Looks.Starter(LookKind.Tube).Tube!.Body;
        var cloud = Looks.Starter(LookKind.Board).Board!;
        string seen = $"before {before}, after {after}; {log}";
        Assert.True(Nearer(before.Hose, sky, Coral.Tube!.Body) && Nearer(after.Hose, Coral.Tube.Body, sky), "hose: " + seen);
        Assert.True(Nearer(before.Plate, cloud.Plate, Oak.Board!.Plate) && Nearer(after.Plate, Oak.Board.Plate, cloud.Plate), "plate: " + seen);
        Assert.True(Nearer(before.Sky, cloud.Sky, Oak.Board.Sky) && Nearer(after.Sky, Oak.Board.Sky, cloud.Sky), "sky: " + seen);
    }
}
