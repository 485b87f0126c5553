using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// Panels of one opaque colour go out in a draw of their own ahead of the rest of the interface, and the
/// see-through panels in a second; what lies on top of what must still follow the tree: a see-through
/// panel met before an opaque one stays under it, a see-through panel or a text met after one stays
/// over it, and a see-through panel met after a text stays over the text.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class OpaquePanelsWindowTests
{
    private const int Width = 540, Height = 960;
    private static readonly Color Backdrop = new(0.8f, 0.85f, 0.95f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f), Green = new(0.1f, 0.7f, 0.2f), Blue = new(0.1f, 0.2f, 0.9f);

    [WindowFact]
    public void Opaque_panels_drawn_first_keep_the_order_of_the_tree()
    {
        var result = DesktopHost.RenderFramesToImage(
            new DesktopOptions { Width = Width, Height = Height, RememberWindowSize = false },
            new EngineServices(),
            e => e.Scenes.Register("Panels", Build), "Panels", 2);
        var image = result.Image!;

        (byte R, byte G, byte B) At(float x, float y)
        {
            var (px, py) = FramePixels.CanvasPixel(new Vector2(x, y), Width, Height);
            var (r, g, b, _) = image.At(px, py);
            return (r, g, b);
        }
        static (byte, byte, byte) Bytes(Color c) => (RaylibSpace.Byte(c.R), RaylibSpace.Byte(c.G), RaylibSpace.Byte(c.B));

        var cases = new (string What, float X, float Y, Func<(byte R, byte G, byte B), bool> Holds)[]
        {
            ("the backdrop", 0f, 800f, p => p == Bytes(Backdrop)),
            ("the veil alone, darker than the backdrop", -300f, 400f, p => p.B < Bytes(Backdrop).Item3 - 40),
            ("the red card over the veil met before it", -150f, 400f, p => p == Bytes(Red)),
            ("the green card, nothing over it", 150f, 150f, p => p == Bytes(Green)),
            ("the glass met after the green card, over it", 300f, 0f, p => p.R > 100 && p.G > 200 && p != Bytes(Green)),
            ("the blue card over the glass met before it", 300f, -200f, p => p == Bytes(Blue)),
        };
        var wrong = new List<string>();
        foreach (var (what, x, y, holds) in cases)
        {
            var p = At(x, y);
            if (!holds(p))
                wrong.Add($"{what}: ({p.R}, {p.G}, {p.B})");
        }
        int dark = 0;
        for (float x = -180f; x < 180f; x += 4f)
        {
            for (float y = -40f; y < 40f; y += 4f)
            {
                if (At(x, y).G < 100)
                    dark++;
            }
        }
        if (dark < 50)
            wrong.Add($"the dark text on the green card: {dark} dark pixels");
        int darkUnderMist = 0, showingThrough = 0;
        for (float x = 70f; x < 170f; x += 2f)
        {
            for (float y = -30f; y < 30f; y += 2f)
            {
                var p = At(x, y);
                if (p.G < 100)
                    darkUnderMist++;
                else if (p.G < 180)
                    showingThrough++;
            }
        }
        if (darkUnderMist > 0 || showingThrough < 20)
            wrong.Add($"the mist met after the text, over it: {darkUnderMist} dark pixels, {showingThrough} of the text through the mist");
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        // The opaque panels in one draw, the see-through panels and the cards that had to wait their turn
        // in another, the text and the mist over it from the atlas in a third.
        Assert.Equal(3, result.LastFrame.InterfaceDrawCalls);
    }

    private static void Build(Engine e)
    {
        var camera = e.Create("Camera").AddComponent<Camera>();
        camera.Background = Backdrop;
        var canvas = e.Create("Canvas");
        canvas.AddComponent<Canvas>();
        void Panel(string name, Vector2 centre, Vector2 size, Color color, float radius = 0f)
        {
            var o = e.Create(name, canvas.Transform);
            o.Transform.Position = new Vector3(centre, 0f);
            var image = o.AddComponent<UIImage>();
            image.Size = size;
            image.Color = color;
            image.CornerRadius = radius;
        }
        Panel("Veil", new Vector2(-300f, 400f), new Vector2(400f, 300f), new Color(0f, 0f, 0f, 0.5f));
        Panel("Red Card", new Vector2(-100f, 400f), new Vector2(300f, 200f), Red, 30f);
        Panel("Green Card", new Vector2(100f, 50f), new Vector2(500f, 400f), Green, 40f);
        Panel("Glass", new Vector2(300f, -100f), new Vector2(200f, 400f), new Color(1f, 1f, 1f, 0.5f));
        Panel("Blue Card", new Vector2(300f, -250f), new Vector2(300f, 200f), Blue, 20f);
        var label = e.Create("Label", canvas.Transform);
        var text = label.AddComponent<UIText>();
        text.Size = new Vector2(400f, 120f);
        text.Text = "WWWW";
        text.FontSize = 100f;
        text.Color = new Color(0.1f, 0.1f, 0.1f);
        Panel("Mist", new Vector2(120f, 0f), new Vector2(120f, 80f), new Color(1f, 1f, 1f, 0.5f));
    }
}
