using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The two hint panels: "Choose color" and "Clear the picture". Optional: callers check <see cref="Exists"/>.</summary>
public sealed class Tutorial : Behaviour
{
    [ThreadStatic]
    private static Tutorial? _instance;

    /// <summary>A new run of the game begins: the last run's object is no longer the live one.</summary>
    internal static void ForgetInstance() => _instance = null;

    // Set in the scene.
    internal GameObject _swipingPanel = null!;
    internal UIText _swipingText = null!;
    internal UIText _swipingTextShadow = null!;
    internal GameObject _tapOnMixerPanel = null!;
    internal UIText _tapOnMixerText = null!;
    internal UIText _tapOnMixerTextShadow = null!;

    public static Tutorial? Instance => _instance;

    /// <summary>A live hint object is in the scene.</summary>
    public static bool Exists => _instance is { GameObject.IsAlive: true };

    protected override void OnCreated() => _instance = this;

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
