using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The two hint panels, "Choose color" and "Clear the picture", and a hand that shows the gesture
/// each asks for: it glides down to the palette's first colour and taps it, then draws a drag across the
/// move pad. Optional: a level plays the same without them, so callers write <c>Tutorial.Instance?.…</c>.
/// </summary>
public sealed class Tutorial : OptionalManager<Tutorial>
{
    /// <summary>What the scene gives the hints: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject SwipingPanel { get; init; }

        public required UIText SwipingText { get; init; }

        public required UIText SwipingTextShadow { get; init; }

        public required GameObject TapOnMixerPanel { get; init; }

        public required UIText TapOnMixerText { get; init; }

        public required UIText TapOnMixerTextShadow { get; init; }

        /// <summary>The hand, on the canvas above the palette and the pad; hidden while no hint shows.</summary>
        public required UIImage Hand { get; init; }

        /// <summary>The hand pointing right (fingertip at <see cref="PointTip"/>): it taps a swatch from beside it.</summary>
        public required Sprite Point { get; init; }

        /// <summary>The hand pointing up (fingertip at <see cref="DragTip"/>): it drags on the pad.</summary>
        public required Sprite Drag { get; init; }

        /// <summary>The palette's swatches in button order: the hand taps the first one shown.</summary>
        public required UIImage[] Swatches { get; init; }

        /// <summary>The move pad's face: the hand drags across it.</summary>
        public required UIImage PadFace { get; init; }

        /// <summary>The keys' legend by the colour's hint: shown with it when <see cref="FirstKeysLegend"/> says so.</summary>
        public required UIText KeysLegend { get; init; }

        /// <summary>True the first time it is asked in the game's run: the legend comes with the first hint only.</summary>
        public required Func<bool> FirstKeysLegend { get; init; }
    }

    /// <summary>Where the fingertip lies in each hand picture, as a part of its size from the centre.</summary>
    private static readonly Vector2 PointTip = new(51f / 128f, -12f / 128f);

    private static readonly Vector2 DragTip = new(-12f / 128f, 51f / 128f);

    /// <summary>Seconds of one tap on the palette and of one drag on the pad, the pause before the next included.</summary>
    public const float TapCycle = 2.2f;

    public const float DragCycle = 2.4f;

    // Which gesture the hand is showing, and how far into it.
    private EducationType? _gesture;
    private float _phase;
    private Vector2? _swatchAt;
    private Vector2 _handSize;

    private Parts _parts = null!;
    private bool _legendTurn;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        _handSize = parts.Hand.Size;
        parts.Hand.GameObject.SetActive(false);
    }

    public void ShowEducationPanel(EducationType _type, string hint)
    {
        switch (_type)
        {
            case EducationType.TapOnMixer:
                _parts.TapOnMixerPanel.SetActive(true);
                _legendTurn = _parts.FirstKeysLegend();
                ShowLegend();
                _parts.TapOnMixerText.Text = hint;
                _parts.TapOnMixerTextShadow.Text = hint;
                break;
            case EducationType.Swiping:
                _parts.SwipingPanel.SetActive(true);
                _parts.SwipingText.Text = hint;
                _parts.SwipingTextShadow.Text = hint;
                break;
        }
    }

    public void HideEducationPanel(EducationType _type)
    {
        switch (_type)
        {
            case EducationType.TapOnMixer:
                _parts.TapOnMixerPanel.SetActive(false);
                break;
            case EducationType.Swiping:
                _parts.SwipingPanel.SetActive(false);
                break;
        }
    }

    /// <summary>The gesture the hand is showing: the swipe's while its hint shows, else the colour's, else none.</summary>
    public EducationType? ShownGesture => _gesture;

    // The legend comes with the colour's hint while this level has the run's first one, and where it is readable.
    private void ShowLegend()
    {
        var legend = _parts.KeysLegend;
        bool shown = _legendTurn && _parts.TapOnMixerPanel.ActiveSelf && ScreenLayout.IsReadable(legend, Engine.Pointer.ScreenSize);
        if (legend.GameObject.ActiveSelf != shown)
            legend.GameObject.SetActive(shown);
    }

    protected override void OnFrame()
    {
        ShowLegend();
        EducationType? gesture = _parts.SwipingPanel.ActiveSelf ? EducationType.Swiping
            : _parts.TapOnMixerPanel.ActiveSelf ? EducationType.TapOnMixer
            : null;
        if (gesture != _gesture)
        {
            _gesture = gesture;
            _phase = 0f;
        }
        var hand = _parts.Hand;
        bool shown = gesture switch
        {
            EducationType.TapOnMixer => ShowTap(hand),
            EducationType.Swiping => ShowDrag(hand),
            _ => false,
        };
        if (hand.GameObject.ActiveSelf != shown)
            hand.GameObject.SetActive(shown);
        // The hand stands still with the game (the pause panel stops the clock).
        _phase += Engine.Clock.DeltaTime;
    }

    // Fades in above the palette, glides down to the first swatch, taps it, lets go and fades out.
    private bool ShowTap(UIImage hand)
    {
        UIImage? swatch = null;
        foreach (var s in _parts.Swatches)
        {
            if (s.GameObject.ActiveInHierarchy)
            {
                swatch = s;
                break;
            }
        }
        // The hand waits for the palette to come to rest (it slides in as a quarter begins).
        var at = swatch?.CanvasCenter;
        bool resting = at == _swatchAt;
        _swatchAt = at;
        if (swatch is null || !resting)
        {
            _phase = 0f;
            return false;
        }
        float t = _phase % TapCycle;
        var size = swatch.CanvasSize;
        // The fingertip rests on the swatch, the fist beside it; it comes down from above
        // the palette, so neither the hand nor its path ever covers the counts under the swatches.
        var target = swatch.CanvasCenter + new Vector2(0.05f * size.X, 0.15f * size.Y);
        var start = target + new Vector2(0f, 1.6f * size.Y);
        var tip = Vector2.Lerp(start, target, Ease(Between(t, 0.25f, 1.05f)));
        bool pressed = t >= 1.05f && t < 1.4f;
        if (pressed)
            tip.X += 0.06f * size.X;
        Place(hand, tip, PointTip, _parts.Point, pressed, Fade(t, 0.25f, 1.8f, 2.1f));
        return true;
    }

    // Fades in on the pad, presses, drags across it, lets go and fades out.
    private bool ShowDrag(UIImage hand)
    {
        var pad = _parts.PadFace;
        if (!pad.GameObject.ActiveInHierarchy)
            return false;
        float t = _phase % DragCycle;
        var size = pad.CanvasSize;
        var centre = pad.CanvasCenter + new Vector2(0f, 0.2f * size.Y);
        var from = centre - new Vector2(0.28f * size.X, 0f);
        var to = centre + new Vector2(0.28f * size.X, 0f);
        var tip = Vector2.Lerp(from, to, Ease(Between(t, 0.45f, 1.55f)));
        bool pressed = t >= 0.25f && t < 1.55f;
        Place(hand, tip, DragTip, _parts.Drag, pressed, Fade(t, 0.25f, 1.75f, 2.05f));
        return true;
    }

    /// <summary>Where the hand's fingertip is, in canvas units (meaningful while the hand shows).</summary>
    public Vector2 Fingertip { get; private set; }

    /// <summary>Whether the hand presses (on the swatch, or through the drag): it is drawn a little smaller, as if pushed into the screen.</summary>
    public bool Pressing { get; private set; }

    /// <summary>How much smaller the pressing hand is drawn.</summary>
    private const float Pushed = 0.88f;

    private void Place(UIImage hand, Vector2 tip, Vector2 tipFromCentre, Sprite sprite, bool pressed, float alpha)
    {
        Fingertip = tip;
        Pressing = pressed;
        // One picture per gesture, drawn from the start, so that a press brings no new picture to upload mid-play.
        var size = pressed ? _handSize * Pushed : _handSize;
        if (hand.Size != size)
            hand.Size = size;
        var centre = tip - tipFromCentre * hand.CanvasSize;
        var p = hand.Transform.Position;
        hand.Transform.Position = new Vector3(centre.X, centre.Y, p.Z);
        if (hand.Sprite != sprite)
            hand.Sprite = sprite;
        var c = hand.Color;
        hand.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, linear between.</summary>
    private static float Between(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    /// <summary>Slow out, fast through the middle, slow in: the hand glides rather than jumps.</summary>
    private static float Ease(float x) => x * x * (3f - 2f * x);

    /// <summary>Fades in until <paramref name="shownAt"/>, stays until <paramref name="fadeAt"/>, is gone by <paramref name="goneAt"/>.</summary>
    private static float Fade(float t, float shownAt, float fadeAt, float goneAt) =>
        Math.Min(Between(t, 0f, shownAt), 1f - Between(t, fadeAt, goneAt));
}
