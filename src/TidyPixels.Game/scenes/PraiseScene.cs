using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The hidden praise banner shown when a quarter is cleared: a shadowed text between two smileys.</summary>
internal static class PraiseScene
{
    /// <summary>The banner's slot, which the screen layout places, its widgets, and the faces and colours it draws from.</summary>
    internal sealed record Praise(
        Transform Slot,
        GameObject Panel,
        UIText Text,
        UIText Shadow,
        UIImage[] Smiles,
        Sprite[] Faces,
        Color[] ShadowColours);

    public static Praise Build(Engine e, Transform root)
    {
        var slot = e.Slot("Praise", root);
        var panel = e.Obj("Praise Panel", slot);
        var (text, shadow) = e.ShadowedLabel("Praise Text", panel.Transform, Vector2.Zero, new Vector2(900f, 150f), "", 110f, Color.White, SceneLook.Accent);
        var smileL = e.Panel("Smile Left", panel.Transform, new Vector2(-400f, 110f), new Vector2(140f, 140f), Color.White);
        var smileR = e.Panel("Smile Right", panel.Transform, new Vector2(400f, 110f), new Vector2(140f, 140f), Color.White);
        smileL.RaycastTarget = false;
        smileR.RaycastTarget = false;
        panel.SetActive(false);
        return new Praise(slot, panel, text, shadow, new[] { smileL, smileR },
            new[] { Art.Smiley(SmileyFace.Grin), Art.Smiley(SmileyFace.Wink), Art.Smiley(SmileyFace.Star), Art.Smiley(SmileyFace.Love) },
            new[] { SceneLook.Accent, new Color(0.9f, 0.3f, 0.45f), new Color(0.3f, 0.55f, 0.95f), new Color(0.35f, 0.7f, 0.35f) });
    }
}
