using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The two hint panels: "Choose color" and "Clear the picture". Optional: a level plays the same without them, so callers write <c>Tutorial.Instance?.…</c>.</summary>
public sealed class Tutorial : OptionalManager<Tutorial>
{
    // Set in the scene.
    internal GameObject _swipingPanel = null!;
    internal UIText _swipingText = null!;
    internal UIText _swipingTextShadow = null!;
    internal GameObject _tapOnMixerPanel = null!;
    internal UIText _tapOnMixerText = null!;
    internal UIText _tapOnMixerTextShadow = null!;

    public void ShowEducationPanel(EducationType _type, string hint)
    {
        switch (_type)
        {
            case EducationType.TapOnMixer:
                _tapOnMixerPanel.SetActive(true);
                _tapOnMixerText.Text = hint;
                _tapOnMixerTextShadow.Text = hint;
                break;
            case EducationType.Swiping:
                _swipingPanel.SetActive(true);
                _swipingText.Text = hint;
                _swipingTextShadow.Text = hint;
                break;
        }
    }

    public void HideEducationPanel(EducationType _type)
    {
        switch (_type)
        {
            case EducationType.TapOnMixer:
                _tapOnMixerPanel.SetActive(false);
                break;
            case EducationType.Swiping:
                _swipingPanel.SetActive(false);
                break;
        }
    }
}
