/*
 * Builds a square board of cubes, the finished picture beneath it, a tube, looping particle
 * effects and an interface, with the 3D parts laid out from one board size. Register gives the
 * engine a delegate that calls Build, which sets up the camera, cubes and picture and then hands
 * over to the tube, effects and interface helpers. The cubes and the picture's pixels go through
 * the same IsOpaque, Quarter and ColourIndex tests, so a cube and the pixel below it agree on
 * outline and shade. The public position helpers are pure functions of the size, so a caller can
 * work out where something stands without searching the scene.
 */
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A scene built in code that uses everything the desktop draws: a board of gray cubes with raised,
/// marked targets, the finished picture lying under it (showing where a quarter is cleared), a tube,
/// particle effects and an interface. Lets the window be tried and tested without the game.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Background = new(0.80f, 0.87f, 0.95f);
    public static readonly Color MarkerRed = new(0.95f, 0.12f, 0.10f);
    public static readonly Color ButtonColor = new(1f, 0.55f, 0.15f);
    public static readonly Color FillColor = new(0.25f, 0.78f, 0.42f);
    /// <summary>
    /// The alpha of 0.6 lets the scene behind the bar show through, so a pixel sampled on the
    /// unfilled part is a blend and not pure white.
    /// </summary>
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>The button's place and size on the reference canvas.</summary>
    public static readonly Vector2 ButtonCentre = new(0f, -850f);
    public static readonly Vector2 ButtonSize = new(520f, 140f);

    /// <summary>The progress bar's place, size and fill.</summary>
    public static readonly Vector2 BarCentre = new(0f, 790f);
    public static readonly Vector2 BarSize = new(760f, 56f);
    public const float BarFill = 0.62f;

    /// <summary>
    /// Indexed by the result of Quarter, so the order is part of the contract. Entry 0 must stay
    /// the quarter that Build leaves without cubes, because ClearedQuarterHue reads it.
    /// </summary>
    private static readonly Color[] QuarterHues =
    {
        new(0.20f, 0.45f, 0.95f), // left-bottom: blue
        new(1.00f, 0.80f, 0.20f), // left-top: yellow
        new(0.95f, 0.35f, 0.55f), // right-top: pink
        new(0.30f, 0.80f, 0.40f), // right-bottom: green
    };

    /// <summary>
    /// Indexed by ColourIndex, which yields 0 to 3. With fewer than four entries Build would index
    /// past the end of its material array; a fifth would go unused until the modulus there changes
    /// too.
    /// </summary>
    private static readonly float[] Grays = { 0.36f, 0.52f, 0.68f, 0.84f };

    /// <summary>
    /// Nothing is built here: the lambda captures size and runs Build when the engine invokes it,
    /// so the size is fixed at registration.
    /// </summary>
    public static void Register(Engine engine, int size) => engine.Scenes.Register(Name, e => Build(e, size));

    /// <summary>Scene position of the cube at picture row r (0 = top, towards +z) and column c (0 = left, towards -x).</summary>
    public static Vector3 CubePosition(int size, int row, int column) =>
        new(column - size * 0.5f + 0.5f, 0f, size * 0.5f - row - 0.5f);

    /// <summary>The red cube on the board's +x edge, half-way up: it must show on the right of the screen.</summary>
    public static (int Row, int Column) RedCube(int size) => (size / 2 - 1, size - 1);

    /// <summary>A front-row cube (nearest the camera) that stays gray and unraised.</summary>
    public static (int Row, int Column) FrontCube(int size) => (size - 1, size * 3 / 4);

    /// <summary>The middle of the cleared left-bottom quarter, where the picture shows.</summary>
    public static Vector3 ClearedQuarterCentre(int size) => new(-size * 0.25f, -0.5f, -size * 0.25f);

    /// <summary>The picture's colour in the cleared quarter (dominant channel: blue).</summary>
    public static Color ClearedQuarterHue => QuarterHues[0];

    /// <summary>Whether the picture has a pixel (and so the board a cube) at row r, column c.</summary>
    public static bool IsOpaque(int size, int row, int column)
    {
        // Adding 0.5 measures from the pixel's centre, which keeps the outline symmetric. At size
        // 16 the limit is 12.8: in row 0, column 3 gives 4.5 + 7.5 = 12 and stays, while column 2
        // gives 13 and is cut.
        float dx = column + 0.5f - size * 0.5f;
        float dy = row + 0.5f - size * 0.5f;
        // Cut the corners: a rounded picture.
        float half = size * 0.5f;
        return MathF.Abs(dx) + MathF.Abs(dy) < half * 1.6f;
    }

    private static int Quarter(int size, int row, int column)
    {
        // Rows count downwards, so the bottom half has the larger row numbers. With an odd size
        // the middle row and column fall to the bottom and the right: at size 15 the split is at
        // 7, leaving columns 0 to 6 on the left.
        bool left = column < size / 2;
        bool bottom = row >= size / 2;
        return left ? (bottom ? 0 : 1) : (bottom ? 3 : 2);
    }

    /// <summary>The shade (0..3) of a pixel: rings around the centre.</summary>
    private static int ColourIndex(int size, int row, int column)
    {
        float dx = column + 0.5f - size * 0.5f;
        float dy = row + 0.5f - size * 0.5f;
        // A ring is size / 8 pixels wide, and the Max keeps it at least one pixel wide on boards
        // smaller than 8. At size 16, pixel (4, 4) is 4.95 from the centre; divided by 2 that is
        // 2.47, so its shade is 2. Ring 4 wraps round to shade 0.
        float ring = MathF.Sqrt(dx * dx + dy * dy) / MathF.Max(1f, size / 8f);
        return (int)ring % 4;
    }

    public static Texture Picture(int size)
    {
        // A new array is all zeros, so pixels skipped below keep alpha 0 and stay transparent
        // without being written.
        var rgba = new byte[size * size * 4];
        for (int r = 0; r < size; r++)
        {
            for (int c = 0; c < size; c++)
            {
                // Four bytes per pixel, row by row from the top. At size 16, pixel (1, 2) starts
                // at (16 + 2) * 4 = 72.
                int i = (r * size + c) * 4;
                if (!IsOpaque(size, r, c))
                    continue;
                var hue = QuarterHues[Quarter(size, r, c)];
                // Brightness runs from 0.65 for shade 0 to 1.01 for shade 3. That last value is
                // why the channels are clamped: a hue channel of 1.00 would otherwise give 257 and
                // not fit in a byte.
                float shade = 0.65f + 0.12f * ColourIndex(size, r, c);
                rgba[i] = (byte)(Math.Clamp(hue.R * shade, 0f, 1f) * 255);
                rgba[i + 1] = (byte)(Math.Clamp(hue.G * shade, 0f, 1f) * 255);
                rgba[i + 2] = (byte)(Math.Clamp(hue.B * shade, 0f, 1f) * 255);
                rgba[i + 3] = 255;
            }
        }
        return new Texture("Demo/Picture", size, size, rgba);
    }

    public static void Build(Engine e, int size)
    {
        // Scale relative to a 16-cube board, where k is 1. Tube and confetti use it to keep their
        // proportion to the board.
        float k = size / 16f;
        BuildCamera(e, size);

        // One material per shade, shared by the cubes of that shade. Changing a material's colour
        // later would therefore recolour the whole group, not a single cube.
        var grays = new Material[Grays.Length];
        for (int j = 0; j < grays.Length; j++)
            grays[j] = new Material($"Gray {j}", new Color(Grays[j], Grays[j], Grays[j]));
        var red = new Material("Red", MarkerRed) { Emission = 0.15f };
        var marker = new Material("Marker", new Color(1f, 0.95f, 0.55f)) { Emission = 0.55f };

        var board = e.Create("Cube Container");
        // For even sizes the red cube lies in the right-top quarter: at size 16 it is row 7,
        // column 15. It is thus neither skipped with the cleared quarter nor lifted with the
        // targets.
        var (redRow, redColumn) = RedCube(size);
        for (int r = 0; r < size; r++)
        {
            for (int c = 0; c < size; c++)
            {
                if (!IsOpaque(size, r, c))
                    continue;
                int quarter = Quarter(size, r, c);
                // Skipping these cubes is what uncovers the picture. ClearedQuarterCentre points
                // into this gap, so moving the gap means changing that method and
                // ClearedQuarterHue as well.
                if (quarter == 0)
                    continue; // the left-bottom quarter is cleared already
                int shade = ColourIndex(size, r, c);
                var cube = e.Create($"Cube {r},{c}", board.Transform);
                cube.Transform.LocalPosition = CubePosition(size, r, c);
                var renderer = cube.AddComponent<MeshRenderer>();
                renderer.Shape = MeshShape.Cube;
                renderer.Material = r == redRow && c == redColumn ? red : grays[shade];
                // The current targets: shade 2 of the left-top quarter, lifted and marked.
                if (quarter == 1 && shade == 2)
                {
                    cube.Tag = "Cube";
                    // Added to the position set above, so the order matters: assigning
                    // CubePosition afterwards would drop the cube back to the level of its
                    // neighbours.
                    cube.Transform.LocalPosition += new Vector3(0f, 0.35f, 0f);
                    var mark = e.Create("Marker", cube.Transform);
                    // The marker is a child of the cube and so rises with it. Its local 0.53 on
                    // top of the lift of 0.35 puts it 0.88 above the centres of the unraised
                    // cubes.
                    mark.Transform.LocalPosition = new Vector3(0f, 0.53f, 0f);
                    mark.Transform.LocalScale = new Vector3(0.62f, 0.62f, 0.62f);
                    var ring = mark.AddComponent<MeshRenderer>();
                    ring.Shape = MeshShape.Ring;
                    ring.Material = marker;
                }
            }
        }

        var picture = e.Create("Picture Background");
        // Half a unit below the cube centres, the same height that ClearedQuarterCentre returns.
        picture.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Picture(size));
        // One scene unit per pixel, matching the spacing of CubePosition. Another size would shift
        // the pixels away from the cubes above them.
        sprite.Size = new Vector2(size, size);

        BuildTube(e, size, k);
        BuildEffects(e, size, k);
        BuildInterface(e, sprite.Sprite);
    }

    private static void BuildCamera(Engine e, int size)
    {
        var camera = e.Create("Main Camera");
        const float pitch = 58f;
        // The distance grows with the board to keep it in view: at size 16 it is 30, which puts
        // the camera about 25.4 up and 15.9 back from its target.
        float distance = size * 1.75f + 2f;
        float rad = pitch * MathF.PI / 180f;
        // Looks at a point a little beyond the board's centre so the interface leaves the board clear.
        var target = new Vector3(0f, 0f, -size * 0.06f);
        // The offset is built from the same pitch as the rotation below, so the line of sight
        // passes through the target. Changing the angle in one place alone would slide the board
        // out of the middle.
        camera.Transform.LocalPosition = target + new Vector3(0f, MathF.Sin(rad), -MathF.Cos(rad)) * distance;
        camera.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Background = Background;
    }

    private static void BuildTube(Engine e, int size, float k)
    {
        var tubeMaterial = new Material("Tube", new Color(0.20f, 0.62f, 0.78f));
        var nozzleMaterial = new Material("Nozzle", new Color(0.95f, 0.45f, 0.20f));
        var tube = e.Create("Tube");
        tube.Transform.LocalPosition = new Vector3(size * 0.2f, 0f, -size * 0.28f);
        tube.Transform.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        // Scaling the parent by k lets the children below keep fixed local offsets and sizes,
        // written for a 16-cube board. Only the tube's own position has to be computed from size.
        tube.Transform.LocalScale = new Vector3(k, k, k);

        var pipe = e.Create("Pipe", tube.Transform);
        pipe.Transform.LocalPosition = new Vector3(0f, 5.2f, 0f);
        pipe.Transform.LocalScale = new Vector3(0.9f, 7f, 0.9f);
        var pipeRenderer = pipe.AddComponent<MeshRenderer>();
        pipeRenderer.Shape = MeshShape.Cylinder;
        pipeRenderer.Material = tubeMaterial;

        var nozzle = e.Create("Nozzle", tube.Transform);
        nozzle.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        nozzle.Transform.LocalScale = new Vector3(1.8f, 1.2f, 1.8f);
        var nozzleRenderer = nozzle.AddComponent<MeshRenderer>();
        nozzleRenderer.Shape = MeshShape.Cone;
        nozzleRenderer.Material = nozzleMaterial;

        var flow = e.Create("Air Flow", tube.Transform);
        flow.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var air = flow.AddComponent<ParticleEffect>();
        air.Look = ParticleLook.AirFlow;
        air.Color = new Color(1f, 1f, 1f, 0.9f);
        air.Duration = 1.2f;
        // Both tube effects loop, so a frame taken later than their short durations can still show
        // them.
        air.Loop = true;
        air.Size = 1.4f;
        air.Play();

        var puffObject = e.Create("Puff", tube.Transform);
        puffObject.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var puff = puffObject.AddComponent<ParticleEffect>();
        puff.Look = ParticleLook.Puff;
        puff.Color = new Color(0.94f, 0.95f, 1f, 1f);
        puff.Duration = 0.9f;
        puff.Loop = true;
        puff.Size = 3.2f;
        puff.Play();
    }

    private static void BuildEffects(Engine e, int size, float k)
    {
        var confettiObject = e.Create("Confetti");
        // Has no scaled parent, so height and size are multiplied by k here. At size 16 this is
        // (-3.52, 2.5, 4), above the left-top quarter.
        confettiObject.Transform.LocalPosition = new Vector3(-size * 0.22f, 2.5f * k, size * 0.25f);
        var confetti = confettiObject.AddComponent<ParticleEffect>();
        confetti.Look = ParticleLook.Confetti;
        confetti.Color = new Color(1f, 0.85f, 0.2f);
        confetti.Duration = 2.4f;
        confetti.Loop = true;
        confetti.Size = 3f * k;
        confetti.Play();

        var (row, column) = RedCube(size);
        var sparkleObject = e.Create("Sparkle");
        // Takes its place from RedCube and CubePosition, so the sparkle follows if the red cube is
        // moved.
        sparkleObject.Transform.LocalPosition = CubePosition(size, row, column) + new Vector3(0f, 0.9f, 0f);
        var sparkle = sparkleObject.AddComponent<ParticleEffect>();
        sparkle.Look = ParticleLook.Sparkle;
        sparkle.Color = new Color(1f, 0.9f, 0.5f);
        sparkle.Duration = 1.5f;
        sparkle.Loop = true;
        // The Max keeps the sparkle at 1.6 up to size 32, where k * 0.5 reaches 1. Beyond that it
        // grows with the board: size 64 gives 3.2.
        sparkle.Size = 1.6f * MathF.Max(1f, k * 0.5f);
        sparkle.Play();
    }

    private static void BuildInterface(Engine e, Sprite picture)
    {
        var canvasObject = e.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        // The level's picture as an icon, half revealed from the bottom up.
        var frame = Image(e, root, "Picture Frame", new Vector2(440f, 870f), new Vector2(112f, 112f), Color.White, radius: 18f);
        // Parented to the frame yet given the same centre, because Image sets the world position.
        // The icon is 16 units smaller, which leaves a white border of 8 on each side.
        var icon = Image(e, frame.Transform, "Picture Icon", new Vector2(440f, 870f), new Vector2(96f, 96f), Color.White, radius: 0f);
        var iconImage = icon.GetComponent<UIImage>()!;
        iconImage.Sprite = picture;
        iconImage.Fill = FillMethod.Vertical;
        iconImage.FillAmount = 0.5f;

        Text(e, root, "Level", "Level 3", new Vector2(0f, 870f), new Vector2(800f, 100f), 76f, Color.White, outline: true);
        Text(e, root, "Money", "$120", new Vector2(-320f, 870f), new Vector2(400f, 100f), 56f, new Color(0.15f, 0.5f, 0.2f),
            align: TextAlign.Left);

        var track = Image(e, root, "Progress Track", BarCentre, BarSize, TrackColor, radius: 28f);
        // The fill has the track's full size and centre; how much of it shows is set by FillAmount
        // alone, a fraction from 0 to 1.
        var fill = Image(e, track.Transform, "Progress Fill", BarCentre, BarSize, FillColor, radius: 28f);
        fill.GetComponent<UIImage>()!.FillAmount = BarFill;

        Text(e, root, "Hint", "Выбери цвет", new Vector2(0f, -560f), new Vector2(900f, 80f), 56f, new Color(0.15f, 0.2f, 0.3f),
            bold: false);

        var swatches = e.Create("Color Panel", root);
        var colours = new[]
        {
            new Color(1f, 0.8f, 0.2f), new Color(0.85f, 0.66f, 0.17f), new Color(0.95f, 0.35f, 0.55f),
            new Color(0.3f, 0.8f, 0.4f), new Color(0.2f, 0.45f, 0.95f), new Color(0.6f, 0.3f, 0.8f),
        };
        for (int i = 0; i < colours.Length; i++)
        {
            // Six swatches 150 apart run from x = -375 to 375, centred on the canvas. Another
            // number of colours needs a new starting x to stay centred.
            var centre = new Vector2(-375f + i * 150f, -680f);
            // The first swatch counts as selected: a white square of 150 behind the 124 swatch
            // shows as a rim of 13 units. It is created before the swatch it frames.
            if (i == 0)
                Image(e, swatches.Transform, "Selected", centre, new Vector2(150f, 150f), Color.White, radius: 34f);
            var swatch = Image(e, swatches.Transform, $"Swatch {i}", centre, new Vector2(124f, 124f), colours[i], radius: 26f);
            swatch.AddComponent<UIButton>();
            Text(e, swatch.Transform, "Count", (12 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                centre, new Vector2(124f, 124f), 48f, Color.White, outline: true);
        }

        var button = Image(e, root, "Start Button", ButtonCentre, ButtonSize, ButtonColor, radius: 70f);
        button.AddComponent<UIButton>();
        Text(e, button.Transform, "Label", "START", ButtonCentre, ButtonSize, 72f, Color.White, outline: true);
    }

    /// <summary>
    /// Returns the object so callers can parent children to it, add a button or adjust the UIImage,
    /// which is sure to be there after this call.
    /// </summary>
    private static GameObject Image(Engine e, Transform parent, string name, Vector2 centre, Vector2 size, Color color, float radius)
    {
        var obj = e.Create(name, parent);
        // Position is used and not LocalPosition, so centres are canvas coordinates however deep
        // the parent is. With a local position, a label inside the button would be moved by the
        // button's offset twice.
        obj.Transform.Position = new Vector3(centre, 0f);
        var image = obj.AddComponent<UIImage>();
        image.Size = size;
        image.Color = color;
        image.CornerRadius = radius;
        return obj;
    }

    private static void Text(Engine e, Transform parent, string name, string text, Vector2 centre, Vector2 size, float fontSize,
        Color color, bool outline = false, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var obj = e.Create(name, parent);
        obj.Transform.Position = new Vector3(centre, 0f);
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.Size = size;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        if (outline)
            label.Outline = new Vector2(3f, -3f);
    }
}
