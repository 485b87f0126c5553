using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The hidden question over everything else: a dimmed screen, a card with two lines and two answers.</summary>
internal static class ConfirmScene
{
    private static readonly Vector2 CardSize = new(940f, 560f);
    private static readonly Vector2 AnswerSize = new(400f, 120f);

    /// <summary>Builds the hidden question on the canvas <paramref name="root"/>, drawn over what was built before it.</summary>
    public static void Build(Engine e, Transform root)
    {
        var confirmObj = e.Obj("Confirm", root);
        var panel = e.Obj("Confirm Panel", confirmObj.Transform);
        // Far larger than any window: the dimmed screen catches every press that misses the card.
        e.Panel("Confirm Backdrop", panel.Transform, Vector2.Zero, new Vector2(20000f, 20000f), SceneLook.HintCard.WithAlpha(0.6f));
        var content = e.Obj("Confirm Content", panel.Transform).Transform;
        e.Panel("Confirm Card", content, Vector2.Zero, CardSize, Color.White, 60f);
        var question = e.Label("Confirm Question", content, new Vector2(0f, 170f), new Vector2(CardSize.X - 60f, 100f), "", 60f, SceneLook.Ink);
        var detail = e.Label("Confirm Detail", content, new Vector2(0f, 60f), new Vector2(CardSize.X - 60f, 70f), "", 40f, SceneLook.Ink, bold: false);
        var focus = e.Panel("Confirm Focus", content, Vector2.Zero, Vector2.One, SceneLook.Accent.WithAlpha(0.6f), 40f);
        focus.RaycastTarget = false;
        var focusGroup = focus.GameObject.AddComponent<FocusGroup>();
        var no = e.PillButton("Confirm No", content, new Vector2(-220f, -140f), AnswerSize, new Color(0.55f, 0.57f, 0.64f), "", () => ConfirmPanel.Instance?.NoClick());
        var yes = e.PillButton("Confirm Yes", content, new Vector2(220f, -140f), AnswerSize, SceneLook.Accent, "", () => ConfirmPanel.Instance?.YesClick());
        no.Label.FontSize = yes.Label.FontSize = 48f;
        panel.SetActive(false);
        confirmObj.AddComponent<ConfirmPanel>().Wire(new ConfirmPanel.Parts
        {
            Panel = panel,
            Content = content,
            Question = question,
            Detail = detail,
            Yes = yes.Button,
            YesLabel = yes.Label,
            No = no.Button,
            NoLabel = no.Label,
            Focus = focusGroup,
        });
    }
}
