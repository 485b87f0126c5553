using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The level scene's interface: the start menu and its three toggles, the level, money and progress
/// display, the colour palette, the praise banner and the scheduling of the finish screen. Panels
/// enter and leave the screen by sliding 1000 canvas units from where the scene placed them.
/// </summary>
public sealed class UI : Manager<UI>
{
    private const float Slide = 1000f;
    private const float ColourCheckDelay = 4f;

    /// <summary>The width the level's title may take between the switches and the money, in canvas units.</summary>
    private const float TitleWidth = 400f;

    /// <summary>What the scene gives the interface: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject StartButton { get; init; }

        /// <summary>The start menu's button to the gallery, beside START.</summary>
        public required GameObject GalleryButton { get; init; }

        /// <summary>Opens the gallery of finished pictures.</summary>
        public required Action OpenGallery { get; init; }

        /// <summary>The start menu's CREATE, beside START.</summary>
        public required GameObject CreateButton { get; init; }

        /// <summary>Opens the pixel editor.</summary>
        public required Action OpenEditor { get; init; }

        /// <summary>The start menu's round button to the shop of looks, under the switches.</summary>
        public required GameObject ShopButton { get; init; }

        /// <summary>Opens the shop of looks.</summary>
        public required Action OpenShop { get; init; }

        /// <summary>The keys' focus on the start menu (START, GALLERY, CREATE, SHOP and the three toggles) and its mark.</summary>
        public required FocusGroup StartMenuFocus { get; init; }

        public required GameObject SoundButton { get; init; }

        public required GameObject VibrateButton { get; init; }

        public required Sprite SoundOn { get; init; }

        public required Sprite SoundOff { get; init; }

        public required Sprite VibrateOn { get; init; }

        public required Sprite VibrateOff { get; init; }

        /// <summary>The start menu's colour-aid switch, beside the sound and vibration switches.</summary>
        public required GameObject ColourAidButton { get; init; }

        public required Sprite ColourAidOn { get; init; }

        public required Sprite ColourAidOff { get; init; }

        /// <summary>The colour aid's symbol on each palette swatch, in button order.</summary>
        public required GameObject[] SwatchSymbols { get; init; }

        public required GameObject MoneyPanel { get; init; }

        public required UIText MoneyText { get; init; }

        public required GameObject ProgressPanel { get; init; }

        public required UIImage ProgressFiller { get; init; }

        public required UIText LevelText { get; init; }

        public required GameObject ColorPanel { get; init; }

        public required GameObject[] ColorButtons { get; init; }

        public required UIText[] ColorButtonCounters { get; init; }

        /// <summary>Each palette button's swatch, which shows its colour, in button order.</summary>
        public required UIImage[] Swatches { get; init; }

        /// <summary>Each palette button's ring that marks it as the chosen colour, in button order.</summary>
        public required GameObject[] SelectionMarks { get; init; }

        public required GameObject PraisePanel { get; init; }

        public required UIText PraiseText { get; init; }

        public required UIText PraiseShadowText { get; init; }

        public required UIImage[] Smiles { get; init; }

        public required Sprite[] SmileCollection { get; init; }

        public required Color[] PraiseTextColor { get; init; }

        public required FinishPanel FinishPanel { get; init; }

        /// <summary>Shows the rotate pad, which tilts the finished picture.</summary>
        public required Action ShowRotatePad { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        // START first: the keys' confirm presses it until a direction moves the focus away.
        var focus = parts.StartMenuFocus;
        focus.SetItems(parts.StartButton.Require<UIButton>(), parts.GalleryButton.Require<UIButton>(), parts.CreateButton.Require<UIButton>(), parts.ShopButton.Require<UIButton>(), parts.SoundButton.Require<UIButton>(),
            parts.VibrateButton.Require<UIButton>(), parts.ColourAidButton.Require<UIButton>());
        focus.HiddenUntilKeys = true;
        focus.Margin = new Vector2(28f, 28f);
        focus.Reset();
    }

    private readonly string[] _praises =
    {
        "Good job!", "Genius!", "Wonderful!", "Nicely done!", "Well done!",
        "Amazing!", "Congratulations!", "Perfect!", "Keep it up!", "Masterpiece!",
    };

    private Vector3 _startPraisePos;
    private double _colourCheckFrom = double.NegativeInfinity;
    private bool _started;
    private bool _aidOnCubes;

    /// <summary>Index of the selected palette button (the model's chosen colour), or −1 when no colour is selected.</summary>
    public int ActiveColorButton => Play.Chosen;

    // The palette shows the level's play model: its colours, counts and chosen colour.
    private PlayModel Play => Engine.Managers.Get<LevelGenerator>().Model;

    public IReadOnlyList<GameObject> ColorButtons => _parts.ColorButtons;

    public IReadOnlyList<UIText> ColorButtonCounters => _parts.ColorButtonCounters;

    /// <summary>The palette buttons' swatches, in button order.</summary>
    public IReadOnlyList<UIImage> Swatches => _parts.Swatches;

    /// <summary>The colour aid's symbol on each swatch, in button order.</summary>
    public IReadOnlyList<GameObject> SwatchSymbols => _parts.SwatchSymbols;

    /// <summary>The start menu's START.</summary>
    public UIButton StartButton => _parts.StartButton.Require<UIButton>();

    /// <summary>The start menu's button to the gallery.</summary>
    public UIButton GalleryButton => _parts.GalleryButton.Require<UIButton>();

    /// <summary>The start menu's button to the shop.</summary>
    public UIButton ShopButton => _parts.ShopButton.Require<UIButton>();

    /// <summary>The finish screen's NEXT.</summary>
    public UIButton? NextButton => _parts.FinishPanel.NextButton;

    public IReadOnlyList<string> Praises => _praises;

    /// <summary>The keys' focus on the start menu: a direction moves it between START, GALLERY and the toggles, confirm presses it.</summary>
    public FocusGroup StartMenuFocus => _parts.StartMenuFocus;

    /// <summary>Whether the start menu waits for the player: START can be pressed and stands on the screen.</summary>
    public bool StartMenuShown => _parts.StartButton.GetComponent<UIButton>() is { Interactable: true, IsActiveAndEnabled: true } start &&
                                  Canvas.IsOnCanvas(start.CanvasCenter, Engine.Pointer.ScreenSize);

    /// <summary>The finish screen, which this interface opens.</summary>
    internal FinishPanel FinishPanel => _parts.FinishPanel;

    /// <summary>The two smileys of the praise banner.</summary>
    internal IReadOnlyList<UIImage> Smiles => _parts.Smiles;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The settings and progress belong to this scene, as this interface does: nothing to let go of.
        var gm = GameManager.Instance;
        gm.Settings.Changed += ShowSettings;
        gm.Progress.Changed += ShowMoney;
    }

    protected override void OnFirstFrame()
    {
        _parts.ProgressFiller.FillAmount = 0f;
        // A replay plays at once, as a first level does.
        if (!GameManager.Instance.PlaysAtOnce)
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
        Nudge(_parts.StartButton, new Vector3(0f, -Slide, 0f));
        Nudge(_parts.GalleryButton, new Vector3(0f, -Slide, 0f));
        Nudge(_parts.ShopButton, new Vector3(-Slide, 0f, 0f));
        Nudge(_parts.SoundButton, new Vector3(-Slide, 0f, 0f));
        Nudge(_parts.VibrateButton, new Vector3(-Slide, 0f, 0f));
        Nudge(_parts.ColourAidButton, new Vector3(-Slide, 0f, 0f));
        Nudge(_parts.MoneyPanel, new Vector3(Slide, 0f, 0f));
        Nudge(_parts.ProgressPanel, new Vector3(0f, Slide, 0f));
        Nudge(_parts.ColorPanel, new Vector3(0f, -Slide, 0f));
        _startPraisePos = _parts.PraisePanel.Transform.LocalPosition;

        var gm = GameManager.Instance;
        _parts.LevelText.Text = gm.Title;
        // A long picture name is drawn smaller, so it stays clear of the money.
        _parts.LevelText.FontSize = MathF.Min(_parts.LevelText.FontSize, TitleWidth / (0.6f * Math.Max(1, gm.Title.Length)));
        ShowMoney();
        ShowSettings();

        if (!ftue)
        {
            SlideBy(_parts.StartButton, new Vector3(0f, Slide, 0f), 1f);
            SlideBy(_parts.GalleryButton, new Vector3(0f, Slide, 0f), 1f);
            SlideBy(_parts.ShopButton, new Vector3(Slide, 0f, 0f), 1f);
            SlideBy(_parts.SoundButton, new Vector3(Slide, 0f, 0f), 1f);
            SlideBy(_parts.VibrateButton, new Vector3(Slide, 0f, 0f), 1f);
            SlideBy(_parts.ColourAidButton, new Vector3(Slide, 0f, 0f), 1f);
        }
        SlideBy(_parts.MoneyPanel, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_parts.ProgressPanel, new Vector3(0f, -Slide, 0f), 1f);
    }

    /// <summary>The start button's press (and the first run's own start).</summary>
    public void StartButtonClick()
    {
        // One start per level: a second press while the button slides away would start play twice.
        if (_started || GameManager.Instance.IsGame)
            return;
        _started = true;
        if (_parts.StartButton.GetComponent<UIButton>() is { } button)
            button.Interactable = false;
        if (_parts.GalleryButton.GetComponent<UIButton>() is { } gallery)
            gallery.Interactable = false;
        if (_parts.CreateButton.GetComponent<UIButton>() is { } create)
            create.Interactable = false;
        if (_parts.ShopButton.GetComponent<UIButton>() is { } shop)
            shop.Interactable = false;
        GameManager.Instance.StartGame();
        SlideBy(_parts.StartButton, new Vector3(0f, -Slide, 0f), 1f);
        SlideBy(_parts.GalleryButton, new Vector3(0f, -Slide, 0f), 1f);
        SlideBy(_parts.ShopButton, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_parts.SoundButton, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_parts.VibrateButton, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_parts.ColourAidButton, new Vector3(-Slide, 0f, 0f), 1f);
        SlideBy(_parts.ColorPanel, new Vector3(0f, Slide, 0f), 1f);
    }

    /// <summary>Opens the gallery (the start menu's Gallery button).</summary>
    public void ShowGallery() => _parts.OpenGallery();

    /// <summary>Opens the pixel editor (the start menu's CREATE), unless a level is already being played.</summary>
    public void ShowEditor()
    {
        if (!_started && !GameManager.Instance.IsGame)
            _parts.OpenEditor();
    }

    /// <summary>Opens the shop of looks (the start menu's Shop button).</summary>
    public void ShowShop() => _parts.OpenShop();

    public void SoundButtonClick() => GameManager.Instance.Settings.Sound = !GameManager.Instance.Sound;

    public void VibrateButtonClick() => GameManager.Instance.Settings.Vibrate = !GameManager.Instance.Vibrate;

    /// <summary>Switches the colour aid: a symbol on each swatch and on the raised cubes of its colour. Saved at once.</summary>
    public void ColourAidButtonClick() => GameManager.Instance.Settings.ColourAid = !GameManager.Instance.ColourAid;

    /// <summary>
    /// Shows the settings as they stand, wherever they were changed: the start menu's three icons, the
    /// colour aid's symbols on the swatches and on the raised cubes.
    /// </summary>
    private void ShowSettings()
    {
        var settings = GameManager.Instance.Settings;
        _parts.VibrateButton.Require<UIImage>().Sprite = settings.Vibrate ? _parts.VibrateOn : _parts.VibrateOff;
        _parts.SoundButton.Require<UIImage>().Sprite = settings.Sound ? _parts.SoundOn : _parts.SoundOff;
        bool aid = settings.ColourAid;
        _parts.ColourAidButton.Require<UIImage>().Sprite = aid ? _parts.ColourAidOn : _parts.ColourAidOff;
        for (int i = 0; i < _parts.SwatchSymbols.Length; i++)
            _parts.SwatchSymbols[i].SetActive(aid);
        // The cubes are raised with the aid as it stands; only a switch while they are up changes them.
        if (aid != _aidOnCubes)
        {
            _aidOnCubes = aid;
            LevelGenerator.Instance.ShowColourAid(aid);
        }
    }

    private void ShowMoney() => _parts.MoneyText.Text = MoneyText.Of(GameManager.Instance.Progress.Money);

    /// <summary>Shows <paramref name="progress"/> (0..1) of the level's cubes as sucked up.</summary>
    public void UpdateProgressBar(float progress) => _parts.ProgressFiller.FillAmount = progress;

    public void HideUIOnFinish()
    {
        // Nothing of the play's hints belongs on the finish screen.
        Tutorial.Instance?.HideEducationPanel(EducationType.TapOnMixer);
        Tutorial.Instance?.HideEducationPanel(EducationType.Swiping);
        SlideBy(_parts.ColorPanel, new Vector3(0f, -Slide, 0f), 1f);
        SlideBy(_parts.ProgressPanel, new Vector3(0f, Slide, 0f), 1f);
    }

    // ---- Palette ----

    /// <summary>Shows one button per material of the quarter, in order, each in its material's colour.</summary>
    public void InitColorPanel(IReadOnlyList<Material> grayMaterialList)
    {
        int n = grayMaterialList.Count;
        for (int i = n; i < _parts.ColorButtons.Length; i++)
            _parts.ColorButtons[i].SetActive(false);
        for (int i = 0; i < n; i++)
        {
            var button = _parts.ColorButtons[i];
            button.SetActive(true);
            _parts.Swatches[i].Color = grayMaterialList[i].Color;
            _parts.SelectionMarks[i].SetActive(false);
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
        var play = Play;
        if (play.Chosen != -1)
            return;
        int left = play.ColoursLeft;
        if (left == 0)
            return;
        int pick = Engine.Random.Range(0, left);
        for (int i = 0; i < play.ColoursIn(play.Quarter); i++)
        {
            if (!play.IsColourLeft(i))
                continue;
            if (pick-- == 0)
            {
                SoundController.Instance.AutoPick();
                ClickOnColorButton(i);
                return;
            }
        }
    }

    /// <summary>
    /// Palette button <paramref name="number"/> pressed (by the player, by the palette itself, or by the game
    /// when a colour is used up): the model picks the colour, and the palette and the board show it. A pick
    /// the model refuses (the colour chosen already, used up, or not in the quarter) changes nothing.
    /// </summary>
    public void ClickOnColorButton(int number)
    {
        var play = Play;
        int before = play.Chosen;
        if (play.Pick(number) != PickResult.Picked)
            return;
        if (before >= 0)
            _parts.SelectionMarks[before].SetActive(false);
        _parts.SelectionMarks[number].SetActive(true);
        GameManager.Instance.UpdateActiveCubes(number);
        Tutorial.Instance?.HideEducationPanel(EducationType.TapOnMixer);
        if (!GameManager.Instance.ShowSwipeEducation)
        {
            GameManager.Instance.ShowSwipeEducation = true;
            // A player already holding the pad has the tube working: the hint would ask for what is done.
            if (!TubeController.Instance.IsWorking)
                Tutorial.Instance?.ShowEducationPanel(EducationType.Swiping, "Clear the picture");
        }
    }

    public void UpdateButtonCounter(int buttonNumber, int counter) =>
        _parts.ColorButtonCounters[buttonNumber].Text = CounterText.Of(counter);

    /// <summary>
    /// Colour <paramref name="number"/> is used up: its button leaves the palette, and the log says which
    /// button is to be the active one next (the palette's length when none is left). What comes next is
    /// the game manager's to decide.
    /// </summary>
    public void DisableColorInPalette(int number)
    {
        _parts.ColorButtons[number].SetActive(false);
        int next = Play.FirstColourLeft;
        Engine.Log.Write(ActiveButtonLine(next >= 0 ? next : _parts.ColorButtons.Length));
    }

    // ---- Praise and finish ----

    public void ShowPraise()
    {
        var random = Engine.Random;
        string praise = _praises[random.Range(0, _praises.Length)];
        _parts.PraiseText.Text = praise;
        _parts.PraiseShadowText.Text = praise;
        _parts.Smiles[0].Sprite = _parts.SmileCollection[random.Range(0, _parts.SmileCollection.Length)];
        _parts.Smiles[1].Sprite = _parts.SmileCollection[random.Range(0, _parts.SmileCollection.Length)];
        _parts.PraiseShadowText.Color = _parts.PraiseTextColor[random.Range(0, _parts.PraiseTextColor.Length)];
        _parts.Smiles[0].Color = Color.White;
        _parts.Smiles[1].Color = Color.White;
        _parts.PraisePanel.Transform.LocalPosition = _startPraisePos;
        _parts.PraisePanel.SetActive(true);
        StartRoutine(LerpFunctions.LocalLinearMovementWithDelay(_parts.PraisePanel.Transform, _startPraisePos + new Vector3(0f, 250f, 0f), 1f, 0.5f));
        StartRoutine(LerpFunctions.ImageAlphaToZero(_parts.Smiles[0], 1f, 0.5f));
        StartRoutine(LerpFunctions.ImageAlphaToZero(_parts.Smiles[1], 1f, 0.5f));
        StartRoutine(LerpFunctions.Deactivate(_parts.PraisePanel, 1.5f));
        SoundController.Instance.Praise();
    }

    public void CallToShowFinishDelay(float delay) => Invoke(nameof(ShowFinish), delay);

    public void ShowFinish()
    {
        StartRoutine(LerpFunctions.LocalLinearMovement(_parts.ProgressPanel.Transform, _parts.ProgressPanel.Transform.LocalPosition + new Vector3(0f, Slide, 0f), 0.5f));
        _parts.ShowRotatePad();
        SoundController.Instance.MusicFor(MusicScreen.Finish);
        _parts.FinishPanel.GameObject.SetActive(true);
        var gm = GameManager.Instance;
        _parts.FinishPanel.Init(Progress.DrawReward(Engine.Random, gm.Level, replay: gm.Replay is not null));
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
