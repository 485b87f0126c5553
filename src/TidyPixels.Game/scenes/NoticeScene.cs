using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The line shown for a few seconds over whatever is on screen (a dropped file that can't be played), in the level scene and the gallery.</summary>
internal static class NoticeScene
{
    /// <summary>Builds the hidden notice on the canvas <paramref name="root"/>; it first shows what <paramref name="run"/> left to say, if anything.</summary>
    public static void Build(Engine e, Transform root, GameRun run)
    {
        var noticeObj = e.Obj("Notice", root);
        var panel = e.Panel("Notice Card", noticeObj.Transform, new Vector2(0f, 120f), new Vector2(Notice.Width + 40f, 120f), SceneLook.HintCard.WithAlpha(0.85f), 40f);
        panel.RaycastTarget = false;
        var text = e.Label("Notice Text", panel.Transform, Vector2.Zero, new Vector2(Notice.Width, 56f), "", 44f, Color.White);
        var second = e.Label("Notice Second Text", panel.Transform, Vector2.Zero, new Vector2(Notice.Width, 56f), "", 44f, Color.White);
        panel.GameObject.SetActive(false);
        noticeObj.AddComponent<Notice>().Wire(new Notice.Parts { Panel = panel.GameObject, Text = text, SecondText = second, First = run.TakeNotice() });
    }
}
