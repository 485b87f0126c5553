using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Small helpers that keep the scene builders readable.</summary>
internal static class SceneKit
{
    public static GameObject Obj(this Engine e, string name, Transform? parent, Vector3 position = default)
    {
        var o = e.Create(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// An empty slot on the canvas <paramref name="root"/>, named after its panel: the screen layout
    /// places it for the screen's shape, and the panel slides on and off the screen within it.
    /// </summary>
    public static Transform Slot(this Engine e, string panel, Transform root) => e.Obj(panel + " Slot", root).Transform;

    public static GameObject Mesh(this Engine e, string name, Transform parent, MeshShape shape, Material material,
        Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = e.Obj(name, parent, position);
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// A radius of half the height gives round ends: the pause rows are 104 high and pass 52.
    /// RaycastTarget keeps the component's default, so a purely decorative panel has to turn it off
    /// afterwards.
    /// </summary>
    public static UIImage Panel(this Engine e, string name, Transform parent, Vector2 position, Vector2 size,
        Color color, float radius = 0f, Sprite? sprite = null)
    {
        var o = e.Obj(name, parent, new Vector3(position, 0f));
        var image = o.AddComponent<UIImage>();
        image.Size = size;
        image.Color = color;
        image.CornerRadius = radius;
        image.Sprite = sprite;
        return image;
    }

    public static UIText Label(this Engine e, string name, Transform parent, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, bool bold = true)
    {
        var o = e.Obj(name, parent, new Vector3(position, 0f));
        var t = o.AddComponent<UIText>();
        t.Size = size;
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return t;
    }

    /// <summary>A text with a shadow copy behind it: the shadow is drawn first, a little lower.</summary>
    public static (UIText Text, UIText Shadow) ShadowedLabel(this Engine e, string name, Transform parent, Vector2 position,
        Vector2 size, string text, float fontSize, Color color, Color shadow)
    {
        // The offset grows with the font: size 50 puts the shadow 4 units lower. The two labels
        // are independent, so a later change of text must be made on both.
        var s = e.Label(name + " Shadow", parent, position + new Vector2(0f, -fontSize * 0.08f), size, text, fontSize, shadow);
        var t = e.Label(name, parent, position, size, text, fontSize, color);
        return (t, s);
    }

    /// <summary>
    /// The button gets a press area and no face; callers add panels and labels as its children.
    /// </summary>
    public static UIButton Button(this Engine e, string name, Transform parent, Vector2 position, Vector2 size, Action click)
    {
        var o = e.Obj(name, parent, new Vector3(position, 0f));
        var b = o.AddComponent<UIButton>();
        b.Size = size;
        b.Click = click;
        return b;
    }

    public static UIArea Area(this Engine e, string name, Transform parent, Vector2 position, Vector2 size, Action down, Action up)
    {
        var o = e.Obj(name, parent, new Vector3(position, 0f));
        var a = o.AddComponent<UIArea>();
        a.Size = size;
        a.PointerDown = down;
        a.PointerUp = up;
        return a;
    }

    /// <summary>A scene of one page over the sky (the gallery, the shop): its camera and its canvas, whose root it returns.</summary>
    public static Transform PageCanvas(this Engine e)
    {
        var cameraObj = e.Obj("Main Camera", null);
        cameraObj.AddComponent<Camera>().Background = SceneLook.Sky;
        var canvasObj = e.Obj("Canvas", null);
        canvasObj.AddComponent<Canvas>();
        return canvasObj.Transform;
    }

    /// <summary>A small button: a pill-shaped face in <paramref name="face"/> with a white label.</summary>
    public static (UIButton Button, UIImage Face, UIText Label) PillButton(this Engine e, string name, Transform parent, Vector2 position, Vector2 size,
        Color face, string label, Action click)
    {
        var button = e.Button(name + " Button", parent, position, size, click);
        var image = e.Panel(name + " Face", button.Transform, Vector2.Zero, size, face, MathF.Min(size.X, size.Y) / 2f);
        image.RaycastTarget = false;
        var text = e.Label(name + " Label", button.Transform, new Vector2(0f, 3f), size, label, MathF.Min(60f, size.Y * 0.55f), Color.White);
        text.Outline = new Vector2(0f, -3f);
        return (button, image, text);
    }

    /// <summary>A start or next button: a round-cornered face in <paramref name="face"/> with a white label.</summary>
    public static UIButton BigButton(this Engine e, string name, Transform parent, Vector2 position, Color face, string label, Action click)
    {
        var button = e.Button(name + " Button", parent, position, SceneLook.BigButton, click);
        e.Panel(name + " Face", button.Transform, Vector2.Zero, SceneLook.BigButton, face, SceneLook.BigButtonRadius).RaycastTarget = false;
        e.Label(name + " Label", button.Transform, new Vector2(0f, 4f), SceneLook.BigButtonLabel, label, SceneLook.BigButtonFontSize, Color.White).Outline = new Vector2(0f, -5f);
        return button;
    }

    /// <summary>
    /// A slider: a round-ended track <paramref name="size"/> wide and <paramref name="trackHeight"/> tall, its
    /// fill in <paramref name="fillColour"/> and a round handle; a press or drag anywhere on it moves the value.
    /// </summary>
    public static UISlider Slider(this Engine e, string name, Transform parent, Vector3 position, Vector2 size, float trackHeight,
        Color trackColour, Color fillColour, float handleSize)
    {
        var sliderObj = e.Obj(name, parent, position);
        var slider = sliderObj.AddComponent<UISlider>();
        slider.Size = size;
        var track = new Vector2(size.X, trackHeight);
        e.Panel("Track", sliderObj.Transform, Vector2.Zero, track, trackColour, trackHeight / 2f).RaycastTarget = false;
        var fill = e.Panel("Fill", sliderObj.Transform, Vector2.Zero, track, fillColour, trackHeight / 2f);
        fill.RaycastTarget = false;
        var handle = e.Panel("Handle", sliderObj.Transform, Vector2.Zero, new Vector2(handleSize, handleSize), SceneLook.Accent, sprite: Art.Disc("slider-handle"));
        handle.RaycastTarget = false;
        slider.FillImage = fill;
        slider.Handle = handle.Transform;
        return slider;
    }
}
