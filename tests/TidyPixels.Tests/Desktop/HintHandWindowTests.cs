using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class HintHandWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // The hand's skin, fully shown; nothing else on a level's first screen has that colour.
    private static bool IsSkin((byte R, byte G, byte B, byte A) p) => p.R >= 245 && p.G is >= 205 and <= 232 && p.B is >= 170 and <= 205;

    [WindowFact]
    public void A_first_runs_hand_is_drawn_moving_to_the_palette_and_then_across_the_pad()
    {
        // A first run: play starts by itself with "Choose color"; four seconds in the palette picks a
        // colour and "Clear the picture" follows. Every fourth frame is read back.
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        var seen = new List<(long Frame, int Pixels, Vector2 Centre, EducationType? Gesture)>();
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                ReadFrameWhen = e => e.Clock.Frame % 4 == 0,
                FrameRead = (e, image) =>
                {
                    int n = 0;
                    var sum = Vector2.Zero;
                    for (int y = 0; y < Height; y++)
                    {
                        for (int x = 0; x < Width; x++)
                        {
                            if (IsSkin(image.At(x, y)))
                            {
                                n++;
                                sum += new Vector2(x, y);
                            }
                        }
                    }
                    var gesture = e.Managers.Find<Tutorial>()?.ShownGesture;
                    seen.Add((e.Clock.Frame, n, n > 0 ? sum / n : Vector2.Zero, gesture));
                },
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: 400);

        string all = string.Join("; ", seen.Where(s => s.Pixels > 0).Select(s => $"{s.Frame}: {s.Pixels} px at {s.Centre.X:0},{s.Centre.Y:0} ({s.Gesture})"));
        // Drawn in more than one place, and for the gesture its hint asks for: down onto the palette, then across the pad.
        var tap = seen.Where(s => s.Gesture == EducationType.TapOnMixer && s.Pixels >= 150).ToList();
        var drag = seen.Where(s => s.Gesture == EducationType.Swiping && s.Pixels >= 150).ToList();
        Assert.True(tap.Count >= 8 && drag.Count >= 8, all);
        Assert.True(tap.Max(s => s.Centre.Y) - tap.Min(s => s.Centre.Y) >= 40f, "the tapping hand does not move down: " + all);
        Assert.True(drag.Max(s => s.Centre.X) - drag.Min(s => s.Centre.X) >= 150f, "the dragging hand does not cross the pad: " + all);
        // The tap comes down from just above the palette's card; the move pad lies below the card.
        var (_, aboveCard) = FramePixels.CanvasPixel(new Vector2(0f, SceneLook.PaletteTop + 120f), Width, Height);
        var (_, padTop) = FramePixels.CanvasPixel(new Vector2(0f, SceneLook.MovePadTop), Width, Height);
        Assert.True(tap.All(s => s.Centre.Y >= aboveCard && s.Centre.Y <= padTop), "the tapping hand strays from the palette: " + all);
        Assert.True(drag.All(s => s.Centre.Y >= padTop), "the dragging hand strays off the pad: " + all);
    }
}
