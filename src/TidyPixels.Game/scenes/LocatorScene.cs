using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's target locator: its arrows, on top of the interface.</summary>
internal static class LocatorScene
{
    /// <summary>How many targets outside the view get an arrow at once.</summary>
    private const int Arrows = 3;

    /// <summary>Builds the arrows on <paramref name="canvasRoot"/> and the locator that points them.</summary>
    public static void Build(Engine e, Transform canvasRoot, Camera camera)
    {
        var arrows = new UIImage[Arrows];
        for (int i = 0; i < Arrows; i++)
        {
            arrows[i] = e.Panel("Locator Arrow " + i, canvasRoot, Vector2.Zero, new Vector2(110f, 110f), Color.White, sprite: Art.Arrow(0));
            arrows[i].RaycastTarget = false;
        }
        var sprites = new Sprite[8];
        for (int i = 0; i < 8; i++)
            sprites[i] = Art.Arrow(i);
        e.Obj("TargetLocator", null).AddComponent<TargetLocator>().Wire(new TargetLocator.Parts
        {
            ViewCamera = camera,
            Arrows = arrows,
            ArrowSprites = sprites,
            InPlay = () => GameManager.Instance.IsGame,
        });
    }
}
