using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The first-time player's hints and the tutorial that shows them, in the hint slot away from the board.</summary>
internal static class HintScene
{
    /// <summary>Builds the hint slot, and in it the hidden hints with the tutorial when <paramref name="withHints"/>; returns the slot for the screen layout.</summary>
    public static Transform Build(Engine e, Transform root, bool withHints)
    {
        var slot = e.Slot("Hint", root);
        if (!withHints)
            return slot;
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
        return slot;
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
