using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The game's small pictures, drawn in code: smileys, the toggles' icons, the finger hint, the coin.
/// Shapes are filled with soft edges, so they stay clean when the interface scales them.
/// </summary>
public static class Art
{
    /// <summary>
    /// The shapes use fixed coordinates for a 128-pixel square with its centre at (64, 64).
    /// Changing this number alone moves the canvas edge but does not scale the drawings.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// Paints the pictures the game's scenes draw (kept once painted), so that a worker thread can do it
    /// while the window opens and the first scene finds them ready; safe beside the scenes asking for them.
    /// </summary>
    public static void PaintAll()
    {
        foreach (var face in Enum.GetValues<SmileyFace>())
            Smiley(face);
        foreach (var shape in Enum.GetValues<ConfettiShape>())
            ConfettiPiece(shape);
        for (int i = 0; i < BoardLayout.MaxColoursPerQuarter; i++)
            ColourSymbol(i);
        for (int octant = 0; octant < 8; octant++)
            Arrow(octant);
        foreach (bool on in (ReadOnlySpan<bool>)[true, false])
        {
            SoundIcon(on);
            VibrateIcon(on);
            ColourAidIcon(on);
            Finger(on);
        }
        PointingFinger();
        GalleryIcon();
        Coin();
        FinishLight();
    }

    public static Sprite Smiley(SmileyFace face) => Draw($"smiley-{face}", c =>
    {
        var yellow = new Color(1f, 0.82f, 0.2f);
        var dark = new Color(0.35f, 0.2f, 0.05f);
        c.Circle(64, 64, 60, new Color(0.93f, 0.6f, 0.1f));
        c.Circle(64, 64, 55, yellow);
        switch (face)
        {
            case SmileyFace.Grin:
                c.Circle(44, 78, 8, dark);
                c.Circle(84, 78, 8, dark);
                // With y up, 200° to 340° runs through 270°, the bottom of the circle, so the arc
                // is a smile: its ends lie near y = 50 and its lowest point at y = 30.
                c.Arc(64, 60, 30, 200f, 340f, 6, dark);
                break;
            case SmileyFace.Wink:
                c.Circle(44, 78, 8, dark);
                c.Line(74, 78, 94, 78, 5, dark);
                c.Arc(64, 62, 28, 205f, 335f, 6, dark);
                break;
            case SmileyFace.Star:
                Star(c, 44, 78, 13, new Color(0.95f, 0.3f, 0.2f));
                Star(c, 84, 78, 13, new Color(0.95f, 0.3f, 0.2f));
                c.Arc(64, 58, 26, 200f, 340f, 6, dark);
                break;
            case SmileyFace.Love:
                Heart(c, 44, 78, 12, new Color(0.9f, 0.15f, 0.3f));
                Heart(c, 84, 78, 12, new Color(0.9f, 0.15f, 0.3f));
                c.Arc(64, 60, 28, 200f, 340f, 6, dark);
                break;
        }
    });

    public static Sprite SoundIcon(bool on) => Draw(on ? "sound-on" : "sound-off", c =>
    {
        Badge(c, on);
        var white = Color.White;
        c.Rect(34, 52, 50, 76, white);
        c.Triangle(new Vector2(48, 64), new Vector2(72, 94), new Vector2(72, 34), white);
        // The triangle starts as a point at x = 48, so this box gives the cone a 28-pixel neck.
        // The triangle grows taller than the box from about x = 59 and flares out beyond it.
        c.Rect(48, 50, 72, 78, white);
        if (on)
        {
            c.Arc(70, 64, 18, -50f, 50f, 5, white);
            c.Arc(70, 64, 30, -50f, 50f, 5, white);
        }
        else
        {
            c.Line(80, 50, 100, 78, 6, white);
            c.Line(80, 78, 100, 50, 6, white);
        }
    });

    public static Sprite VibrateIcon(bool on) => Draw(on ? "vibrate-on" : "vibrate-off", c =>
    {
        Badge(c, on);
        var white = Color.White;
        c.RoundRect(50, 32, 78, 96, 6, white);
        // Painted over the white body, this leaves a border of 5 pixels at the sides, 8 below and
        // 10 above.
        c.RoundRect(55, 40, 73, 86, 3, on ? new Color(0.2f, 0.65f, 0.35f) : new Color(0.6f, 0.6f, 0.62f));
        if (on)
        {
            c.Line(38, 50, 38, 78, 5, white);
            c.Line(90, 50, 90, 78, 5, white);
            c.Line(28, 56, 28, 72, 5, white);
            c.Line(100, 56, 100, 72, 5, white);
        }
        else
        {
            c.Line(32, 36, 96, 92, 7, new Color(0.85f, 0.25f, 0.2f));
        }
    });

    /// <summary>The hand pointing up, its fingertip at (52, 115): it drags on the move pad.</summary>
    public static Sprite Finger(bool pressed) => Draw(pressed ? "finger-on" : "finger-off", c => Hand(c, pressed, sideways: false));

    /// <summary>
    /// The hand pointing to the right, the fist on the left, its fingertip at (115, 52): it points at
    /// a swatch from beside it, so it never covers the counts under the swatches.
    /// </summary>
    public static Sprite PointingFinger() => Draw("pointing", c => Hand(c, pressed: false, sideways: true));

    /// <summary>The hand pointing up, or the same hand mirrored about the diagonal to point right; pressed, a ring round the fingertip.</summary>
    private static void Hand(Canvas2D c, bool pressed, bool sideways)
    {
        var skin = new Color(1f, 0.86f, 0.74f);
        var edge = new Color(0.55f, 0.38f, 0.3f);
        Vector2 At(float x, float y) => sideways ? new Vector2(y, x) : new Vector2(x, y);
        var tip = At(52, 100);
        var knuckle = At(52, 50);
        var fistLow = At(40, 8);
        var fistHigh = At(100, 62);
        var inset = new Vector2(3f, 3f);
        if (pressed)
        {
            c.Ring(tip.X, tip.Y, 22, 4, new Color(1f, 1f, 1f, 0.9f));
        }
        c.Capsule(tip.X, tip.Y, knuckle.X, knuckle.Y, 15, edge);
        c.Capsule(tip.X, tip.Y, knuckle.X, knuckle.Y, 12, skin);
        c.RoundRect(fistLow.X, fistLow.Y, fistHigh.X, fistHigh.Y, 20, edge);
        c.RoundRect(fistLow.X + inset.X, fistLow.Y + inset.Y, fistHigh.X - inset.X, fistHigh.Y - inset.Y, 17, skin);
    }

    /// <summary>The gallery button's icon: a framed picture of a hill under the sun.</summary>
    public static Sprite GalleryIcon() => Draw("gallery", c =>
    {
        c.Rect(10, 18, 118, 110, SceneLook.Ink);
        c.Rect(20, 28, 108, 100, SceneLook.Sky);
        c.Circle(84, 78, 12, SceneLook.Accent);
        c.Triangle(new Vector2(20, 28), new Vector2(56, 76), new Vector2(92, 28), new Color(0.36f, 0.7f, 0.42f));
        c.Triangle(new Vector2(60, 28), new Vector2(84, 58), new Vector2(108, 28), new Color(0.28f, 0.58f, 0.36f));
    });

    public static Sprite Coin() => Draw("coin", c =>
    {
        c.Circle(64, 64, 58, new Color(0.85f, 0.55f, 0.05f));
        c.Circle(64, 64, 50, new Color(1f, 0.78f, 0.15f));
        c.Ring(64, 64, 40, 4, new Color(0.92f, 0.62f, 0.08f));
        c.Rect(58, 36, 70, 92, new Color(0.92f, 0.62f, 0.08f));
    });

    /// <summary>The finish screen's light behind the reward: a soft white glow with faint rays, tinted by the reveal's look.</summary>
    public static Sprite FinishLight() => Draw("finish-light", c => c.Fill(Color.White, (x, y) =>
    {
        float dx = x - 64f, dy = y - 64f;
        float r = MathF.Sqrt(dx * dx + dy * dy) / 63f;
        if (r >= 1f)
            return -1f;
        float ray = 0.5f + 0.5f * MathF.Cos(12f * MathF.Atan2(dy, dx));
        float glow = (1f - r) * (1f - r) * (0.55f + 0.45f * ray * ray);
        // Fill reads the distance as cover: from −0.5 (none) to 0.5 (full).
        return glow - 0.5f;
    }));

    /// <summary>How many distinct colour-aid symbols there are: one per colour a quarter may hold.</summary>
    public const int ColourSymbolCount = 10;

    /// <summary>
    /// The colour aid's symbol for colour <paramref name="index"/> of a quarter: a dark shape with a
    /// white rim, so it reads on the lightest and the darkest gray alike.
    /// </summary>
    public static Sprite ColourSymbol(int index) => Draw("colour-symbol-" + index, c =>
    {
        // The white pass, 9 pixels larger, must come first or it would hide the dark shape. Index
        // 12 shows the same shape as 2 but is cached as a sprite of its own.
        SymbolShape(c, index % ColourSymbolCount, 9f, Color.White);
        SymbolShape(c, index % ColourSymbolCount, 0f, SceneLook.Ink);
    });

    /// <summary>The start menu's colour-aid toggle: three of the symbols on the switch's badge.</summary>
    public static Sprite ColourAidIcon(bool on) => Draw(on ? "colour-aid-on" : "colour-aid-off", c =>
    {
        Badge(c, on);
        var white = Color.White;
        c.Circle(40, 82, 15, white);
        c.Triangle(new Vector2(88, 98), new Vector2(70, 66), new Vector2(106, 66), white);
        c.Rect(50, 28, 78, 56, white);
        if (!on)
            c.Line(30, 36, 98, 94, 7, new Color(0.85f, 0.25f, 0.2f));
    });

    // The ten shapes, centred in the 128-pixel square, grown by `grow` pixels all round (the rim).
    private static void SymbolShape(Canvas2D c, int shape, float grow, Color color)
    {
        // A tip moved outwards by g shifts its sides by less than g, so pointed shapes scale g by
        // more than 1. Strokes add 2 * g because their width counts both sides: 22 becomes 40 when
        // g is 9.
        float g = grow;
        switch (shape)
        {
            case 0:
                c.Circle(64, 64, 30 + g, color);
                break;
            case 1:
                c.RoundRect(36 - g, 36 - g, 92 + g, 92 + g, 4 + g, color);
                break;
            case 2:
                c.Triangle(new Vector2(64, 98 + g * 1.6f), new Vector2(28 - g * 1.5f, 34 - g), new Vector2(100 + g * 1.5f, 34 - g), color);
                break;
            case 3:
                // Two triangles joined along y = 64 make a diamond. The pixel centres beside the
                // join lie half a pixel from it, which Fill counts as full cover, so no seam
                // shows.
                c.Triangle(new Vector2(64, 102 + g * 1.4f), new Vector2(26 - g * 1.4f, 64), new Vector2(102 + g * 1.4f, 64), color);
                c.Triangle(new Vector2(64, 26 - g * 1.4f), new Vector2(102 + g * 1.4f, 64), new Vector2(26 - g * 1.4f, 64), color);
                break;
            case 4:
                c.Line(64, 28, 64, 100, 22 + 2 * g, color);
                c.Line(28, 64, 100, 64, 22 + 2 * g, color);
                break;
            case 5:
                c.Line(36, 36, 92, 92, 20 + 2 * g, color);
                c.Line(36, 92, 92, 36, 20 + 2 * g, color);
                break;
            case 6:
                Star(c, 64, 62, 40 + g * 1.8f, color);
                break;
            case 7:
                Heart(c, 64, 60, 38 + g * 1.3f, color);
                break;
            case 8:
                // The band widens both ways, so the rim also appears inside the hole: with g = 9
                // it covers radii 14 to 46 instead of 23 to 37.
                c.Ring(64, 64, 30, 14 + 2 * g, color);
                break;
            // Takes shape 9, and also a negative index, whose remainder in C# is zero or negative.
            default:
                c.Line(28, 64, 100, 64, 24 + 2 * g, color);
                break;
        }
    }

    /// <summary>A soft round blob, for swatches and markers.</summary>
    public static Sprite Disc(string name) => Draw(name, c => c.Circle(64, 64, 60, Color.White));

    /// <summary>
    /// A round badge with an arrow pointing <paramref name="octant"/> × 45° anticlockwise from the right:
    /// the locator's pointer to a target outside the view.
    /// </summary>
    public static Sprite Arrow(int octant) => Draw("arrow-" + octant, c =>
    {
        // Octant 2 gives 90° and the direction (0, 1), which is up because y grows upwards. The
        // tip then lies at (64, 104) and the head's base corners at (34, 66) and (94, 66).
        float a = octant * MathF.PI / 4f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-dir.Y, dir.X);
        var mid = new Vector2(64f, 64f);
        c.Circle(64, 64, 60, new Color(1f, 1f, 1f, 0.95f));
        c.Circle(64, 64, 54, SceneLook.Accent);
        var tip = mid + dir * 40f;
        var back = mid + dir * 2f;
        c.Triangle(tip, back + across * 30f, back - across * 30f, Color.White);
        var tail = mid - dir * 34f;
        c.Line(tail.X, tail.Y, back.X, back.Y, 18f, Color.White);
    });

    /// <summary>A white piece of confetti of <paramref name="shape"/>, tinted where it is shown (the shop's preview and tiles).</summary>
    public static Sprite ConfettiPiece(ConfettiShape shape) => Draw("confetti-" + shape, c =>
    {
        switch (shape)
        {
            case ConfettiShape.Disc:
                c.Circle(64, 64, 40, Color.White);
                break;
            case ConfettiShape.Star:
                Star(c, 64, 60, 56, Color.White);
                break;
            case ConfettiShape.Streamer:
                c.Line(14, 44, 114, 84, 16, Color.White);
                break;
            case ConfettiShape.Diamond:
                c.Triangle(new Vector2(64, 8), new Vector2(30, 64), new Vector2(98, 64), Color.White);
                c.Triangle(new Vector2(30, 64), new Vector2(64, 120), new Vector2(98, 64), Color.White);
                break;
            default:
                c.Rect(22, 38, 106, 90, Color.White);
                break;
        }
    });

    /// <summary>
    /// The caller's name is used as the cache key as it stands, in the same cache as all other
    /// pictures. A name already taken, for example by Disc, returns that earlier picture and paints
    /// nothing.
    /// </summary>
    public static Sprite RingSprite(string name) => Draw(name, c => c.Ring(64, 64, 58, 8, Color.White));

    /// <summary>
    /// Must be the first call of an icon, since its opaque circles cover what lies beneath. Both
    /// circles reach y = 124 at the top, but the lighter one ends 8 pixels higher at the bottom,
    /// leaving a darker crescent there.
    /// </summary>
    private static void Badge(Canvas2D c, bool on)
    {
        c.Circle(64, 64, 60, on ? new Color(0.18f, 0.55f, 0.3f) : new Color(0.45f, 0.45f, 0.5f));
        c.Circle(64, 68, 56, on ? new Color(0.3f, 0.75f, 0.42f) : new Color(0.62f, 0.62f, 0.66f));
    }

    private static void Star(Canvas2D c, float x, float y, float r, Color color)
    {
        // Ten points 36° apart, starting straight up, alternate between the full radius for tips
        // and 0.45 of it for notches. The outline is not convex, so it is filled as a fan of
        // triangles around the centre; the modulo joins the last point to the first.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
        }
        for (int i = 0; i < 10; i++)
            c.Triangle(new Vector2(x, y), pts[i], pts[(i + 1) % 10], color);
    }

    private static void Heart(Canvas2D c, float x, float y, float r, Color color)
    {
        // Two circles form the lobes and the triangle runs from just above the centre down to the
        // tip at y - r.
        c.Circle(x - r * 0.5f, y + r * 0.25f, r * 0.58f, color);
        c.Circle(x + r * 0.5f, y + r * 0.25f, r * 0.58f, color);
        c.Triangle(new Vector2(x - r * 1.05f, y + r * 0.05f), new Vector2(x + r * 1.05f, y + r * 0.05f), new Vector2(x, y - r), color);
    }

    /// <summary>
    /// Entries are kept for the life of the process, so each distinct name holds on to one texture.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Cache = new();

    // Pictures never change, so each is drawn once per process and shared by every scene.
    private static Sprite Draw(string name, Action<Canvas2D> paint) => Cache.GetOrAdd(name, _ =>
    {
        // Two threads that ask for a new name together may both paint it, but GetOrAdd stores one
        // sprite and gives that one to both. A callback must therefore be harmless to repeat.
        var canvas = new Canvas2D(Size, Size);
        paint(canvas);
        return new Sprite(new Texture(name, Size, Size, canvas.ToTopDownRgba()));
    });
}

/// <summary>
/// Smiley puts the member's name into the cache key and picks eyes and mouth by it; a member
/// without a case there gets a blank yellow face.
/// </summary>
public enum SmileyFace
{
    Grin,
    Wink,
    Star,
    Love,
}

/// <summary>A small RGBA drawing surface with y up, painted shape by shape with soft edges.</summary>
public sealed class Canvas2D
{
    /// <summary>
    /// Pixels row by row with row 0 at the bottom, as red, green, blue and alpha. Colour is not
    /// multiplied by alpha, and a new canvas is fully transparent.
    /// </summary>
    private readonly Vector4[] _px;

    public Canvas2D(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public void Circle(float cx, float cy, float r, Color color) =>
        Fill(color, (x, y) => r - Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)));

    /// <summary>
    /// The radius marks the middle of the band: radius 58 with thickness 8 paints from 54 to 62.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color color) =>
        Fill(color, (x, y) => thickness / 2 - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r));

    public void Rect(float x0, float y0, float x1, float y1, Color color) => RoundRect(x0, y0, x1, y1, 0, color);

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        // The half-size is reduced by the radius, and the distance below adds it back, which
        // rounds the corners. For (40, 8) to (100, 62) with radius 20, h is (10, 7); the edge
        // point (100, 35) is 20 outside that core, so its result is 20 - 20 = 0. Keep the radius
        // within half the shorter side so that h does not go negative.
        var h = new Vector2((x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius);
        Fill(color, (x, y) =>
        {
            var d = Vector2.Abs(new Vector2(x, y) - c) - h;
            float outside = Vector2.Max(d, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
            return radius - (outside + inside);
        });
    }

    /// <summary>
    /// The round ends reach half the width past each end point: a line from x = 28 to 100 with
    /// width 24 covers 16 to 112.
    /// </summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color color) => Capsule(x0, y0, x1, y1, width / 2, color);

    public void Capsule(float x0, float y0, float x1, float y1, float r, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        Fill(color, (x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            // Finds the nearest point on the segment, held between its ends. The zero-length test
            // avoids 0 / 0 and turns the shape into a circle.
            float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return r - Vector2.Distance(p, a + ab * t);
        });
    }

    /// <summary>An arc of a circle, angles in degrees counter-clockwise from +x.</summary>
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width, Color color)
    {
        // The arc is 24 short lines whose round ends overlap and close the joints. Each one is a
        // separate Fill over the canvas, so a translucent colour would build up where they
        // overlap.
        int steps = 24;
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / steps) * MathF.PI / 180f;
            Line(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1), width, color);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Signed distance of s from the line through p and q, positive on the left of the
        // direction p to q. The two points must differ, or there is no normal to scale.
        float Edge(Vector2 p, Vector2 q, Vector2 s)
        {
            var e = q - p;
            var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
            return Vector2.Dot(s - p, n);
        }
        // Lets callers list the corners in either direction: a clockwise triangle gives a negative
        // distance here, and the sign flips all three sides so that inside stays positive.
        float sign = Edge(a, b, c) >= 0 ? 1f : -1f;
        Fill(color, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Min(sign * Edge(a, b, p), MathF.Min(sign * Edge(b, c, p), sign * Edge(c, a, p)));
        });
    }

    /// <summary>Paints the colour wherever the signed distance (positive inside) is above zero, with a one-pixel soft edge.</summary>
    public void Fill(Color color, Func<float, float, float> insideDistance)
    {
        var src = new Vector4(color.R, color.G, color.B, color.A);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Samples at the pixel's centre. A distance of 0 gives half cover, 0.5 or more
                // gives full cover, and -0.5 or less leaves the pixel untouched.
                float d = insideDistance(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(d + 0.5f, 0f, 1f);
                if (cover <= 0f)
                    continue;
                float a = src.W * cover;
                ref var dst = ref _px[y * Width + x];
                float outA = a + dst.W * (1 - a);
                // A fully transparent colour over an empty pixel would otherwise divide by zero
                // below.
                if (outA <= 0f)
                    continue;
                // Weights both colours by their alpha, then divides by the combined alpha to store
                // plain colour again. White at 0.9 over an empty pixel gives 0.9 / 0.9 = 1 with
                // alpha 0.9, so soft edges do not darken.
                var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
                dst = new Vector4(rgb, outA);
            }
        }
    }

    public byte[] ToTopDownRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Flips the rows, since the canvas counts from the bottom and the output from the
                // top: output row 0 reads canvas row Height - 1.
                var p = _px[(Height - 1 - y) * Width + x];
                int i = (y * Width + x) * 4;
                // Clamps before scaling so that the cast cannot leave the byte range; 0.82 becomes
                // 209.
                bytes[i] = (byte)MathF.Round(Math.Clamp(p.X, 0, 1) * 255);
                bytes[i + 1] = (byte)MathF.Round(Math.Clamp(p.Y, 0, 1) * 255);
                bytes[i + 2] = (byte)MathF.Round(Math.Clamp(p.Z, 0, 1) * 255);
                bytes[i + 3] = (byte)MathF.Round(Math.Clamp(p.W, 0, 1) * 255);
            }
        }
        return bytes;
    }
}
