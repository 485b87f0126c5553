using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The head-up display: the level's title, the money on its card and the progress bar, each in a slot of its own.</summary>
internal static class HudScene
{
    /// <summary>The display's slots, which the screen layout places, and its widgets, which the interface fills in.</summary>
    internal sealed record Hud(
        Transform LevelSlot,
        Transform MoneySlot,
        Transform ProgressSlot,
        UIText LevelText,
        UIImage MoneyPanel,
        UIText MoneyText,
        UIImage ProgressPanel,
        UIImage ProgressFiller);

    public static Hud Build(Engine e, Transform root)
    {
        var levelSlot = e.Slot("Level", root);
        var moneySlot = e.Slot("Money", root);
        var progressSlot = e.Slot("Progress", root);
        var levelText = e.Label("Level Text", levelSlot, Vector2.Zero, new Vector2(520f, 100f), "Level", 76f, SceneLook.Ink);
        levelText.Outline = new Vector2(0f, -4f);

        var moneyPanel = e.Panel("Money Panel", moneySlot, Vector2.Zero, new Vector2(300f, 100f), SceneLook.Card, 50f);
        e.Panel("Coin", moneyPanel.Transform, new Vector2(-100f, 0f), new Vector2(78f, 78f), Color.White, sprite: Art.Coin());
        var moneyText = e.Label("Money Text", moneyPanel.Transform, new Vector2(30f, 0f), new Vector2(200f, 90f), "0", 58f, SceneLook.Ink);

        var progressPanel = e.Panel("Progress Panel", progressSlot, Vector2.Zero, new Vector2(640f, 54f), SceneLook.Card, 27f);
        var filler = e.Panel("Progress Filler", progressPanel.Transform, Vector2.Zero, new Vector2(620f, 36f), new Color(0.36f, 0.78f, 0.42f), 18f);
        filler.Fill = FillMethod.Horizontal;
        filler.RaycastTarget = false;
        return new Hud(levelSlot, moneySlot, progressSlot, levelText, moneyPanel, moneyText, progressPanel, filler);
    }
}
