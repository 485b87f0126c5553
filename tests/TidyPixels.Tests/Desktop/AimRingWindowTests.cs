using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>The aim ring in a real window, over the lightest gray a quarter shows and over the darkest.</summary>
[Collection(RaylibCollection.Name)]
public sealed class AimRingWindowTests
{
    private readonly ITestOutputHelper _output;

    public AimRingWindowTests(ITestOutputHelper output) => _output = output;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_ring_stands_out_three_to_one_on_the_lightest_and_the_darkest_cube_top(int sw, int sh)
    {
        // Two colours in every quarter, in blocks four columns wide: the lightest gray and the darkest.
        var rows = new string[16];
        for (int r = 0; r < 16; r++)
            rows[r] = string.Concat(Enumerable.Range(0, 16).Select(c => c % 8 < 4 ? '0' : '1'));
        var readings = new List<(float Top, float Edge, float Band)>();
        int frame = 0;
        PosedWindow.Run(sw, sh, Fixtures.FromArt("two-blocks", rows), 400, e =>
        {
            frame++;
            // The colour is picked at 1.5 s and the other at 3 s; each time the lifted tube is held
            // over the middle of the colour's risen cubes.
            if (frame == 90 || frame == 180)
                e.Managers.Get<UI>().ClickOnColorButton(frame == 90 ? 0 : 1);
            if (frame > 90 && MiddleOfTargets(e) is { } middle)
            {
                var tube = e.Managers.Get<TubeController>().Transform;
                tube.LocalPosition = new Vector3(middle.X, tube.LocalPosition.Y, middle.Z);
            }
        }, () => frame == 170 || frame == 260, (e, image) => readings.Add(Read(e, image)), () => readings.Count == 2);
        Assert.Equal(2, readings.Count);
        string all = string.Join("; ", readings.Select(r =>
            $"cube top {r.Top:0.000}: edge {r.Edge:0.000} ({Contrast(r.Top, r.Edge):0.0}:1), rim {r.Band:0.000} ({Contrast(r.Top, r.Band):0.0}:1)"));
        _output.WriteLine(all);
        // One reading over a light gray, one over a dark one.
        Assert.True(readings.Max(r => r.Top) > 0.6f && readings.Min(r => r.Top) < 0.08f, all);
        foreach (var r in readings)
            Assert.True(MathF.Max(Contrast(r.Top, r.Edge), Contrast(r.Top, r.Band)) >= 3f, all);
    }

    private static Vector3? MiddleOfTargets(Engine e)
    {
        var level = e.Managers.Get<LevelGenerator>();
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var info in level.Targets)
        {
            sum += info.GameObject.Transform.LocalPosition;
            n++;
        }
        return n == 0 ? null : sum / n;
    }

    /// <summary>
    /// The relative luminance, each a median, of the risen cubes' tops beyond the ring, of the ring's
    /// dark edge and of its light rim, read where the engine puts them.
    /// </summary>
    private static (float Top, float Edge, float Band) Read(Engine e, RenderedImage image)
    {
        var aim = e.Find("Aim")!.Transform;
        var centre = aim.Position;
        float radius = aim.LocalScale.X / 2f;
        var tops = new List<float>();
        foreach (var info in e.Managers.Get<LevelGenerator>().Targets)
        {
            var at = info.GameObject.Transform.Position;
            if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(centre.X, centre.Z)) > 1.4f * radius)
                tops.Add(Luminance(image, FramePixels.Project(e, at + new Vector3(0f, 0.47f, 0f), image.Height)));
        }
        // The rim's light band spans 0.6 to 1 of the radius, the dark edge 1 to 1.1.
        var edge = new List<float>();
        var band = new List<float>();
        for (int i = 0; i < 48; i++)
        {
            float a = MathF.Tau * i / 48f;
            var round = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            band.Add(Luminance(image, FramePixels.Project(e, centre + round * 0.8f, image.Height)));
            edge.Add(Luminance(image, FramePixels.Project(e, centre + round * 1.05f, image.Height)));
        }
        return (Median(tops), Median(edge), Median(band));
    }

    private static float Median(List<float> values)
    {
        Assert.NotEmpty(values);
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The relative luminance (0..1) of a drawn pixel, from its sRGB values.</summary>
    private static float Luminance(RenderedImage image, (int X, int Y) p)
    {
        var (r, g, b, _) = image.At(p.X, p.Y);
        static float Linear(byte v)
        {
            float c = v / 255f;
            return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Linear(r) + 0.7152f * Linear(g) + 0.0722f * Linear(b);
    }

    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
}
