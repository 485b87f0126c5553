using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The player's switches and volumes, read from the save once and changed only here: a switch is
/// saved the moment it changes; a volume is applied at once while its slider moves and saved when the
/// slider is let go. Every change is reported through <see cref="Changed"/>. A level scene owns its
/// own instance (the game manager makes it), so the views that listen go with the scene.
/// </summary>
public sealed class PlayerSettings : IPlayerSettings
{
    /// <summary>The volume of the game's sounds when the save has none, in percent.</summary>
    public const int DefaultVolume = 100;

    /// <summary>The music's volume when the save has none, in percent.</summary>
    public const int DefaultMusicVolume = 60;

    private readonly IKeyValueStore _store;
    private bool _vibrate;
    private bool _sound;
    private bool _music;
    private bool _colourAid;
    private int _volume;
    private int _musicVolume;

    /// <summary>Reads the settings from <paramref name="store"/>; a save without the newer ones plays with their defaults.</summary>
    public PlayerSettings(IKeyValueStore store)
    {
        _store = store;
        _vibrate = store.GetInt(SaveKeys.Vibrate) == 1;
        _sound = store.GetInt(SaveKeys.Sound) == 1;
        _volume = ReadPercent(store, SaveKeys.Volume, DefaultVolume);
        _music = !store.HasKey(SaveKeys.Music) || store.GetInt(SaveKeys.Music) != 0;
        _musicVolume = ReadPercent(store, SaveKeys.MusicVolume, DefaultMusicVolume);
        _colourAid = store.GetInt(SaveKeys.ColourAid) == 1;
    }

    /// <summary>Any setting has changed (raised after the new value is in place, and saved where it is a switch).</summary>
    public event Action? Changed;

    public bool Vibrate
    {
        get => _vibrate;
        set => Switch(ref _vibrate, value, SaveKeys.Vibrate);
    }

    public bool Sound
    {
        get => _sound;
        set => Switch(ref _sound, value, SaveKeys.Sound);
    }

    public bool Music
    {
        get => _music;
        set => Switch(ref _music, value, SaveKeys.Music);
    }

    public bool ColourAid
    {
        get => _colourAid;
        set => Switch(ref _colourAid, value, SaveKeys.ColourAid);
    }

    public int Volume => _volume;

    public int MusicVolume => _musicVolume;

    /// <summary>
    /// Sets the game sounds' volume (held within 0 to 100 percent) and applies it at once; it is
    /// written to the save when <paramref name="save"/> is true (the slider let go).
    /// </summary>
    public void SetVolume(int percent, bool save) => Percent(ref _volume, percent, SaveKeys.Volume, save);

    /// <summary>Sets the music's volume as <see cref="SetVolume"/> does the sounds'.</summary>
    public void SetMusicVolume(int percent, bool save) => Percent(ref _musicVolume, percent, SaveKeys.MusicVolume, save);

    /// <summary>Writes whatever is not saved yet (a volume whose slider is still held): quitting calls it.</summary>
    public void Save() => _store.Save();

    private void Switch(ref bool field, bool value, string key)
    {
        if (field == value)
            return;
        field = value;
        _store.SetInt(key, value ? 1 : 0);
        _store.Save();
        Changed?.Invoke();
    }

    private void Percent(ref int field, int percent, string key, bool save)
    {
        int p = Math.Clamp(percent, 0, 100);
        bool changed = p != field;
        field = p;
        _store.SetInt(key, p);
        if (save)
            _store.Save();
        if (changed)
            Changed?.Invoke();
    }

    // A percentage held within 0 to 100; `missing` when the key was never saved (these settings are newer than the first-run values).
    private static int ReadPercent(IKeyValueStore store, string key, int missing) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, 100) : missing;
}
