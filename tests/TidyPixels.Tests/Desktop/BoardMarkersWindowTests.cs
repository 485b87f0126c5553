using TidyPixels.Desktop;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The 64 x 64 level played by the built-in player to a frame where a colour is chosen (its targets
/// lifted and marked, cubes flying up the tube), drawn twice: with the markers as flat rings and the
/// cubes drawn on their own with only the faces towards the eye, and with every one of them whole. The
/// picture must be the same but for the markers' inner walls (under a pixel high), for far fewer triangles.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class BoardMarkersWindowTests
{
    private readonly ITestOutputHelper _output;

    public BoardMarkersWindowTests(ITestOutputHelper output) => _output = output;

    // At 1080 x 1920 the markers are 8 to 24 pixels across (the ring three segments across); at 540 x 960
    // most are under 8 (the flat band).
    [WindowTheory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void Markers_and_lifted_cubes_look_the_same_drawn_with_only_what_shows(int width, int height)
    {
        var (light, lightTriangles) = Frame(width, height, onlyWhatShows: true);
        var (whole, wholeTriangles) = Frame(width, height, onlyWhatShows: false);

        int differing = 0, far = 0;
        for (int i = 0; i < light.Rgba.Length; i += 4)
        {
            int most = 0;
            for (int c = 0; c < 3; c++)
                most = Math.Max(most, Math.Abs(light.Rgba[i + c] - whole.Rgba[i + c]));
            if (most > 2)
                differing++;
            if (most > 40)
                far++;
        }
        _output.WriteLine($"{width}x{height}: triangles {lightTriangles} against {wholeTriangles}; pixels off by more than 2 levels {differing}, by more than 40 {far}");
        // Hundreds of markers and lifted cubes are out, each some 10 to 45 triangles lighter.
        Assert.True(wholeTriangles - lightTriangles > 5_000, $"{lightTriangles} triangles against {wholeTriangles}");
        int pixels = width * height;
        Assert.True(differing < pixels / 10_000, $"{differing} pixels differ by more than 2 levels");
        Assert.True(far < pixels / 40_000, $"{far} pixels differ by more than 40 levels");
    }

    private static (RenderedImage Image, int Triangles) Frame(int width, int height, bool onlyWhatShows)
    {
        // The most triangles are drawn late in the timed frames, with the markers of a chosen colour out.
        const int Read = DrawBenchmark.StartFrame + 200;
        RenderedImage? image = null;
        int frame = 0;
        var (_, timing) = DrawBenchmark.Measure(Fixtures.ContentFolder, DrawBenchmark.BigLevel, BoardDrawing.Merged, seed: 1, width, height,
            DrawBenchmark.StartFrame, DrawBenchmark.TimedFrames, w => w with
            {
                MeshDrawing = m => new SceneMeshes(m, onlyWhatShows),
                ReadFrameWhen = _ => ++frame == Read + 1,
                FrameRead = (_, img) => image = img,
            });
        Assert.NotNull(image);
        return (image, timing.MaxTriangles);
    }
}
