using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The level scene's interface on one canvas, from the bottom up: the control pads, the head-up
/// display, the start menu, the palette, the praise banner, the hints and their hand, the finish screen, the pause
/// button and panel, the gallery's and the shop's covers, the question asked before a level or a picture is let go, the notice and the finger overlay. Each panel's builder
/// makes its objects; this class fixes the order they are made in (which is also the order they
/// are drawn in) and hands the screen layout and the interface what they need of each.
/// </summary>
internal static class InterfaceScene
{
    /// <summary>
    /// Builds the canvas and adds the interface to <paramref name="uiObj"/>, wired with every panel;
    /// the start menu's Gallery button opens <paramref name="run"/>'s gallery, the pause panel's the cover over the level.
    /// Returns the canvas, for what is drawn over the interface, and the finish screen's light, which the reveal's look tints.
    /// </summary>
    public static (Transform Canvas, UIImage FinishLight) Build(Engine e, GameObject uiObj, bool withHints, GameRun run)
    {
        var canvasObj = e.Obj("Canvas", null);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;
        var ui = uiObj.AddComponent<UI>();

        var (controls, pads) = ControlsScene.BuildPads(e, root);
        var hud = HudScene.Build(e, root);
        var menu = StartMenuScene.Build(e, root, () => UI.Instance.ShowEditor());
        var palette = PaletteScene.Build(e, root);
        var praise = PraiseScene.Build(e, root);
        var (hintSlot, hintLegend) = HintScene.Build(e, root, withHints, palette.Swatches, pads.MoveLook, run.TakeKeysLegendTurn);
        var finish = FinishScene.Build(e, root);
        // The pause panel's GALLERY covers the level with the gallery, and BACK uncovers it as it was.
        var pause = PauseScene.Build(e, root, uiObj, () => GalleryScreen.Instance.Open(), () => ShopScreen.Instance.Open(), run.Options.Version);
        var galleryBackdrop = GalleryScene.BuildCover(e, root, run);
        var shopBackdrop = ShopScene.BuildCover(e, root);
        ConfirmScene.Build(e, root);
        NoticeScene.Build(e, root, run);
        ControlsScene.Finish(e, root, controls, pads);

        uiObj.AddComponent<ScreenLayout>().Wire(new ScreenLayout.Parts
        {
            LevelSlot = hud.LevelSlot,
            MoneySlot = hud.MoneySlot,
            ProgressSlot = hud.ProgressSlot,
            StartSlot = menu.Slot,
            HelpTexts = new[] { menu.KeysLegend, menu.GalleryLabel, menu.CreateLabel, menu.ShopLabel },
            KeysLegend = menu.KeysLegend,
            PauseLegendCard = pause.LegendCard,
            PauseLegend = pause.Legend,
            PauseCard = pause.Card,
            HintLegend = hintLegend,
            PauseButtonSlot = pause.ButtonSlot,
            PauseSlot = pause.PanelSlot,
            PauseBackdrop = pause.Backdrop,
            ToggleSlots = menu.ToggleSlots,
            PaletteSlot = palette.Slot,
            PaletteCard = palette.Card,
            PaletteRow = palette.Row,
            PraiseSlot = praise.Slot,
            HintSlot = hintSlot,
            FinishTopSlot = finish.TopSlot,
            FinishBottomSlot = finish.BottomSlot,
            MovePad = pads.Move.Require<UIArea>(),
            MovePadLook = pads.MoveLook,
            MovePadFace = new[] { pads.MoveLook.Transform },
            PaletteButtons = palette.Buttons,
            FullScreen = new UIElement[] { pads.Rotate.Require<UIArea>(), pads.Hold.Require<UIArea>(), pads.Swipe.Require<UIArea>(), galleryBackdrop, shopBackdrop },
        });

        ui.Wire(new UI.Parts
        {
            StartButton = menu.Start.GameObject,
            GalleryButton = menu.Gallery.GameObject,
            OpenGallery = run.OpenGallery,
            CreateButton = menu.Create.GameObject,
            OpenEditor = () => run.OpenEditor(),
            ShopButton = menu.Shop.GameObject,
            OpenShop = run.OpenShop,
            // Added after the screen layout: components run each frame in the order they were added, so the
            // mark follows the focused button where the layout has just put it.
            StartMenuFocus = menu.FocusMark.GameObject.AddComponent<FocusGroup>(),
            SoundButton = menu.Sound.GameObject,
            VibrateButton = menu.Vibrate.GameObject,
            SoundOn = Art.SoundIcon(true),
            SoundOff = Art.SoundIcon(false),
            VibrateOn = Art.VibrateIcon(true),
            VibrateOff = Art.VibrateIcon(false),
            ColourAidButton = menu.ColourAid.GameObject,
            ColourAidOn = Art.ColourAidIcon(true),
            ColourAidOff = Art.ColourAidIcon(false),
            SwatchSymbols = palette.Symbols,
            MoneyPanel = hud.MoneyPanel.GameObject,
            MoneyText = hud.MoneyText,
            ProgressPanel = hud.ProgressPanel.GameObject,
            ProgressFiller = hud.ProgressFiller,
            LevelText = hud.LevelText,
            ColorPanel = palette.Card.GameObject,
            ColorButtons = palette.Buttons,
            ColorButtonCounters = palette.Counters,
            Swatches = palette.Swatches,
            SelectionMarks = palette.SelectionMarks,
            PraisePanel = praise.Panel,
            PraiseText = praise.Text,
            PraiseShadowText = praise.Shadow,
            Smiles = praise.Smiles,
            SmileCollection = praise.Faces,
            PraiseTextColor = praise.ShadowColours,
            FinishPanel = finish.Panel,
            ShowRotatePad = () => controls.ChangeRotatePanel(true),
        });
        return (root, finish.Light);
    }
}
