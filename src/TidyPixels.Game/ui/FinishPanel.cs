using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The finish screen: the level's reward, the completion report, and the button to the next level.</summary>
public sealed class FinishPanel : Behaviour
{
    // Set in the scene.
    internal GameObject _topGroupElements = null!;
    internal GameObject _bottomGroupElements = null!;
    internal UIText _moneyText = null!;
    internal UIText _moneyShadowText = null!;
    internal UIButton? _nextButton;

    private Vector3 _topGroupPos;
    private Vector3 _bottomGroupPos;
    private int _reward;
    private bool _leaving;

    public int Reward => _reward;

    /// <summary>Opens the screen with <paramref name="rewardCount"/> as the reward.</summary>
    public void Init(int rewardCount)
    {
        _topGroupPos = _topGroupElements.Transform.LocalPosition;
        _bottomGroupPos = _bottomGroupElements.Transform.LocalPosition;
        _topGroupElements.Transform.LocalPosition += new Vector3(0f, 2000f, 0f);
        _bottomGroupElements.Transform.LocalPosition += new Vector3(0f, -2000f, 0f);
        StartRoutine(LerpFunctions.LocalSmoothMovement(_topGroupElements.Transform, _topGroupPos, 1f));
        StartRoutine(LerpFunctions.LocalSmoothMovement(_bottomGroupElements.Transform, _bottomGroupPos, 1f));

        _reward = rewardCount;
        string text = "REWARD: " + rewardCount.ToString(CultureInfo.InvariantCulture) + "$";
        _moneyText.Text = text;
        _moneyShadowText.Text = text;

        int level = GameManager.Instance.Level;
        SDK.Instance?.EventComplete(level);
        Engine.Analytics.GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Pays the reward, saves the next level and reloads the level scene; acts once.</summary>
    public void NextButtonClick()
    {
        if (_leaving)
            return;
        _leaving = true;
        if (_nextButton is not null)
            _nextButton.Interactable = false;
        if (GameManager.Instance.Vibrate)
            Engine.Haptics.LightPulse();
        var store = Engine.Store;
        store.SetInt(SaveKeys.Money, SaveKeys.SaturatingAdd(store.GetInt(SaveKeys.Money), _reward));
        store.SetInt(SaveKeys.Level, SaveKeys.SaturatingAdd(GameManager.Instance.Level, 1));
        store.SetInt(SaveKeys.Ftue, 1);
        store.Save();
        Engine.Scenes.Load(Engine.Scenes.ActiveScene!);
    }
}
