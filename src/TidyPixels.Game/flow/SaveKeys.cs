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

    /// <summary>
    /// The looks bought in the shop: bit n set when look n (its place in the shop's list) is owned; the
    /// free first look of each kind is owned without a bit. 0 when missing.
    /// </summary>
    public const string LooksOwned = "LooksOwned";

    /// <summary>The tube's look worn, by its place among the tube's looks (0, the first, when missing or not owned).</summary>
    public const string TubeLook = "TubeLook";

    /// <summary>The board's look worn, by its place among the board's looks (0, the first, when missing or not owned).</summary>
    public const string BoardLook = "BoardLook";

    /// <summary>The reveal's look worn, by its place among the reveal's looks (0, the first, when missing or not owned).</summary>
    public const string RevealLook = "RevealLook";

    /// <summary>
    /// 1 once the album's bonus is paid: "Album " and the album's name ("Album Animals"). Written with the
    /// money in the same save, so the bonus is paid once however the game ends.
    /// </summary>
    public static string AlbumPaid(string album) => "Album " + album;

    /// <summary>The number written under <see cref="LevelsCount"/> with the first-run values.</summary>
    public const int ShippedLevels = 16;

    /// <summary>Writes the first-run values into a store that has none yet, as <see cref="Progress.WriteFirstRunDefaults"/> does.</summary>
    public static void WriteFirstRunDefaults(Platform.IKeyValueStore store) => new Progress(store).WriteFirstRunDefaults();
}
