using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Where the player is, for the music's level: it sits back under play and comes forward around it.</summary>
public enum MusicScreen
{
    /// <summary>The start menu, before play (where every level's scene opens).</summary>
    Menu,

    /// <summary>Clearing the picture.</summary>
    Play,

    /// <summary>The finish screen with the reward.</summary>
    Finish,
}

/// <summary>
/// The game's sounds: the suction plop (one of a few takes, picked at random), the short cues that answer
/// the player, and the music loop under it all. The player's Sound switch and volume govern every one-shot
/// at the moment it plays; the music follows its own switch and volume, at a level that depends on the
/// screen, gliding from one level to the next.
/// </summary>
public sealed class SoundController : Manager<SoundController>
{
    /// <summary>The music's level under play, as a share of its level on the menus (about −4.4 dB).</summary>
    public const float PlayMusicShare = 0.6f;

    /// <summary>How fast the music glides to a new screen's level: volume (0..1) per second.</summary>
    public const float ScreenGlide = 0.4f;

    /// <summary>How fast the music follows the player's own switch and volume: a fifth of a second end to end, without a click.</summary>
    public const float PlayerGlide = 5f;

    /// <summary>What the scene gives the sound: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required AudioClip[] Plops { get; init; }

        /// <summary>Each cue's clip, or null where it could not be loaded (that cue is silent; the load said so in the log).</summary>
        public required AudioClip? Click { get; init; }

        public required AudioClip? AutoPick { get; init; }

        public required AudioClip? ColourDone { get; init; }

        public required AudioClip? Praise { get; init; }

        public required AudioClip? Reveal { get; init; }

        public required AudioClip? Coins { get; init; }

        public required AudioClip? Start { get; init; }

        /// <summary>The music loop, or null where it could not be loaded.</summary>
        public required AudioClip? Music { get; init; }

        /// <summary>The player's switches and volumes, read as each sound plays and each frame for the music.</summary>
        public required IPlayerSettings Settings { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private AudioSource _audio = null!;
    private bool _reportedNoClips;
    private int _cues;
    private MusicScreen _screen = MusicScreen.Menu;
    private float _musicLevel;
    private float _playerMusic;
    private bool _followingPlayer;

    /// <summary>The screen the music's level is set for.</summary>
    public MusicScreen Screen => _screen;

    protected override void OnCreated()
    {
        base.OnCreated();
        _audio = GameObject.Require<AudioSource>();
        // Every button of the scene, however it was made, is answered here.
        Engine.Ui.RunClick = RunClick;
        // The music may be playing on from the last scene: it goes on from the level it has.
        _musicLevel = Engine.Audio.Music is null ? 0f : Engine.Audio.MusicVolume;
        _playerMusic = PlayerMusic();
    }

    protected override void OnFrame() => UpdateMusic(Engine.Clock.DeltaTime);

    protected override void OnApplicationPause(bool paused) => Engine.Audio.MusicPaused = paused;

    public void Plop()
    {
        if (_parts.Plops.Length == 0)
        {
            if (!_reportedNoClips)
                Engine.Log.Write("sound: no suction clips are loaded; the suction plays silently");
            _reportedNoClips = true;
            return;
        }
        Play(_parts.Plops[Engine.Random.Range(0, _parts.Plops.Length)]);
    }

    /// <summary>A button was pressed and its press brought no sound of its own.</summary>
    public void Click() => Cue(_parts.Click);

    /// <summary>The palette picked a colour by itself.</summary>
    public void AutoPick() => Cue(_parts.AutoPick);

    /// <summary>A colour is used up and the quarter goes on with the next.</summary>
    public void ColourDone() => Cue(_parts.ColourDone);

    /// <summary>A quarter is cleared.</summary>
    public void Praise() => Cue(_parts.Praise);

    /// <summary>The finished picture is revealed.</summary>
    public void Reveal() => Cue(_parts.Reveal);

    /// <summary>The reward is paid into the player's money.</summary>
    public void Coins() => Cue(_parts.Coins);

    /// <summary>A look is bought in the shop: the coins are spent.</summary>
    public void Bought() => Cue(_parts.Coins);

    /// <summary>A picture starts from the gallery or from a dropped file: here we go.</summary>
    public void PlayStart() => Cue(_parts.Start);

    /// <summary>The music glides to the level of <paramref name="screen"/>.</summary>
    public void MusicFor(MusicScreen screen) => _screen = screen;

    private void RunClick(UIButton button, Action click)
    {
        int before = _cues;
        click();
        // One sound answers a press: the one its action played (NEXT's coins), or else the click. The
        // click comes after the action, so the Sound switch turned on is heard at once, and turned off is not.
        if (_cues == before)
            Click();
    }

    private void Cue(AudioClip? clip)
    {
        _cues++;
        if (clip is not null)
            Play(clip);
    }

    private void Play(AudioClip clip)
    {
        var settings = _parts.Settings;
        if (settings.Sound && settings.Volume > 0)
            _audio.PlayOneShot(clip, settings.Volume / 100f);
    }

    private float PlayerMusic() => _parts.Settings.Music ? _parts.Settings.MusicVolume / 100f : 0f;

    private void UpdateMusic(float dt)
    {
        if (_parts.Music is not { } track)
            return;
        var audio = Engine.Audio;
        float player = PlayerMusic();
        if (player != _playerMusic)
        {
            _playerMusic = player;
            _followingPlayer = true;
        }
        float target = player * (_screen == MusicScreen.Play ? PlayMusicShare : 1f);
        float step = (_followingPlayer ? PlayerGlide : ScreenGlide) * dt;
        float level = Math.Abs(target - _musicLevel) <= step ? target : _musicLevel + MathF.CopySign(step, target - _musicLevel);
        if (level == target)
            _followingPlayer = false;

        if (audio.Music != track)
        {
            if (target <= 0f)
                return;
            // Starting (the game opening, or the music switched on): in from silence.
            level = Math.Min(level, step);
            audio.MusicVolume = level;
            audio.PlayMusic(track);
        }
        else if (level != _musicLevel)
        {
            audio.MusicVolume = level;
        }
        _musicLevel = level;
        if (level <= 0f && target <= 0f)
            audio.StopMusic();
    }
}
