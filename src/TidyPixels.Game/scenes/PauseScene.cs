using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The pause button of the head-up display and the hidden pause panel over everything else: a dimmed
/// screen, a card with a title and one row per setting or action.
/// </summary>
internal static class PauseScene
{
    private const float RowWidth = 760f;
    private const float RowHeight = 104f;
    private const float RowPitch = 112f;
    private const float FirstRow = 480f;
    private const float LabelX = -350f;
    private const float ControlX = 250f;

    private static readonly Color SwitchOn = new(0.36f, 0.78f, 0.42f);
    private static readonly Color SwitchOff = new(0.72f, 0.74f, 0.78f);

    /// <summary>The button's and the panel's slots, which the layout places and sizes for the window's shape, and the panel's dimmed backdrop.</summary>
    internal sealed record Pause(Transform ButtonSlot, Transform PanelSlot, UIImage Backdrop, Transform Card, UIImage LegendCard, UIText Legend);

    /// <summary>
    /// Builds the pause button and the panel, each in a slot of its own on the canvas <paramref name="root"/>,
    /// and adds the panel's script to <paramref name="uiObj"/>. <paramref name="showGallery"/> is what the Gallery row opens,
    /// <paramref name="showShop"/> what the Shop row opens; <paramref name="version"/>, when given, is written small at
    /// the card's foot (for a bug report).
    /// </summary>
    public static Pause Build(Engine e, Transform root, GameObject uiObj, Action showGallery, Action showShop, string? version = null)
    {
        var buttonSlot = e.Slot("Pause Button", root);
        var panelSlot = e.Slot("Pause", root);
        var pause = e.Button("Pause Button", buttonSlot, Vector2.Zero, new Vector2(ScreenLayout.PauseButtonSide, ScreenLayout.PauseButtonSide), () => PausePanel.Instance.Open());
        e.Panel("Pause Face", pause.Transform, Vector2.Zero, new Vector2(ScreenLayout.PauseButtonSide, ScreenLayout.PauseButtonSide), SceneLook.Card, 55f).RaycastTarget = false;
        e.Panel("Pause Bar Left", pause.Transform, new Vector2(-15f, 0f), new Vector2(18f, 50f), SceneLook.Ink, 5f).RaycastTarget = false;
        e.Panel("Pause Bar Right", pause.Transform, new Vector2(15f, 0f), new Vector2(18f, 50f), SceneLook.Ink, 5f).RaycastTarget = false;

        var panelObj = e.Obj("Pause Panel", panelSlot);
        // The dimmed screen catches every press that misses the card, so nothing under the panel reacts.
        var backdrop = e.Panel("Pause Backdrop", panelObj.Transform, Vector2.Zero, SceneLook.FullScreen, SceneLook.HintCard.WithAlpha(0.6f));
        var card = e.Panel("Pause Card", panelObj.Transform, new Vector2(0f, -20f), new Vector2(880f, 1480f), Color.White, 60f);
        var cardT = card.Transform;
        e.Label("Pause Title", cardT, new Vector2(0f, 620f), new Vector2(700f, 120f), "PAUSED", 84f, SceneLook.Ink).Outline = new Vector2(0f, -4f);
        var focus = e.Panel("Pause Focus", cardT, new Vector2(0f, FirstRow), new Vector2(RowWidth + 40f, RowHeight + 16f), SceneLook.Accent.WithAlpha(0.25f), 40f);
        focus.RaycastTarget = false;
        var focusGroup = focus.GameObject.AddComponent<FocusGroup>();

        int row = 0;
        float Y() => FirstRow - RowPitch * row++;

        var resume = ActionRow(e, cardT, "Resume", Y(), SceneLook.Accent, "RESUME", () => PausePanel.Instance.ResumeClick());
        var sound = SwitchRow(e, cardT, "Sound", Y(), "Sound", () => PausePanel.Instance.SoundClick());
        var vibrate = SwitchRow(e, cardT, "Vibrate", Y(), "Vibration", () => PausePanel.Instance.VibrateClick());
        var volume = SliderRow(e, cardT, "Volume", Y(), "Volume");
        var music = SwitchRow(e, cardT, "Music", Y(), "Music", () => PausePanel.Instance.MusicClick());
        var musicVolume = SliderRow(e, cardT, "Music Volume", Y(), "Music volume");
        var aid = SwitchRow(e, cardT, "Colour Aid", Y(), "Color aid", () => PausePanel.Instance.ColourAidClick());
        var full = SwitchRow(e, cardT, "Full Screen", Y(), "Full screen", () => PausePanel.Instance.FullScreenClick());
        var gallery = ActionRow(e, cardT, "Gallery", Y(), new Color(0.3f, 0.55f, 0.95f), "GALLERY", () => PausePanel.Instance.GalleryClick());
        var shop = ActionRow(e, cardT, "Shop", Y(), new Color(0.95f, 0.62f, 0.2f), "SHOP", () => PausePanel.Instance.ShopClick());
        var quit = ActionRow(e, cardT, "Quit", Y(), new Color(0.55f, 0.57f, 0.64f), "QUIT", () => PausePanel.Instance.QuitClick());
        // The keys, for a player who never saw the start menu: on a card of their own, which the layout places.
        var legendCard = e.Panel("Pause Keys Card", panelObj.Transform, Vector2.Zero, new Vector2(880f, 190f), Color.White, 40f);
        var legend = ControlsScene.Legend(e, "Pause Keys Legend", legendCard.Transform, SceneLook.Ink);
        if (version is not null)
            e.Label("Pause Version", cardT, new Vector2(0f, -712f), new Vector2(700f, 40f), "Version " + version, 30f, SceneLook.Ink.WithAlpha(0.55f), bold: false);

        uiObj.AddComponent<PausePanel>().Wire(new PausePanel.Parts
        {
            Root = panelObj,
            Backdrop = backdrop,
            Card = cardT,
            Focus = focusGroup,
            ResumeButton = resume,
            Sound = sound,
            Vibrate = vibrate,
            Volume = volume,
            Music = music,
            MusicVolume = musicVolume,
            ColourAid = aid,
            FullScreen = full,
            GalleryButton = gallery,
            ShopButton = shop,
            QuitButton = quit,
            SwitchOn = SwitchOn,
            SwitchOff = SwitchOff,
            ShowGallery = showGallery,
            ShowShop = showShop,
        });
        return new Pause(buttonSlot, panelSlot, backdrop, cardT, legendCard, legend);
    }

    /// <summary>A row that is one wide button with a white label.</summary>
    private static UIButton ActionRow(Engine e, Transform card, string name, float y, Color face, string label, Action click)
    {
        var button = e.Button("Pause " + name + " Button", card, new Vector2(0f, y), new Vector2(RowWidth, RowHeight), click);
        e.Panel("Face", button.Transform, Vector2.Zero, new Vector2(RowWidth, RowHeight), face, RowHeight / 2f).RaycastTarget = false;
        e.Label("Label", button.Transform, new Vector2(0f, 3f), new Vector2(RowWidth - 40f, RowHeight - 10f), label, 60f, Color.White).Outline = new Vector2(0f, -4f);
        return button;
    }

    /// <summary>A row with its name on the left and a switch on the right; the whole row is the button.</summary>
    private static PanelSwitch SwitchRow(Engine e, Transform card, string name, float y, string label, Action click)
    {
        var button = e.Button("Pause " + name + " Switch", card, new Vector2(0f, y), new Vector2(RowWidth, RowHeight), click);
        RowLabel(e, button.Transform, label);
        var track = e.Panel("Track", button.Transform, new Vector2(ControlX, 0f), new Vector2(150f, 76f), SwitchOff, 38f);
        track.RaycastTarget = false;
        var knob = e.Panel("Knob", track.Transform, Vector2.Zero, new Vector2(64f, 64f), Color.White, sprite: Art.Disc("switch-knob"));
        knob.RaycastTarget = false;
        return new PanelSwitch(button, track, knob.Transform);
    }

    /// <summary>A row with its name on the left and a slider on the right.</summary>
    private static UISlider SliderRow(Engine e, Transform card, string name, float y, string label)
    {
        var rowObj = e.Obj("Pause " + name + " Row", card, new Vector3(0f, y, 0f));
        RowLabel(e, rowObj.Transform, label);
        return e.Slider("Pause " + name + " Slider", card, new Vector3(ControlX - 60f, y, 0f), new Vector2(330f, RowHeight), 22f,
            SwitchOff, SwitchOn, 64f);
    }

    private static void RowLabel(Engine e, Transform row, string label)
    {
        var text = e.Label("Label", row, new Vector2(LabelX + 200f, 0f), new Vector2(400f, RowHeight - 10f), label, 52f, SceneLook.Ink, bold: false);
        text.Align = TextAlign.Left;
    }
}
