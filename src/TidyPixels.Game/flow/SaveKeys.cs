namespace TidyPixels.Game;

/// <summary>The player's saved keys, all integers.</summary>
public static class SaveKeys
{
    /// <summary>Number of the level to play next, counting from 1.</summary>
    public const string Level = "Level";

    /// <summary>Money earned so far.</summary>
    public const string Money = "Money";

    /// <summary>How many levels the game ships with; written with the first-run values.</summary>
    public const string LevelsCount = "LevelsCount";

    /// <summary>0 until the player has completed a level, then 1.</summary>
    public const string Ftue = "FTUE";

    /// <summary>Vibration: 1 on, anything else off.</summary>
    public const string Vibrate = "Vibrate";

    /// <summary>Sound: 1 on, anything else off.</summary>
    public const string Sound = "Sound";

    /// <summary>Volume of every game sound in percent (0 to 100); 100 when missing.</summary>
    public const string Volume = "Volume";

    /// <summary>Music: 0 off, anything else on; on when missing.</summary>
    public const string Music = "Music";

    /// <summary>Volume of the music in percent (0 to 100); 60 when missing.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>The colour aid (a symbol per colour): 1 on, anything else off; off when missing.</summary>
    public const string ColourAid = "ColourAid";

    public const int ShippedLevels = 16;

    /// <summary>
    /// Writes the first-run values when the store holds no "Level" yet, all in one save, so a crash
    /// part-way can't leave sound and vibration switched off for good.
    /// </summary>
    public static void WriteFirstRunDefaults(Platform.IKeyValueStore store)
    {
        if (store.HasKey(Level))
            return;
        store.SetInt(Money, 0);
        store.SetInt(Level, 1);
        store.SetInt(LevelsCount, ShippedLevels);
        store.SetInt(Ftue, 0);
        store.SetInt(Vibrate, 1);
        store.SetInt(Sound, 1);
        store.Save();
    }

    /// <summary>
    /// A saved Level below 1 is a broken value (levels count from 1, and the reward grows with the level,
    /// so it would take money away): the file as it was is kept aside, the game plays level 1 and keeps
    /// the money and everything else.
    /// </summary>
    public static void RepairBrokenLevel(Platform.IKeyValueStore store, Platform.ILog log)
    {
        int level = store.GetInt(Level);
        if (!store.HasKey(Level) || level >= 1)
            return;
        store.KeepAside(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"the saved Level {level} is not a level number (they count from 1); playing level 1"), log);
        store.SetInt(Level, 1);
        store.Save();
    }

    /// <summary>
    /// A percentage saved under <paramref name="key"/>, held within 0 to 100; <paramref name="missing"/>
    /// when the key was never saved (these settings are newer than the first-run values).
    /// </summary>
    public static int ReadPercent(Platform.IKeyValueStore store, string key, int missing) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, 100) : missing;

    /// <summary>a + b, held at the ends of the int range instead of wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>a × b, held at the ends of the int range instead of wrapping round.</summary>
    public static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
