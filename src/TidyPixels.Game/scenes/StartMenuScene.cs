using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The start menu: START with the keys' legend under it, the gallery's and the shop's buttons either side of it, the sound,
/// vibration and colour-aid switches, each switch in a slot of its own, and the keys' focus mark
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
        UIButton Shop,
        UIText ShopLabel,
        Transform[] ToggleSlots,
        UIButton Sound,
        UIButton Vibrate,
        UIButton ColourAid);

    public static StartMenu Build(Engine e, Transform root)
    {
        // Behind the buttons, so it shows as a frame round the focused one (once a key is used).
        var focusMark = e.Panel("Start Menu Focus", root, Vector2.Zero, Vector2.One, SceneLook.Ink.WithAlpha(0.5f), 40f);
        focusMark.RaycastTarget = false;
        var slot = e.Slot("Start", root);
        var start = e.BigButton("Start", slot, Vector2.Zero, SceneLook.Accent, "START", () => UI.Instance.StartButtonClick());
        var legend = ControlsScene.AddKeysLegend(e, start.Transform);
        // The gallery's button stands beside START wherever the layout puts it.
        var (gallery, galleryLabel) = GalleryButton(e, slot, new Vector2(SceneLook.BigButton.X / 2f + 40f + SceneLook.GalleryButton.X / 2f, 0f));
        // The shop's button stands on START's other side, matching the gallery's.
        var (shop, shopLabel) = ShopButton(e, slot, new Vector2(-(SceneLook.BigButton.X / 2f + 40f + SceneLook.GalleryButton.X / 2f), 0f));

        var toggleSlots = new[] { e.Slot("Sound", root), e.Slot("Vibrate", root), e.Slot("Colour Aid", root) };
        var sound = ToggleButton(e, "Sound Button", toggleSlots[0], () => UI.Instance.SoundButtonClick());
        var vibrate = ToggleButton(e, "Vibrate Button", toggleSlots[1], () => UI.Instance.VibrateButtonClick());
        var colourAid = ToggleButton(e, "Colour Aid Button", toggleSlots[2], () => UI.Instance.ColourAidButtonClick());
        return new StartMenu(focusMark, slot, start, legend, gallery, galleryLabel, shop, shopLabel, toggleSlots, sound, vibrate, colourAid);
    }

    /// <summary>A round switch whose icon (on or off) the interface sets.</summary>
    private static UIButton ToggleButton(Engine e, string name, Transform slot, Action click)
    {
        var button = e.Button(name, slot, Vector2.Zero, Toggle, click);
        button.GameObject.AddComponent<UIImage>().Size = Toggle;
        return button;
    }

    /// <summary>The small button to the gallery: a card with a framed picture on it.</summary>
    private static (UIButton Button, UIText Label) GalleryButton(Engine e, Transform parent, Vector2 position) =>
        CardButton(e, "Gallery", parent, position, Art.GalleryIcon(), "GALLERY", () => UI.Instance.ShowGallery());

    /// <summary>The small button to the shop of looks: a card with a coin on it.</summary>
    private static (UIButton Button, UIText Label) ShopButton(Engine e, Transform parent, Vector2 position) =>
        CardButton(e, "Shop", parent, position, Art.Coin(), "SHOP", () => UI.Instance.ShowShop());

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
