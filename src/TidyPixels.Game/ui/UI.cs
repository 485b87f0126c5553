using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The level scene's interface: the start menu and its two toggles, the level, money and progress
/// display, the colour palette, the praise banner and the scheduling of the finish screen. Panels
/// enter and leave the screen by sliding 1000 canvas units from where the scene placed them.
/// </summary>
public sealed class UI : Behaviour
{
    private const float Slide = 1000f;
    private const float ColourCheckDelay = 4f;

    [ThreadStatic]
    private static UI? _instance;

    /// <summary>A new run of the game begins: the last run's object is no longer the live one.</summary>
    internal static void ForgetInstance() => _instance = null;

    // Set in the scene: start menu and display.
    internal GameObject _startButton = null!;
    internal GameObject _soundButton = null!;
    internal GameObject _vibrateButton = null!;
    internal Sprite _soundOn = null!;
    internal Sprite _soundOff = null!;
    internal Sprite _vibrateOn = null!;
    internal Sprite _vibrateOff = null!;
    internal GameObject _moneyPanel = null!;
    internal UIText _moneyText = null!;
    internal GameObject _progressPanel = null!;
    internal UIImage _progressFiller = null!;
    internal UIText _levelText = null!;

    // Set in the scene: palette.
    internal GameObject _colorPanel = null!;
    internal GameObject[] _colorButtons = Array.Empty<GameObject>();
    internal UIText[] _colorButtonCounters = Array.Empty<UIText>();

    // Set in the scene: praise and finish.
    internal GameObject _praisePanel = null!;
    internal UIText _praiseText = null!;
    internal UIText _praiseShadowText = null!;
    internal UIImage[] _smiles = Array.Empty<UIImage>();
    internal Sprite[] _smileCollection = Array.Empty<Sprite>();
    internal Color[] _praiseTextColor = Array.Empty<Color>();
    internal FinishPanel _finishPanel = null!;

    private readonly string[] _praises =
    {
        "Good job!", "Genious!", "Wonderful!", "Nice done!", "Well done!",
        "Amazing!", "Congratulations!", "Perfect!", "Keep it up!", "Masterpiece!",
    };

    private Vector3 _startPraisePos;
    private int _activeColorButtonNum = -1;
    private double _colourCheckFrom = double.NegativeInfinity;
    private bool _started;

    public static UI Instance => _instance!;

    /// <summary>Index of the selected palette button, or −1 when no colour is selected.</summary>
    public int ActiveColorButton => _activeColorButtonNum;

    public IReadOnlyList<GameObject> ColorButtons => _colorButtons;

    public IReadOnlyList<UIText> ColorButtonCounters => _colorButtonCounters;

    public IReadOnlyList<string> Praises => _praises;

    protected override void OnCreated() => _instance = this;

    protected override void OnFirstFrame()
    {
        _progressFiller.FillAmount = 0f;
        if (Engine.Store.GetInt(SaveKeys.Ftue) != 0)
        {
            InitStartMenu(false);
        }
        else
        {
            InitStartMenu(true);
            Invoke(nameof(StartButtonClick), 0.1f);
        }
    }

    public void InitStartMenu(bool ftue)
    {
        Nudge(_startButton, new Vector3(0f, -Slide, 0f));
        Nudge(_soundButton, new Vector3(-Slide, 0f, 0f));
        Nudge(_vibrateButton, new Vector3(-Slide, 0f, 0f));
        Nudge(_moneyPanel, new Vector3(Slide, 0f, 0f));
        Nudge(_progressPanel, new Vector3(0f, Slide, 0f));
        Nudge(_colorPanel, new Vector3(0f, -Slide, 0f));
        _startPraisePos = _praisePanel.Transform.LocalPosition;

        var gm = GameManager.Instance;
        _levelText.Text = "Level " + gm.Level.ToString(CultureInfo.InvariantCulture);
        _moneyText.Text = Engine.Store.GetInt(SaveKeys.Money).ToString(CultureInfo.InvariantCulture);
        _vibrateButton.Require<UIImage>().Sprite = gm.Vibrate ? _vibrateOn : _vibrateOff;
        _soundButton.Require<UIImage>().Sprite = gm.Sound ? _soundOn : _soundOff;

        if (!ftue)
        {
            SlideBy(_startButton, new Vector3(0f, Slide, 0f), 1f);
            SlideBy(_soundButton, new Vector3(Slide, 0f, 0f), 1f);
            SlideBy(_vibrateButton, new Vector3(Slide, 0f, 0f), 1f);
        }
        SlideBy(_moneyPanel, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_progressPanel, new Vector3(0f, -Slide, 0f), 1f);
    }

    /// <summary>The start button's press (and the first run's own start).</summary>
    public void StartButtonClick()
    {
        // One start per level: a second press while the button slides away would start play twice.
        if (_started || GameManager.Instance.IsGame)
            return;
        _started = true;
        if (_startButton.GetComponent<UIButton>() is { } button)
            button.Interactable = false;
        GameManager.Instance.StartGame();
        SlideBy(_startButton, new Vector3(0f, -Slide, 0f), 1f);
        SlideBy(_soundButton, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_vibrateButton, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_colorPanel, new Vector3(0f, Slide, 0f), 1f);
    }

    public void SoundButtonClick()
    {
        var gm = GameManager.Instance;
        gm.Sound = !gm.Sound;
        Engine.Store.SetInt(SaveKeys.Sound, gm.Sound ? 1 : 0);
        Engine.Store.Save();
        _soundButton.Require<UIImage>().Sprite = gm.Sound ? _soundOn : _soundOff;
    }

    public void VibrateButtonClick()
    {
        var gm = GameManager.Instance;
        gm.Vibrate = !gm.Vibrate;
        Engine.Store.SetInt(SaveKeys.Vibrate, gm.Vibrate ? 1 : 0);
        Engine.Store.Save();
        _vibrateButton.Require<UIImage>().Sprite = gm.Vibrate ? _vibrateOn : _vibrateOff;
    }

    /// <summary>Shows <paramref name="progress"/> (0..1) of the level's cubes as sucked up.</summary>
    public void UpdateProgressBar(float progress) => _progressFiller.FillAmount = progress;

    public void HideUIOnFinish()
    {
        SlideBy(_colorPanel, new Vector3(0f, -Slide, 0f), 1f);
        SlideBy(_progressPanel, new Vector3(0f, Slide, 0f), 1f);
    }

    // ---- Palette ----

    /// <summary>Shows one button per material of the quarter, in order, each in its material's colour.</summary>
    public void InitColorPanel(IReadOnlyList<Material> grayMaterialList)
    {
        int n = grayMaterialList.Count;
        for (int i = n; i < _colorButtons.Length; i++)
            _colorButtons[i].SetActive(false);
        for (int i = 0; i < n; i++)
        {
            var button = _colorButtons[i];
            button.SetActive(true);
            button.Transform.GetChild(0).GameObject.Require<UIImage>().Color = grayMaterialList[i].Color;
            button.Transform.GetChild(1).GameObject.SetActive(false);
        }
        _colourCheckFrom = Engine.Clock.Time;
        Invoke(nameof(CheckIfColorChoosen), ColourCheckDelay);
    }

    /// <summary>Picks a colour by itself when the player has not chosen one 4 s after the quarter began.</summary>
    public void CheckIfColorChoosen()
    {
        // A check left over from a quarter that ended early belongs to no quarter: only the latest counts.
        if (!Engine.Clock.HasPassed(_colourCheckFrom + ColourCheckDelay))
            return;
        if (_activeColorButtonNum != -1)
            return;
        int active = 0;
        for (int i = 0; i < _colorButtons.Length; i++)
        {
            if (_colorButtons[i].ActiveSelf)
                active++;
        }
        if (active == 0)
            return;
        int pick = Engine.Random.Range(0, active);
        for (int i = 0; i < _colorButtons.Length; i++)
        {
            if (!_colorButtons[i].ActiveSelf)
                continue;
            if (pick-- == 0)
            {
                ClickOnColorButton(i);
                return;
            }
        }
    }

    /// <summary>Palette button <paramref name="number"/> pressed (by the player or by the palette itself).</summary>
    public void ClickOnColorButton(int number)
    {
        if (number == _activeColorButtonNum)
            return;
        if (_activeColorButtonNum >= 0)
            _colorButtons[_activeColorButtonNum].Transform.GetChild(1).GameObject.SetActive(false);
        _activeColorButtonNum = number;
        _colorButtons[number].Transform.GetChild(1).GameObject.SetActive(true);
        GameManager.Instance.UpdateActiveCubes(number);
        if (Tutorial.Exists)
            Tutorial.Instance!.HideEducationPanel(EducationType.TapOnMixer);
        if (!GameManager.Instance.ShowSwipeEducation)
        {
            GameManager.Instance.ShowSwipeEducation = true;
            if (Tutorial.Exists)
                Tutorial.Instance!.ShowEducationPanel(EducationType.Swiping, "Clear the picture");
        }
    }

    public void UpdateButtonCounter(int buttonNumber, int counter) =>
        _colorButtonCounters[buttonNumber].Text = CounterText.Of(counter);

    /// <summary>Colour <paramref name="number"/> is used up: it leaves the palette and the next one is picked.</summary>
    public void DisableColorInPalette(int number)
    {
        if (number != _activeColorButtonNum)
            return;
        _colorButtons[number].SetActive(false);
        int i = 0;
        while (i < _colorButtons.Length && !_colorButtons[i].ActiveSelf)
            i++;
        _activeColorButtonNum = -1;
        Engine.Log.Write(ActiveButtonLine(i));
        if (i < _colorButtons.Length)
        {
            ClickOnColorButton(i);
        }
        else
        {
            ShowPraise();
            GameManager.Instance.GoToNextState();
        }
    }

    // ---- Praise and finish ----

    public void ShowPraise()
    {
        var random = Engine.Random;
        string praise = _praises[random.Range(0, _praises.Length)];
        _praiseText.Text = praise;
        _praiseShadowText.Text = praise;
        _smiles[0].Sprite = _smileCollection[random.Range(0, _smileCollection.Length)];
        _smiles[1].Sprite = _smileCollection[random.Range(0, _smileCollection.Length)];
        _praiseShadowText.Color = _praiseTextColor[random.Range(0, _praiseTextColor.Length)];
        _smiles[0].Color = Color.White;
        _smiles[1].Color = Color.White;
        _praisePanel.Transform.LocalPosition = _startPraisePos;
        _praisePanel.SetActive(true);
        StartRoutine(LerpFunctions.LocalLinearMovementWithDelay(_praisePanel.Transform, _startPraisePos + new Vector3(0f, 250f, 0f), 1f, 0.5f));
        StartRoutine(LerpFunctions.ImageAlphaToZero(_smiles[0], 1f, 0.5f));
        StartRoutine(LerpFunctions.ImageAlphaToZero(_smiles[1], 1f, 0.5f));
        StartRoutine(LerpFunctions.Deactivate(_praisePanel, 1.5f));
    }

    public void CallToShowFinishDelay(float delay) => Invoke(nameof(ShowFinish), delay);

    public void ShowFinish()
    {
        StartRoutine(LerpFunctions.LocalLinearMovement(_progressPanel.Transform, _progressPanel.Transform.LocalPosition + new Vector3(0f, Slide, 0f), 0.5f));
        UIControlScript.Instance.ChangeRotatePanel(true);
        _finishPanel.GameObject.SetActive(true);
        int r = Engine.Random.Range(10, 30);
        _finishPanel.Init(Math.Max(0, SaveKeys.SaturatingMultiply(r, GameManager.Instance.Level)));
    }

    // One line per used-up colour; the texts for the palette's own button numbers are made once.
    private static readonly string?[] ActiveButtonLines = new string?[11];

    private static string ActiveButtonLine(int i)
    {
        if ((uint)i >= ActiveButtonLines.Length)
            return "Делаем активной кнопку №" + i.ToString(CultureInfo.InvariantCulture);
        return ActiveButtonLines[i] ??= "Делаем активной кнопку №" + i.ToString(CultureInfo.InvariantCulture);
    }

    private static void Nudge(GameObject element, Vector3 offset) => element.Transform.LocalPosition += offset;

    private void SlideBy(GameObject element, Vector3 offset, float seconds) =>
        StartRoutine(LerpFunctions.LocalLinearMovement(element.Transform, element.Transform.LocalPosition + offset, seconds));
}
