using SkiaSharp;

namespace TidyPixels.IconMaker;

/// <summary>
/// The icon: a small board of coloured cubes on the game's sky, one cube lifted and on its way up the
/// vacuum tube. Drawn on a 1024-unit square and scaled to each size.
/// </summary>
internal static class Icon
{
    private const float Units = 1024f;

    // The finished picture of the little board, row by row from the back: a quarter per colour.
    private static readonly SKColor[,] Board =
    {
        { Red, Red, Yellow, Yellow },
        { Red, Red, Yellow, Yellow },
        { Green, Green, Blue, Blue },
        { Green, Green, Blue, Blue },
    };

    private static SKColor Red => new(0xE5, 0x4B, 0x3C);
    private static SKColor Yellow => new(0xF6, 0xC3, 0x2F);
    private static SKColor Green => new(0x4C, 0xB8, 0x5A);
    private static SKColor Blue => new(0x3D, 0x8B, 0xE0);
    private static SKColor Gray => new(0xB8, 0xBC, 0xC4);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as PNG bytes.</summary>
    public static byte[] RenderPng(int size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / Units);
        Draw(canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Draw(SKCanvas canvas)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        // The sky of the game's camera, a little lighter towards the top.
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 984),
                   [new SKColor(0xE4, 0xEE, 0xF8), new SKColor(0xC9, 0xDE, 0xF2)], SKShaderTileMode.Clamp))
        {
            fill.Shader = sky;
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(40, 40, 984, 984), 200), fill);
            fill.Shader = null;
        }

        const float a = 104f; // half the width of a cube's top
        const float b = 60f; // half the height of a cube's top
        const float u = 120f; // the height of a cube's side
        const float cx = 512f;
        const float cy = 470f;

        // Back to front, so nearer cubes cover farther ones. Cell (1, 2) is gray: not yet cleared;
        // cell (1, 1) has risen and is being sucked up.
        for (int depth = 0; depth <= 6; depth++)
        {
            for (int row = 0; row < 4; row++)
            {
                int column = depth - row;
                if (column < 0 || column > 3 || (row == 1 && column == 1))
                    continue;
                var colour = row == 1 && column == 2 ? Gray : Board[row, column];
                Cube(canvas, fill, cx + (column - row) * a, cy + (column + row) * b, a, b, u, colour);
            }
        }

        // The lifted cube, smaller, just under the tube's mouth.
        float tubeX = cx;
        float mouthY = cy - 170f;
        Cube(canvas, fill, tubeX, mouthY + 100f, a * 0.62f, b * 0.62f, u * 0.62f, Red);
        Tube(canvas, fill, tubeX, mouthY);
    }

    /// <summary>An upright cube seen from above a corner: its top face centred at (x, y).</summary>
    private static void Cube(SKCanvas canvas, SKPaint fill, float x, float y, float a, float b, float u, SKColor colour)
    {
        var n = new SKPoint(x, y - b);
        var e = new SKPoint(x + a, y);
        var s = new SKPoint(x, y + b);
        var w = new SKPoint(x - a, y);
        var down = new SKPoint(0, u);
        Face(canvas, fill, Shade(colour, 1.12f), n, e, s, w);
        Face(canvas, fill, Shade(colour, 0.86f), w, s, s + down, w + down);
        Face(canvas, fill, Shade(colour, 0.66f), s, e, e + down, s + down);
    }

    /// <summary>The vacuum tube coming down from the top edge, its open mouth at (x, mouthY).</summary>
    private static void Tube(SKCanvas canvas, SKPaint fill, float x, float mouthY)
    {
        const float half = 84f;
        using (var metal = SKShader.CreateLinearGradient(new SKPoint(x - half, 0), new SKPoint(x + half, 0),
                   [new SKColor(0x6E, 0x74, 0x80), new SKColor(0xE8, 0xEB, 0xF0), new SKColor(0x8A, 0x90, 0x9C), new SKColor(0x55, 0x5A, 0x66)],
                   [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp))
        {
            fill.Shader = metal;
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(new SKRect(40, 40, 984, 984), 200), antialias: true);
            canvas.DrawRect(new SKRect(x - half, 0, x + half, mouthY), fill);
            // A wider collar at the mouth.
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(x - half - 18, mouthY - 70, x + half + 18, mouthY + 6), 16), fill);
            canvas.Restore();
            fill.Shader = null;
        }
        fill.Color = new SKColor(0x2B, 0x2F, 0x38);
        canvas.DrawOval(new SKRect(x - half - 10, mouthY - 18, x + half + 10, mouthY + 22), fill);
    }

    private static void Face(SKCanvas canvas, SKPaint fill, SKColor colour, params SKPoint[] corners)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(corners[0]);
        for (int i = 1; i < corners.Length; i++)
            builder.LineTo(corners[i]);
        builder.Close();
        using var path = builder.Detach();
        fill.Color = colour;
        canvas.DrawPath(path, fill);
    }

    private static SKColor Shade(SKColor c, float k) =>
        new((byte)Math.Min(255, c.Red * k), (byte)Math.Min(255, c.Green * k), (byte)Math.Min(255, c.Blue * k));
}
