using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The palette: a card with one button for each colour a quarter may have, each with its swatch, the
/// colour aid's symbol on the swatch, a ring that marks the chosen colour and the count under it.
/// </summary>
internal static class PaletteScene
{
    /// <summary>The palette's slot and card, which the screen layout places and sizes, and its buttons' parts, in button order.</summary>
    internal sealed record Palette(
        Transform Slot,
        UIImage Card,
        CenteredRow Row,
        GameObject[] Buttons,
        UIImage[] Swatches,
        GameObject[] Symbols,
        GameObject[] SelectionMarks,
        UIText[] Counters);

    public static Palette Build(Engine e, Transform root)
    {
        var slot = e.Slot("Palette", root);
        var card = e.Panel("Color Panel", slot, Vector2.Zero, new Vector2(1040f, 240f), SceneLook.Card, 48f);
        int n = BoardLayout.MaxColoursPerQuarter;
        var buttons = new GameObject[n];
        var swatches = new UIImage[n];
        var symbols = new GameObject[n];
        var marks = new GameObject[n];
        var counters = new UIText[n];
        var symbolSprites = BoardScene.ColourSymbols();
        var swatchSprite = Art.Disc("swatch");
        var ringSprite = Art.RingSprite("selection");
        for (int i = 0; i < n; i++)
        {
            int index = i;
            var b = e.Button("Color Button " + i, card.Transform, Vector2.Zero, new Vector2(96f, 200f), () => UI.Instance.ClickOnColorButton(index));
            swatches[i] = e.Panel("Swatch", b.Transform, new Vector2(0f, 24f), new Vector2(88f, 88f), Color.White, sprite: swatchSprite);
            // The colour aid's symbol sits on the swatch, as it does on the cubes of that colour.
            var symbol = e.Panel("Symbol", swatches[i].Transform, Vector2.Zero, new Vector2(56f, 56f), Color.White, sprite: symbolSprites[i]);
            symbol.RaycastTarget = false;
            symbol.GameObject.SetActive(false);
            symbols[i] = symbol.GameObject;
            var mark = e.Panel("Selected", b.Transform, new Vector2(0f, 24f), new Vector2(104f, 104f), SceneLook.Accent, sprite: ringSprite);
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
            marks[i] = mark.GameObject;
            counters[i] = e.Label("Counter", b.Transform, new Vector2(0f, -56f), new Vector2(100f, 56f), "0", 44f, SceneLook.Ink);
            buttons[i] = b.GameObject;
        }
        var row = card.GameObject.AddComponent<CenteredRow>();
        row.Spacing = 100f;
        return new Palette(slot, card, row, buttons, swatches, symbols, marks, counters);
    }
}
