using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A puff is a cloud of soft round blobs: bright at their middles and fading to nothing at their rims,
/// never the squares they are drawn on.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class SoftParticleWindowTests
{
    private const int Width = 540, Height = 960;
    private static readonly Color Night = new(0.05f, 0.05f, 0.1f);

    [WindowFact]
    public void A_puff_fades_smoothly_from_its_bright_middle_to_the_background()
    {
        var result = DesktopHost.RenderFramesToImage(
            new DesktopOptions { Width = Width, Height = Height, RememberWindowSize = false },
            new EngineServices(),
            e => e.Scenes.Register("Puff", Build), "Puff", 2);
        var image = result.Image!;

        int Light(int x, int y)
        {
            var (r, g, b, _) = image.At(x, y);
            return r + g + b;
        }
        var (bx, by, brightest) = (0, 0, 0);
        for (int y = 0; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                if (Light(x, y) > brightest)
                    (bx, by, brightest) = (x, y, Light(x, y));
            }
        }
        int background = Light(2, 2);
        Assert.True(brightest - background > 400, $"the puff's middle is {brightest} against a background of {background}");
        // Across the row through its brightest pixel the light falls off a little at a time: a blob drawn
        // as a square without its fade would jump from the background to its full light at the edge.
        int steepest = 0;
        for (int x = 1; x < Width; x++)
            steepest = Math.Max(steepest, Math.Abs(Light(x, by) - Light(x - 1, by)));
        Assert.True(steepest < 60, $"the light jumps by {steepest} between two pixels of row {by}");
        Assert.Equal(background, Light(2, by));
        Assert.Equal(background, Light(Width - 3, by));
    }

    private static void Build(Engine e)
    {
        var camera = e.Create("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Background = Night;
        var puff = e.Create("Puff").AddComponent<ParticleEffect>();
        puff.Look = ParticleLook.Puff;
        puff.Color = Color.White;
        puff.Duration = 1000f;
        puff.Size = 4f;
        puff.Play();
    }
}
