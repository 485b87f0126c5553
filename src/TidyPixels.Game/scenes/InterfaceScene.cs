using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The level scene's interface on one canvas, from the bottom up: the control pads, the head-up
/// display, the start menu, the palette, the praise banner, the hints, the finish screen, the pause
/// button and panel, and the finger overlay.
/// </summary>
internal static class InterfaceScene
{
    /// <summary>
    /// Builds the canvas and adds the interface to <paramref name="uiObj"/>, wired with every panel;
    /// the start menu's Gallery button opens <paramref name="run"/>'s gallery, the pause panel's the cover over the level.
    /// </summary>
    public static void Build(Engine e, GameObject uiObj, bool withHints, GameRun run)
    {
        var canvasObj = e.Obj("Canvas", null);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;
        var ui = uiObj.AddComponent<UI>();

        var (controls, pads) = ControlsScene.BuildPads(e, root);

        // Each panel sits in a slot that the screen layout places for the screen's shape; the
        // panels slide on and off the screen within their slots.
        Transform Slot(string name) => e.Obj(name + " Slot", root).Transform;

        // Head-up display.
        var levelSlot = Slot("Level");
        var moneySlot = Slot("Money");
        var progressSlot = Slot("Progress");
        var levelText = e.Label("Level Text", levelSlot, Vector2.Zero, new Vector2(520f, 100f), "Level", 76f, SceneLook.Ink);
        levelText.Outline = new Vector2(0f, -4f);

        var moneyPanel = e.Panel("Money Panel", moneySlot, Vector2.Zero, new Vector2(300f, 100f), SceneLook.Card, 50f);
        e.Panel("Coin", moneyPanel.Transform, new Vector2(-100f, 0f), new Vector2(78f, 78f), Color.White, sprite: Art.Coin());
        var moneyText = e.Label("Money Text", moneyPanel.Transform, new Vector2(30f, 0f), new Vector2(200f, 90f), "0", 58f, SceneLook.Ink);

        var progressPanel = e.Panel("Progress Panel", progressSlot, Vector2.Zero, new Vector2(640f, 54f), SceneLook.Card, 27f);
        var filler = e.Panel("Progress Filler", progressPanel.Transform, Vector2.Zero, new Vector2(620f, 36f), new Color(0.36f, 0.78f, 0.42f), 18f);
        filler.Fill = FillMethod.Horizontal;
        filler.RaycastTarget = false;

        // Start menu, behind it the keys' focus mark (shown once a key is used).
        var startFocus = e.Panel("Start Menu Focus", root, Vector2.Zero, Vector2.One, SceneLook.Ink.WithAlpha(0.5f), 40f);
        startFocus.RaycastTarget = false;
        var startSlot = Slot("Start");
        var start = BigButton(e, "Start", startSlot, Vector2.Zero, SceneLook.Accent, "START", () => UI.Instance.StartButtonClick());
        var legend = ControlsScene.AddKeysLegend(e, start.Transform);
        // The gallery's button stands beside START wherever the layout puts it.
        var (gallery, galleryLabel) = GalleryButton(e, startSlot, new Vector2(SceneLook.BigButton.X / 2f + 40f + SceneLook.GalleryButton.X / 2f, 0f));

        var toggleSlots = new[] { Slot("Sound"), Slot("Vibrate"), Slot("Colour Aid") };
        var soundButton = e.Button("Sound Button", toggleSlots[0], Vector2.Zero, new Vector2(120f, 120f), () => UI.Instance.SoundButtonClick());
        soundButton.GameObject.AddComponent<UIImage>().Size = new Vector2(120f, 120f);
        var vibrateButton = e.Button("Vibrate Button", toggleSlots[1], Vector2.Zero, new Vector2(120f, 120f), () => UI.Instance.VibrateButtonClick());
        vibrateButton.GameObject.AddComponent<UIImage>().Size = new Vector2(120f, 120f);
        var colourAidButton = e.Button("Colour Aid Button", toggleSlots[2], Vector2.Zero, new Vector2(120f, 120f), () => UI.Instance.ColourAidButtonClick());
        colourAidButton.GameObject.AddComponent<UIImage>().Size = new Vector2(120f, 120f);

        // Palette.
        var paletteSlot = Slot("Palette");
        var colorPanel = e.Panel("Color Panel", paletteSlot, Vector2.Zero, new Vector2(1040f, 240f), SceneLook.Card, 48f);
        var buttons = new GameObject[BoardLayout.MaxColoursPerQuarter];
        var counters = new UIText[BoardLayout.MaxColoursPerQuarter];
        var symbols = new GameObject[BoardLayout.MaxColoursPerQuarter];
        var symbolSprites = BoardScene.ColourSymbols();
        var swatchSprite = Art.Disc("swatch");
        var ringSprite = Art.RingSprite("selection");
        for (int i = 0; i < buttons.Length; i++)
        {
            int index = i;
            var b = e.Button("Color Button " + i, colorPanel.Transform, Vector2.Zero, new Vector2(96f, 200f), () => UI.Instance.ClickOnColorButton(index));
            var swatch = e.Panel("Swatch", b.Transform, new Vector2(0f, 24f), new Vector2(88f, 88f), Color.White, sprite: swatchSprite);
            // The colour aid's symbol sits on the swatch, as it does on the cubes of that colour.
            var symbol = e.Panel("Symbol", swatch.Transform, Vector2.Zero, new Vector2(56f, 56f), Color.White, sprite: symbolSprites[i]);
            symbol.RaycastTarget = false;
            symbol.GameObject.SetActive(false);
            symbols[i] = symbol.GameObject;
            var marker = e.Panel("Selected", b.Transform, new Vector2(0f, 24f), new Vector2(104f, 104f), SceneLook.Accent, sprite: ringSprite);
            marker.RaycastTarget = false;
            marker.GameObject.SetActive(false);
            counters[i] = e.Label("Counter", b.Transform, new Vector2(0f, -56f), new Vector2(100f, 56f), "0", 44f, SceneLook.Ink);
            buttons[i] = b.GameObject;
        }
        var paletteRow = colorPanel.GameObject.AddComponent<CenteredRow>();
        paletteRow.Spacing = 100f;

        // Praise.
        var praiseSlot = Slot("Praise");
        var praise = e.Obj("Praise Panel", praiseSlot);
        var (praiseText, praiseShadow) = e.ShadowedLabel("Praise Text", praise.Transform, Vector2.Zero, new Vector2(900f, 150f), "", 110f, Color.White, SceneLook.Accent);
        var smileL = e.Panel("Smile Left", praise.Transform, new Vector2(-400f, 110f), new Vector2(140f, 140f), Color.White);
        var smileR = e.Panel("Smile Right", praise.Transform, new Vector2(400f, 110f), new Vector2(140f, 140f), Color.White);
        smileL.RaycastTarget = false;
        smileR.RaycastTarget = false;
        praise.SetActive(false);

        var hintSlot = Slot("Hint");
        if (withHints)
            BuildHints(e, hintSlot);

        var (finishPanel, finishTop, finishBottom) = BuildFinish(e, root);

        var pauseButtonSlot = Slot("Pause Button");
        var pauseSlot = Slot("Pause");
        // The pause panel's GALLERY covers the level with the gallery, and BACK uncovers it as it was.
        var pauseBackdrop = PauseScene.Build(e, pauseButtonSlot, pauseSlot, uiObj, () => GalleryScreen.Instance.Open());
        var galleryBackdrop = GalleryScene.BuildCover(e, root, run);

        BuildNotice(e, root, run);

        ControlsScene.Finish(e, root, controls, pads);

        uiObj.AddComponent<ScreenLayout>().Wire(new ScreenLayout.Parts
        {
            LevelSlot = levelSlot,
            MoneySlot = moneySlot,
            ProgressSlot = progressSlot,
            StartSlot = startSlot,
            HelpTexts = new[] { legend, galleryLabel },
            PauseButtonSlot = pauseButtonSlot,
            PauseSlot = pauseSlot,
            PauseBackdrop = pauseBackdrop,
            ToggleSlots = toggleSlots,
            PaletteSlot = paletteSlot,
            PaletteCard = colorPanel,
            PaletteRow = paletteRow,
            PraiseSlot = praiseSlot,
            HintSlot = hintSlot,
            FinishTopSlot = finishTop,
            FinishBottomSlot = finishBottom,
            MovePad = pads.Move.Require<UIArea>(),
            MovePadLook = pads.Move.Transform.GetChild(0).GameObject.Require<UIImage>(),
            MovePadFace = new[] { pads.Move.Transform.GetChild(0), pads.Move.Transform.GetChild(1) },
            PaletteButtons = buttons,
            FullScreen = new UIElement[] { pads.Rotate.Require<UIArea>(), pads.Hold.Require<UIArea>(), pads.Swipe.Require<UIArea>(), galleryBackdrop },
        });

        ui.Wire(new UI.Parts
        {
            StartButton = start.GameObject,
            GalleryButton = gallery.GameObject,
            OpenGallery = run.OpenGallery,
            StartMenuFocus = startFocus.GameObject.AddComponent<FocusGroup>(),
            SoundButton = soundButton.GameObject,
            VibrateButton = vibrateButton.GameObject,
            SoundOn = Art.SoundIcon(true),
            SoundOff = Art.SoundIcon(false),
            VibrateOn = Art.VibrateIcon(true),
            VibrateOff = Art.VibrateIcon(false),
            ColourAidButton = colourAidButton.GameObject,
            ColourAidOn = Art.ColourAidIcon(true),
            ColourAidOff = Art.ColourAidIcon(false),
            SwatchSymbols = symbols,
            MoneyPanel = moneyPanel.GameObject,
            MoneyText = moneyText,
            ProgressPanel = progressPanel.GameObject,
            ProgressFiller = filler,
            LevelText = levelText,
            ColorPanel = colorPanel.GameObject,
            ColorButtons = buttons,
            ColorButtonCounters = counters,
            PraisePanel = praise,
            PraiseText = praiseText,
            PraiseShadowText = praiseShadow,
            Smiles = new[] { smileL, smileR },
            SmileCollection = new[] { Art.Smiley(SmileyFace.Grin), Art.Smiley(SmileyFace.Wink), Art.Smiley(SmileyFace.Star), Art.Smiley(SmileyFace.Love) },
            PraiseTextColor = new[] { SceneLook.Accent, new Color(0.9f, 0.3f, 0.45f), new Color(0.3f, 0.55f, 0.95f), new Color(0.35f, 0.7f, 0.35f) },
            FinishPanel = finishPanel,
            ShowRotatePad = () => controls.ChangeRotatePanel(true),
        });
    }

    /// <summary>A start or next button: a round-cornered face in <paramref name="face"/> with a white label.</summary>
    private static UIButton BigButton(Engine e, string name, Transform parent, Vector2 position, Color face, string label, Action click)
    {
        var button = e.Button(name + " Button", parent, position, SceneLook.BigButton, click);
        e.Panel(name + " Face", button.Transform, Vector2.Zero, SceneLook.BigButton, face, SceneLook.BigButtonRadius).RaycastTarget = false;
        e.Label(name + " Label", button.Transform, new Vector2(0f, 4f), SceneLook.BigButtonLabel, label, SceneLook.BigButtonFontSize, Color.White).Outline = new Vector2(0f, -5f);
        return button;
    }

    /// <summary>The start menu's small button to the gallery: a card with a framed picture on it.</summary>
    private static (UIButton Button, UIText Label) GalleryButton(Engine e, Transform parent, Vector2 position)
    {
        var button = e.Button("Gallery Button", parent, position, SceneLook.GalleryButton, () => UI.Instance.ShowGallery());
        e.Panel("Gallery Face", button.Transform, Vector2.Zero, SceneLook.GalleryButton, SceneLook.Card, SceneLook.BigButtonRadius * 0.6f).RaycastTarget = false;
        e.Panel("Gallery Icon", button.Transform, new Vector2(0f, 18f), new Vector2(96f, 96f), Color.White, sprite: Art.GalleryIcon()).RaycastTarget = false;
        var label = e.Label("Gallery Label", button.Transform, new Vector2(0f, -52f), new Vector2(150f, 40f), "GALLERY", 32f, SceneLook.Ink);
        return (button, label);
    }

    /// <summary>The line shown for a few seconds over whatever is on screen (a dropped file that can't be played).</summary>
    internal static void BuildNotice(Engine e, Transform root, GameRun run)
    {
        var noticeObj = e.Obj("Notice", root);
        var panel = e.Panel("Notice Card", noticeObj.Transform, new Vector2(0f, 120f), new Vector2(Notice.Width + 40f, 120f), SceneLook.HintCard.WithAlpha(0.85f), 40f);
        panel.RaycastTarget = false;
        var text = e.Label("Notice Text", panel.Transform, Vector2.Zero, new Vector2(Notice.Width, 56f), "", 44f, Color.White);
        var second = e.Label("Notice Second Text", panel.Transform, Vector2.Zero, new Vector2(Notice.Width, 56f), "", 44f, Color.White);
        panel.GameObject.SetActive(false);
        noticeObj.AddComponent<Notice>().Wire(new Notice.Parts { Panel = panel.GameObject, Text = text, SecondText = second, First = run.TakeNotice() });
    }

    private static void BuildHints(Engine e, Transform slot)
    {
        var tutorial = e.Obj("Tutorial", null).AddComponent<Tutorial>();
        var (tapPanel, tapText, tapShadow) = HintPanel(e, slot, "Hint Choose Color");
        var (swipePanel, swipeText, swipeShadow) = HintPanel(e, slot, "Hint Clear Picture");
        tutorial.Wire(new Tutorial.Parts
        {
            TapOnMixerPanel = tapPanel,
            TapOnMixerText = tapText,
            TapOnMixerTextShadow = tapShadow,
            SwipingPanel = swipePanel,
            SwipingText = swipeText,
            SwipingTextShadow = swipeShadow,
        });
    }

    /// <summary>A hidden hint: a dark card in the hint slot, away from the board, with a text and its shadow.</summary>
    private static (GameObject Panel, UIText Text, UIText Shadow) HintPanel(Engine e, Transform slot, string name)
    {
        var panel = e.Obj(name, slot);
        var card = panel.AddComponent<UIImage>();
        card.Size = new Vector2(620f, 90f);
        card.CornerRadius = 50f;
        card.Color = SceneLook.HintCard;
        card.RaycastTarget = false;
        var (text, shadow) = e.ShadowedLabel("Hint Text", panel.Transform, Vector2.Zero, new Vector2(600f, 90f), "", 60f, Color.White, SceneLook.Ink);
        panel.SetActive(false);
        return (panel, text, shadow);
    }

    /// <summary>The hidden finish screen: the reward card at the top, the next button at the bottom, each in its slot.</summary>
    private static (FinishPanel Panel, Transform TopSlot, Transform BottomSlot) BuildFinish(Engine e, Transform root)
    {
        var finishObj = e.Obj("Finish Panel", root);
        var topSlot = e.Obj("Finish Top Slot", finishObj.Transform).Transform;
        var bottomSlot = e.Obj("Finish Bottom Slot", finishObj.Transform).Transform;
        var top = e.Obj("Top Group", topSlot);
        e.Panel("Reward Card", top.Transform, Vector2.Zero, new Vector2(820f, 220f), SceneLook.Card, 60f);
        e.Panel("Reward Coin", top.Transform, new Vector2(-300f, 0f), new Vector2(120f, 120f), Color.White, sprite: Art.Coin());
        var (rewardText, rewardShadow) = e.ShadowedLabel("Reward Text", top.Transform, new Vector2(60f, 0f), new Vector2(640f, 140f), "", 84f, SceneLook.Accent, SceneLook.Ink);
        var bottom = e.Obj("Bottom Group", bottomSlot);
        var next = BigButton(e, "Next", bottom.Transform, Vector2.Zero, new Color(0.3f, 0.72f, 0.4f), "NEXT", () => UI.Instance.FinishPanel.NextButtonClick());
        var finishPanel = finishObj.AddComponent<FinishPanel>();
        finishPanel.Wire(new FinishPanel.Parts
        {
            TopGroupElements = top,
            BottomGroupElements = bottom,
            MoneyText = rewardText,
            MoneyShadowText = rewardShadow,
            NextButton = next,
            LevelCompleted = number => SDK.Instance?.EventComplete(number),
        });
        finishObj.SetActive(false);
        return (finishPanel, topSlot, bottomSlot);
    }
}
