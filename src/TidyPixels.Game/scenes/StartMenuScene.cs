using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The start menu: START with the keys' legend under it, the gallery's button beside it and the
/// editor's CREATE on its other side; the sound, vibration and colour-aid switches and the round
/// button to the shop under them, each in a slot of its own; and the keys' focus mark
/// behind them all.
/// </summary>
internal static class StartMenuScene
{
    private static readonly Vector2 Toggle = new(120f, 120f);

    /// <summary>The menu's slots, which the screen layout places, and its buttons, which the interface slides and answers.</summary>
    internal sealed record StartMenu(
        UIImage FocusMark,
        Transform Slot,
        UIButton Start,
        UIText KeysLegend,
        UIButton Gallery,
        UIText GalleryLabel,
        UIButton Create,
        UIText CreateLabel,
        UIButton Shop,
        UIText ShopLabel,
        Transform[] ToggleSlots,
        UIButton Sound,
        UIButton Vibrate,
        UIButton ColourAid);

    public static StartMenu Build(Engine e, Transform root, Action openEditor)
    {
        // Behind the buttons, so it shows as a frame round the focused one (once a key is used).
        var focusMark = e.Panel("Start Menu Focus", root, Vector2.Zero, Vector2.One, SceneLook.Ink.WithAlpha(0.5f), 40f);
        focusMark.RaycastTarget = false;
        var slot = e.Slot("Start", root);
        var start = e.BigButton("Start", slot, Vector2.Zero, SceneLook.Accent, "START", () => UI.Instance.StartButtonClick());
        var legend = ControlsScene.AddKeysLegend(e, start.Transform);
        // The gallery's button stands beside START wherever the layout puts it.
        var (gallery, galleryLabel) = GalleryButton(e, slot, new Vector2(SceneLook.BigButton.X / 2f + 40f + SceneLook.GalleryButton.X / 2f, 0f));

        // CREATE, the pixel editor's button, stands on START's other side and slides with it.
        var (create, createLabel) = CreateButton(e, start.Transform, new Vector2(-(SceneLook.BigButton.X / 2f + 40f + SceneLook.GalleryButton.X / 2f), 0f), openEditor);
        var toggleSlots = new[] { e.Slot("Sound", root), e.Slot("Vibrate", root), e.Slot("Colour Aid", root), e.Slot("Shop", root) };
        var sound = ToggleButton(e, "Sound Button", toggleSlots[0], () => UI.Instance.SoundButtonClick());
        var vibrate = ToggleButton(e, "Vibrate Button", toggleSlots[1], () => UI.Instance.VibrateButtonClick());
        var colourAid = ToggleButton(e, "Colour Aid Button", toggleSlots[2], () => UI.Instance.ColourAidButtonClick());
        // The shop sits where the coins are spent from: a round coin under the switches, with its word.
        var (shop, shopLabel) = ShopButton(e, toggleSlots[3]);
        return new StartMenu(focusMark, slot, start, legend, gallery, galleryLabel, create, createLabel, shop, shopLabel, toggleSlots, sound, vibrate, colourAid);
    }

    /// <summary>A round switch whose icon (on or off) the interface sets.</summary>
    private static UIButton ToggleButton(Engine e, string name, Transform slot, Action click)
    {
        var button = e.Button(name, slot, Vector2.Zero, Toggle, click);
        button.GameObject.AddComponent<UIImage>().Size = Toggle;
        return button;
    }

    /// <summary>The small button to the pixel editor: a card with a few painted cells on it.</summary>
    private static (UIButton Button, UIText Label) CreateButton(Engine e, Transform parent, Vector2 position, Action create)
    {
        var button = e.Button("Create Button", parent, position, SceneLook.GalleryButton, create);
        e.Panel("Create Face", button.Transform, Vector2.Zero, SceneLook.GalleryButton, SceneLook.Card, SceneLook.BigButtonRadius * 0.6f).RaycastTarget = false;
        Color[] cells = [new(0.86f, 0.2f, 0.2f), new(0.98f, 0.84f, 0.2f), new(0.22f, 0.36f, 0.85f), new(0.35f, 0.75f, 0.3f)];
        for (int i = 0; i < cells.Length; i++)
            e.Panel("Create Cell", button.Transform, new Vector2(-22f + i % 2 * 44f, 40f - i / 2 * 44f), new Vector2(40f, 40f), cells[i], 6f).RaycastTarget = false;
        var label = e.Label("Create Label", button.Transform, new Vector2(0f, -52f), new Vector2(150f, 40f), "CREATE", 32f, SceneLook.Ink);
        return (button, label);
    }

    /// <summary>The small button to the gallery: a card with a framed picture on it.</summary>
    private static (UIButton Button, UIText Label) GalleryButton(Engine e, Transform parent, Vector2 position) =>
        CardButton(e, "Gallery", parent, position, Art.GalleryIcon(), "GALLERY", () => UI.Instance.ShowGallery());

    /// <summary>The round button to the shop of looks: a coin on a card, the word under it.</summary>
    private static (UIButton Button, UIText Label) ShopButton(Engine e, Transform slot)
    {
        var button = e.Button("Shop Button", slot, Vector2.Zero, Toggle, () => UI.Instance.ShowShop());
        e.Panel("Shop Face", button.Transform, Vector2.Zero, Toggle, SceneLook.Card, Toggle.X / 2f).RaycastTarget = false;
        e.Panel("Shop Icon", button.Transform, Vector2.Zero, Toggle * 0.7f, Color.White, sprite: Art.Coin()).RaycastTarget = false;
        var label = e.Label("Shop Label", button.Transform, new Vector2(0f, -84f), new Vector2(150f, 36f), "SHOP", 28f, SceneLook.Ink);
        return (button, label);
    }

    /// <summary>A small square button beside START: a card with an icon and a word under it.</summary>
    private static (UIButton Button, UIText Label) CardButton(Engine e, string name, Transform parent, Vector2 position, Sprite icon, string word, Action click)
    {
        var button = e.Button(name + " Button", parent, position, SceneLook.GalleryButton, click);
        e.Panel(name + " Face", button.Transform, Vector2.Zero, SceneLook.GalleryButton, SceneLook.Card, SceneLook.BigButtonRadius * 0.6f).RaycastTarget = false;
        e.Panel(name + " Icon", button.Transform, new Vector2(0f, 18f), new Vector2(96f, 96f), Color.White, sprite: icon).RaycastTarget = false;
        var label = e.Label(name + " Label", button.Transform, new Vector2(0f, -52f), new Vector2(150f, 40f), word, 32f, SceneLook.Ink);
        return (button, label);
    }
}
