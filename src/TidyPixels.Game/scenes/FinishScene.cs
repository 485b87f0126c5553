using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The hidden finish screen: the reward card at the top and NEXT at the bottom, each in its slot.</summary>
internal static class FinishScene
{
    /// <summary>The screen's script, its two slots, which the screen layout places, and the light behind the reward, which the reveal's look tints.</summary>
    internal sealed record Finish(FinishPanel Panel, Transform TopSlot, Transform BottomSlot, UIImage Light);

    public static Finish Build(Engine e, Transform root)
    {
        var finishObj = e.Obj("Finish Panel", root);
        var topSlot = e.Obj("Finish Top Slot", finishObj.Transform).Transform;
        var bottomSlot = e.Obj("Finish Bottom Slot", finishObj.Transform).Transform;
        var top = e.Obj("Top Group", topSlot);
        // The light behind the reward wears the reveal's look the player chose, which the worn looks give it.
        var light = e.Panel("Finish Light", top.Transform, Vector2.Zero, new Vector2(1100f, 1100f), Color.White, sprite: Art.FinishLight());
        light.RaycastTarget = false;
        e.Panel("Reward Card", top.Transform, Vector2.Zero, new Vector2(820f, 220f), SceneLook.Card, 60f);
        var coin = e.Panel("Reward Coin", top.Transform, new Vector2(-300f, 0f), new Vector2(120f, 120f), Color.White, sprite: Art.Coin());
        var (rewardText, rewardShadow) = e.ShadowedLabel("Reward Text", top.Transform, new Vector2(60f, 0f), new Vector2(640f, 140f), "", 84f, SceneLook.Accent, SceneLook.Ink);
        var bottom = e.Obj("Bottom Group", bottomSlot);
        var next = e.BigButton("Next", bottom.Transform, Vector2.Zero, new Color(0.3f, 0.72f, 0.4f), "NEXT", () => UI.Instance.FinishPanel.NextButtonClick());
        var panel = finishObj.AddComponent<FinishPanel>();
        panel.Wire(new FinishPanel.Parts
        {
            TopGroupElements = top,
            BottomGroupElements = bottom,
            MoneyText = rewardText,
            MoneyShadowText = rewardShadow,
            Coin = coin.GameObject,
            NextButton = next,
            LevelCompleted = number => SDK.Instance?.EventComplete(number),
        });
        finishObj.SetActive(false);
        return new Finish(panel, topSlot, bottomSlot, light);
    }
}
