using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The first-time player's hints and the tutorial that shows them, in the hint slot away from the
/// board, and the hand that shows each hint's gesture over the palette and the move pad.
/// </summary>
internal static class HintScene
{
    /// <summary>The hint's hand, in canvas units.</summary>
    private static readonly Vector2 HandSize = new(110f, 110f);

    /// <summary>
    /// Builds the hint slot, and in it the hidden hints with the tutorial when <paramref name="withHints"/>;
    /// the hand taps the palette's <paramref name="swatches"/> and drags on <paramref name="padFace"/>; the keys' legend
    /// comes with the colour's hint while <paramref name="firstKeysLegend"/> says it is the first.
    /// Returns the slot for the screen layout, and the keys' legend shown with the first hint (null without hints).
    /// </summary>
    public static (Transform Slot, UIText? Legend) Build(Engine e, Transform root, bool withHints, UIImage[] swatches, UIImage padFace, Func<bool> firstKeysLegend)
    {
        var slot = e.Slot("Hint", root);
        if (!withHints)
            return (slot, null);
        var tutorial = e.Obj("Tutorial", null).AddComponent<Tutorial>();
        var (tapPanel, tapText, tapShadow) = HintPanel(e, slot, "Hint Choose Color");
        var (swipePanel, swipeText, swipeShadow) = HintPanel(e, slot, "Hint Clear Picture");
        // A first-time player starts at once, without the start menu: the first hint shows the keys too.
        var legend = ControlsScene.Legend(e, "Hint Keys Legend", tapPanel.Transform, SceneLook.Ink);
        // On the canvas itself, made after the palette and the pad, so it is drawn over both.
        var hand = e.Panel("Hint Hand", root, Vector2.Zero, HandSize, Color.White, sprite: Art.PointingFinger());
        hand.RaycastTarget = false;
        tutorial.Wire(new Tutorial.Parts
        {
            TapOnMixerPanel = tapPanel,
            TapOnMixerText = tapText,
            TapOnMixerTextShadow = tapShadow,
            SwipingPanel = swipePanel,
            SwipingText = swipeText,
            SwipingTextShadow = swipeShadow,
            Hand = hand,
            Point = Art.PointingFinger(),
            Drag = Art.Finger(false),
            Swatches = swatches,
            PadFace = padFace,
            KeysLegend = legend,
            FirstKeysLegend = firstKeysLegend,
        });
        return (slot, legend);
    }

    /// <summary>A hidden hint: a dark card with a text and its shadow.</summary>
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
}
