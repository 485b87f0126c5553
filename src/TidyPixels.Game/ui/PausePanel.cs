using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>A switch on the pause panel: a button showing on or off by its track's colour and its knob's side.</summary>
internal sealed record PanelSwitch(UIButton Button, UIImage Track, Transform Knob);

/// <summary>
/// The pause panel: Esc, the gamepad's Start or the pause button in the head-up display open it over
/// the level and stop the game's time until it closes. It holds the player's settings (sound,
/// vibration, volume, music and its volume, the colour aid, full screen), the gallery, the shop and quitting.
/// With keys or a gamepad one row at a time has the focus (<see cref="Focus"/>): up and down move it,
/// left and right move a slider or set a switch, confirm presses the row, and Esc or back closes the panel.
/// </summary>
public sealed class PausePanel : Manager<PausePanel>
{
    /// <summary>How far one press of left or right moves a volume.</summary>
    public const int VolumeStep = 10;

    private const float OpenSeconds = 0.15f;
    private const float KnobTravel = 37f;

    /// <summary>What the scene gives the pause panel: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The panel's own object: hidden while the panel is closed.</summary>
        public required GameObject Root { get; init; }

        /// <summary>The dimmed screen behind the card; it catches every press that misses the card.</summary>
        public required UIImage Backdrop { get; init; }

        public required Transform Card { get; init; }

        /// <summary>The keys' focus over the rows, and its mark behind the focused one.</summary>
        public required FocusGroup Focus { get; init; }

        public required UIButton ResumeButton { get; init; }

        public required PanelSwitch Sound { get; init; }

        public required PanelSwitch Vibrate { get; init; }

        public required UISlider Volume { get; init; }

        public required PanelSwitch Music { get; init; }

        public required UISlider MusicVolume { get; init; }

        public required PanelSwitch ColourAid { get; init; }

        public required PanelSwitch FullScreen { get; init; }

        public required UIButton GalleryButton { get; init; }

        public required UIButton ShopButton { get; init; }

        public required UIButton QuitButton { get; init; }

        /// <summary>A switch's track when on, and when off.</summary>
        public required Color SwitchOn { get; init; }

        public required Color SwitchOff { get; init; }

        /// <summary>Opens the gallery of finished pictures.</summary>
        public required Action ShowGallery { get; init; }

        /// <summary>Opens the shop of looks.</summary>
        public required Action ShowShop { get; init; }
    }

    private Parts _parts = null!;
    private UIElement[] _rows = Array.Empty<UIElement>();
    private (PanelSwitch Switch, Func<bool> IsOn)[] _switches = Array.Empty<(PanelSwitch, Func<bool>)>();
    private Color _backdrop;
    private float _opening;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        _rows = new UIElement[]
        {
            parts.ResumeButton, parts.Sound.Button, parts.Vibrate.Button, parts.Volume, parts.Music.Button, parts.MusicVolume,
            parts.ColourAid.Button, parts.FullScreen.Button, parts.GalleryButton, parts.ShopButton, parts.QuitButton,
        };
        _switches = new (PanelSwitch, Func<bool>)[]
        {
            (parts.Sound, () => GameManager.Instance.Sound),
            (parts.Vibrate, () => GameManager.Instance.Vibrate),
            (parts.Music, () => GameManager.Instance.Music),
            (parts.ColourAid, () => GameManager.Instance.ColourAid),
            (parts.FullScreen, () => Engine.Window.IsFullScreen),
        };
        var focus = parts.Focus;
        focus.SetItems(_rows);
        focus.Walk = FocusWalk.List;
        focus.Band = true;
        focus.SliderStep = VolumeStep / 100f;
        focus.AdjustButton = SetSwitch;
    }

    public bool IsOpen => _parts.Root.ActiveSelf;

    /// <summary>The rows from the top, in the order the keys' focus walks them.</summary>
    public IReadOnlyList<UIElement> Rows => _rows;

    /// <summary>Index in <see cref="Rows"/> of the row with the keys' focus.</summary>
    public int Focused => _parts.Focus.FocusedIndex;

    /// <summary>The keys' focus over the rows: up and down pick a row, left and right set it, confirm presses it.</summary>
    public FocusGroup Focus => _parts.Focus;

    protected override bool RunsWhileStopped => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A volume is heard at once while its slider moves, and saved when the slider is let go.
        var settings = GameManager.Instance.Settings;
        _parts.Volume.Changed = v => settings.SetVolume(Percent(v), save: false);
        _parts.MusicVolume.Changed = v => settings.SetMusicVolume(Percent(v), save: false);
        _parts.Volume.Committed = v => settings.SetVolume(Percent(v), save: true);
        _parts.MusicVolume.Committed = v => settings.SetMusicVolume(Percent(v), save: true);
        // The settings belong to this scene, as the panel does: nothing to let go of.
        settings.Changed += FollowSettings;
        _backdrop = _parts.Backdrop.Color;
        _parts.Root.SetActive(false);
    }

    /// <summary>Opens the panel over whatever is on screen and stops the game's time; the focus starts on Resume.</summary>
    public void Open()
    {
        if (IsOpen)
            return;
        // Opened as the level comes in (Esc on the start menu at once), the board stands behind the panel whole.
        LevelGenerator.Instance.StandCubes();
        Engine.StopTime(true);
        _parts.Root.SetActive(true);
        Refresh();
        _parts.Focus.Reset(0);
        _opening = 0f;
        Animate();
    }

    /// <summary>Closes the panel; the game's time runs on from where it stood.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        _parts.Root.SetActive(false);
        Engine.StopTime(false);
    }

    /// <summary>Esc and the gamepad's Start: open when closed, close when open.</summary>
    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void ResumeClick() => Close();

    // The start menu's icons and the colour aid's symbols follow these switches by themselves, as this panel does.
    public void SoundClick() => Settings.Sound = !Settings.Sound;

    public void VibrateClick() => Settings.Vibrate = !Settings.Vibrate;

    public void MusicClick() => Settings.Music = !Settings.Music;

    public void ColourAidClick() => Settings.ColourAid = !Settings.ColourAid;

    public void FullScreenClick()
    {
        Engine.Window.SetFullScreen(!Engine.Window.IsFullScreen);
        Refresh();
    }

    public void GalleryClick() => _parts.ShowGallery();

    public void ShopClick() => _parts.ShowShop();

    /// <summary>Saves and closes the game, as closing the window does.</summary>
    public void QuitClick()
    {
        Settings.Save();
        Engine.Quit();
    }

    /// <summary>Left (−1) or right (+1) on a switch's row: left switches it off, right on, whatever it showed.</summary>
    private void SetSwitch(UIButton button, int direction)
    {
        foreach (var (sw, isOn) in _switches)
        {
            if (sw.Button == button && isOn() != direction > 0)
                Engine.Ui.Activate(button);
        }
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
            return;
        if (_opening < 1f)
            Animate();
        // F11 switches full screen under the panel too: the switches always show how things stand.
        Refresh();
    }

    // The panel fades and grows in on the frame time, which runs while the game's time is stopped.
    private void Animate()
    {
        _opening = Math.Min(1f, _opening + Engine.Clock.UnscaledDeltaTime / OpenSeconds);
        float eased = 1f - (1f - _opening) * (1f - _opening);
        _parts.Backdrop.Color = _backdrop.WithAlpha(_backdrop.A * eased);
        float scale = 0.92f + 0.08f * eased;
        _parts.Card.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Shows every switch and slider as the settings stand.</summary>
    private void Refresh()
    {
        foreach (var (sw, isOn) in _switches)
        {
            bool on = isOn();
            sw.Track.Color = on ? _parts.SwitchOn : _parts.SwitchOff;
            var k = sw.Knob.LocalPosition;
            sw.Knob.LocalPosition = new Vector3(on ? KnobTravel : -KnobTravel, k.Y, k.Z);
        }
        var gm = GameManager.Instance;
        _parts.Volume.Value = gm.Volume / 100f;
        _parts.MusicVolume.Value = gm.MusicVolume / 100f;
    }

    private PlayerSettings Settings => GameManager.Instance.Settings;

    private static int Percent(float value) => (int)MathF.Round(value * 100f);

    // A setting changed anywhere (here, on the start menu) shows on the open panel at once.
    private void FollowSettings()
    {
        if (IsOpen)
            Refresh();
    }
}
