using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// Icons are drawn from the interface atlas's cells, copied in as they first show: drawn large and
/// drawn a sixteenth of their size (from the atlas's smallest level), in the very frame they are
/// copied in, each shows its own colour and nothing of its neighbours or of the glyphs.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class InterfaceAtlasWindowTests
{
    private static readonly Color[] Colours = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.2f, 0.3f, 0.9f)];

    /// <summary>Canvas sizes to draw each icon at: in a 540 x 960 window, 128, 24 and 8 pixels.</summary>
    private static readonly float[] Sizes = [256f, 48f, 16f];

    [WindowTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void An_icon_shows_its_own_colour_at_every_size_from_the_frame_it_is_copied_in(int frames)
    {
        var result = DesktopHost.RenderFramesToImage(
            new DesktopOptions { Width = 540, Height = 960, RememberWindowSize = false },
            new EngineServices(),
            e => e.Scenes.Register("Icons", Build), "Icons", frames);

        var image = result.Image!;
        var wrong = new List<string>();
        for (int i = 0; i < Colours.Length; i++)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                var (x, y) = FramePixels.CanvasPixel(Centre(i, s), 540, 960);
                var (r, g, b, _) = image.At(x, y);
                var want = Colours[i];
                if (Math.Abs(r - want.R * 255) > 12 || Math.Abs(g - want.G * 255) > 12 || Math.Abs(b - want.B * 255) > 12)
                    wrong.Add($"icon {i} at {Sizes[s] / 2} px: ({r}, {g}, {b})");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    private static Vector2 Centre(int icon, int size) => new((icon - 1) * 300f, 400f - size * 300f);

    private static void Build(Engine e)
    {
        var canvas = e.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Colours.Length; i++)
        {
            var c = Colours[i];
            var rgba = new byte[128 * 128 * 4];
            for (int p = 0; p < rgba.Length; p += 4)
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
            var sprite = new Sprite(new Texture("icon " + i, 128, 128, rgba));
            for (int s = 0; s < Sizes.Length; s++)
            {
                var obj = e.Create($"Icon {i} {s}", canvas.Transform);
                obj.Transform.Position = new Vector3(Centre(i, s), 0f);
                var image = obj.AddComponent<UIImage>();
                image.Sprite = sprite;
                image.Size = new Vector2(Sizes[s], Sizes[s]);
            }
        }
    }
}
