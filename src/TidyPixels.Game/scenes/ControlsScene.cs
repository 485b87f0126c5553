using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's control pads and the finger overlay of recordings.</summary>
internal static class ControlsScene
{
    /// <summary>
    /// The four pads, each hidden until play asks for it, and what the move pad shows of itself: its
    /// card, which the screen layout moves to the left column in landscape (the hints' hand drags on it).
    /// </summary>
    internal sealed record Pads(GameObject Move, GameObject Rotate, GameObject Hold, GameObject Swipe, UIImage MoveLook);

    /// <summary>
    /// Adds the pads' script and builds the pads; they lie under everything else on the canvas, so
    /// buttons on top get their presses first. Each pad reports to the script's live instance.
    /// </summary>
    public static (UIControlScript Controls, Pads Pads) BuildPads(Engine e, Transform root)
    {
        var controls = e.Obj("Controls", null).AddComponent<UIControlScript>();
        float padHeight = SceneLook.MovePadTop - SceneLook.ScreenBottom;
        var move = e.Area("Move Pad", root, new Vector2(0f, (SceneLook.MovePadTop + SceneLook.ScreenBottom) / 2f), new Vector2(Canvas.ReferenceWidth, padHeight),
            () => UIControlScript.Instance.MoveControlPanelMouseDown(), () => UIControlScript.Instance.MoveControlPanelMouseUp());
        move.GameObject.SetActive(false);
        var movePadLook = e.Panel("Move Pad Look", move.Transform, new Vector2(0f, 20f), new Vector2(1000f, padHeight - 60f), SceneLook.PadCard, 40f);
        movePadLook.RaycastTarget = false;

        var rotate = e.Area("Rotate Pad", root, new Vector2(0f, 0f), SceneLook.FullScreen,
            () => UIControlScript.Instance.RotateControlPanelMouseDown(), () => UIControlScript.Instance.RotateControlPanelMouseUp());
        rotate.GameObject.SetActive(false);
        var hold = e.Area("Hold Pad", root, Vector2.Zero, SceneLook.FullScreen,
            () => UIControlScript.Instance.OnHoldPanelDown(), () => UIControlScript.Instance.OnHoldPanelUp());
        hold.GameObject.SetActive(false);
        var swipe = e.Area("Swipe Pad", root, Vector2.Zero, SceneLook.FullScreen,
            () => UIControlScript.Instance.SwipePanelMouseDown(), () => UIControlScript.Instance.SwipePanelMouseUp());
        swipe.GameObject.SetActive(false);
        return (controls, new Pads(move.GameObject, rotate.GameObject, hold.GameObject, swipe.GameObject, movePadLook));
    }

    /// <summary>Puts the keys' legend under the start button, so it comes and goes with the start menu; the layout places and sizes it.</summary>
    public static UIText AddKeysLegend(Engine e, Transform startButton) => Legend(e, "Keys Legend", startButton, SceneLook.Ink);

    /// <summary>
    /// A keys' legend: a block of lines aligned on their left, centred in its box. The screen layout places
    /// it, sizes it and picks its lines for the screen's shape.
    /// </summary>
    public static UIText Legend(Engine e, string name, Transform parent, Color color)
    {
        var legend = e.Label(name, parent, Vector2.Zero, new Vector2(760f, 220f), KeysLegendLines.Upright, 36f, color, bold: false);
        legend.RaycastTarget = false;
        return legend;
    }

    /// <summary>Builds the finger overlay, on top of everything, and wires the pads' script.</summary>
    public static void Finish(Engine e, Transform root, UIControlScript controls, Pads pads)
    {
        // The finger overlay follows the pointer only in recordings; it is off in play.
        var fingerOverlay = e.Panel("Finger Overlay", root, Vector2.Zero, new Vector2(160f, 160f), Color.White, sprite: Art.Finger(false));
        fingerOverlay.RaycastTarget = false;
        controls.Wire(new UIControlScript.Parts
        {
            HoldPanel = pads.Hold,
            RotateControlPanel = pads.Rotate,
            MoveControlPanel = pads.Move,
            MovePadFace = pads.MoveLook,
            SwipeControlPanel = pads.Swipe,
            UseVideoFinger = false,
            FingerTransform = fingerOverlay.Transform,
            FingerImage = fingerOverlay,
            FingerOn = Art.Finger(true),
            FingerOff = Art.Finger(false),
        });
    }
}
