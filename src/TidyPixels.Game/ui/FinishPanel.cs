using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The finish screen: the level's reward, the completion report, and the button to the next level.</summary>
public sealed class FinishPanel : Behaviour
{
    /// <summary>What the scene gives the finish screen: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject TopGroupElements { get; init; }

        public required GameObject BottomGroupElements { get; init; }

        public required UIText MoneyText { get; init; }

        public required UIText MoneyShadowText { get; init; }

        /// <summary>The coin beside the reward: shown only when the level pays.</summary>
        public required GameObject Coin { get; init; }

        public required UIButton? NextButton { get; init; }

        /// <summary>The level is complete (its number): the start-up object reports it.</summary>
        public required Action<int> LevelCompleted { get; init; }

    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private Vector3 _topGroupPos;
    private Vector3 _bottomGroupPos;
    private int _reward;
    private bool _leaving;

    public int Reward => _reward;

    /// <summary>The button to the next level.</summary>
    internal UIButton? NextButton => _parts.NextButton;

    /// <summary>Opens the screen with <paramref name="rewardCount"/> as the reward.</summary>
    public void Init(int rewardCount)
    {
        _topGroupPos = _parts.TopGroupElements.Transform.LocalPosition;
        _bottomGroupPos = _parts.BottomGroupElements.Transform.LocalPosition;
        _parts.TopGroupElements.Transform.LocalPosition += new Vector3(0f, 2000f, 0f);
        _parts.BottomGroupElements.Transform.LocalPosition += new Vector3(0f, -2000f, 0f);
        StartRoutine(LerpFunctions.LocalSmoothMovement(_parts.TopGroupElements.Transform, _topGroupPos, 1f));
        StartRoutine(LerpFunctions.LocalSmoothMovement(_parts.BottomGroupElements.Transform, _bottomGroupPos, 1f));

        // A replay is played for the picture: it pays nothing, and says so.
        bool replay = GameManager.Instance.Replay is not null;
        _reward = replay ? 0 : rewardCount;
        string text = replay ? "WELL PLAYED!" : "REWARD: " + rewardCount.ToString(CultureInfo.InvariantCulture) + "$";
        _parts.MoneyText.Text = text;
        _parts.MoneyShadowText.Text = text;
        // Nothing paid, no coin: the words stand alone in the middle of the card.
        bool pays = _reward > 0;
        _parts.Coin.SetActive(pays);
        if (!pays)
        {
            foreach (var t in new[] { _parts.MoneyText, _parts.MoneyShadowText })
                t.Transform.LocalPosition = t.Transform.LocalPosition with { X = 0f };
        }

        if (!GameManager.Instance.ReportsProgression)
            return;
        int level = GameManager.Instance.Level;
        _parts.LevelCompleted(level);
        Engine.Analytics.GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Pays the reward, saves the next level and reloads the level scene; a replay instead goes back to
    /// where it was started from and leaves the save as it is. Acts once.
    /// </summary>
    public void NextButtonClick()
    {
        if (_leaving)
            return;
        _leaving = true;
        if (_parts.NextButton is not null)
            _parts.NextButton.Interactable = false;
        if (GameManager.Instance.Vibrate)
            Engine.Haptics.LightPulse();
        // The coins ring only for coins paid; a replay's NEXT answers with the button's click.
        if (_reward > 0)
            SoundController.Instance.Coins();
        GameManager.Instance.CompleteLevel(_reward);
        Engine.Scenes.Load(GameManager.Instance.Replay?.ReturnScene ?? Engine.Scenes.ActiveScene!);
    }
}
