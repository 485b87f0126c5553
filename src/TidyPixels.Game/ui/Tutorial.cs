using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The two hint panels: "Choose color" and "Clear the picture". Optional: a level plays the same without them, so callers write <c>Tutorial.Instance?.…</c>.</summary>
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
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    public void ShowEducationPanel(EducationType _type, string hint)
    {
        switch (_type)
        {
            case EducationType.TapOnMixer:
                _parts.TapOnMixerPanel.SetActive(true);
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
}
