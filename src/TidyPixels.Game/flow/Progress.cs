using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The player's progress in the save: the level to play next, the money, and whether a first level
/// has been completed. Only this class writes those keys: the first-run values, the repair of a
/// broken level, a completed level's pay, and a look bought or worn, each in one save, so the money
/// and the looks it bought are written together and a kill can never split them. A level scene owns its own instance
/// (the game manager makes it); the values are always those of the save.
/// </summary>
public sealed class Progress
{
    /// <summary>The smallest draw of a level's reward per level number.</summary>
    public const int MinRewardPerLevel = 10;

    /// <summary>One more than the largest draw of a level's reward per level number.</summary>
    public const int RewardPerLevelLimit = 30;

    /// <summary>An album finished pays this much for each of its pictures, once.</summary>
    public const int AlbumBonusPerPicture = 50;

    private readonly IKeyValueStore _store;

    public Progress(IKeyValueStore store) => _store = store;

    /// <summary>A completed level has been paid and the level moved on, or a look bought or worn (raised after the save).</summary>
    public event Action? Changed;

    /// <summary>Number of the level to play next, counting from 1 (once the first-run values and the repair have run).</summary>
    public int Level => _store.GetInt(SaveKeys.Level);

    /// <summary>Money earned so far.</summary>
    public int Money => _store.GetInt(SaveKeys.Money);

    /// <summary>True once the player has completed a level: the start menu shows from then on, instead of play starting by itself.</summary>
    public bool FtueDone => _store.GetInt(SaveKeys.Ftue) != 0;

    /// <summary>
    /// Writes the first-run values when the store holds no "Level" yet, all in one save, so a crash
    /// part-way can't leave sound and vibration switched off for good.
    /// </summary>
    public void WriteFirstRunDefaults()
    {
        if (_store.HasKey(SaveKeys.Level))
            return;
        _store.SetInt(SaveKeys.Money, 0);
        _store.SetInt(SaveKeys.Level, 1);
        _store.SetInt(SaveKeys.LevelsCount, SaveKeys.ShippedLevels);
        _store.SetInt(SaveKeys.Ftue, 0);
        _store.SetInt(SaveKeys.Vibrate, 1);
        _store.SetInt(SaveKeys.Sound, 1);
        _store.Save();
    }

    /// <summary>
    /// A saved Level below 1 is a broken value (levels count from 1, and the reward grows with the level,
    /// so it would take money away): the file as it was is kept aside, the game plays level 1 and keeps
    /// the money and everything else.
    /// </summary>
    public void RepairBrokenLevel(ILog log)
    {
        int level = _store.GetInt(SaveKeys.Level);
        if (!_store.HasKey(SaveKeys.Level) || level >= 1)
            return;
        _store.KeepAside(string.Create(CultureInfo.InvariantCulture,
            $"the saved Level {level} is not a level number (they count from 1); playing level 1"), log);
        _store.SetInt(SaveKeys.Level, 1);
        _store.Save();
    }

    /// <summary>
    /// The reward for completing <paramref name="level"/>: a draw from 10 to 29 times the level number,
    /// held at the top of the int range and never below 0. A replay pays 0, but the draw is made all the
    /// same, so a seeded run draws the same numbers after it. The finish screen calls it once, as it opens.
    /// </summary>
    public static int DrawReward(IRandom random, int level, bool replay)
    {
        int r = random.Range(MinRewardPerLevel, RewardPerLevelLimit);
        return replay ? 0 : Math.Max(0, SaturatingMultiply(r, level));
    }

    /// <summary>Whether <paramref name="album"/>'s bonus has been paid.</summary>
    public bool AlbumPaid(Album album) => _store.GetInt(SaveKeys.AlbumPaid(album.Name)) == 1;

    /// <summary>What finishing <paramref name="album"/> pays.</summary>
    public static int AlbumBonus(Album album) => SaturatingMultiply(AlbumBonusPerPicture, album.Levels.Length);

    /// <summary>
    /// Level <paramref name="level"/> is completed: pays <paramref name="reward"/> into the money, and the
    /// bonus of each album of <paramref name="finishedAlbums"/> not paid yet with its mark, makes the next
    /// level the one to play and marks the first level done, all in one save. Returns the albums paid now.
    /// </summary>
    public List<Album> CompleteLevel(int level, int reward, IReadOnlyList<Album>? finishedAlbums = null)
    {
        int money = SaturatingAdd(Money, reward);
        var paid = new List<Album>();
        foreach (var album in finishedAlbums ?? Array.Empty<Album>())
        {
            if (AlbumPaid(album))
                continue;
            money = SaturatingAdd(money, AlbumBonus(album));
            _store.SetInt(SaveKeys.AlbumPaid(album.Name), 1);
            paid.Add(album);
        }
        _store.SetInt(SaveKeys.Money, money);
        _store.SetInt(SaveKeys.Level, SaturatingAdd(level, 1));
        _store.SetInt(SaveKeys.Ftue, 1);
        _store.Save();
        Changed?.Invoke();
        return paid;
    }

    /// <summary>Whether the player owns <paramref name="look"/>: the free first look of each kind always.</summary>
    public bool Owns(Look look) => look.IsStarter || (look.Id < 32 && (_store.GetInt(SaveKeys.LooksOwned) & (1 << look.Id)) != 0);

    /// <summary>The look of <paramref name="kind"/> the player wears: the saved one if it is owned, else the kind's first.</summary>
    public Look Worn(LookKind kind) =>
        Looks.Of(kind, _store.GetInt(WornKey(kind))) is { } look && Owns(look) ? look : Looks.Starter(kind);

    /// <summary>
    /// Buys <paramref name="look"/> and wears it: the price leaves the money and the look is owned and
    /// worn, all in one save. A look already owned, or one dearer than the money, changes nothing.
    /// </summary>
    public Purchase Buy(Look look)
    {
        if (Owns(look))
            return Purchase.AlreadyOwned;
        int money = Money;
        if (money < look.Price)
            return Purchase.TooDear;
        _store.SetInt(SaveKeys.Money, money - look.Price);
        _store.SetInt(SaveKeys.LooksOwned, _store.GetInt(SaveKeys.LooksOwned) | (1 << look.Id));
        _store.SetInt(WornKey(look.Kind), look.Index);
        _store.Save();
        Changed?.Invoke();
        return Purchase.Bought;
    }

    /// <summary>Wears <paramref name="look"/>, an owned one, in place of its kind's other looks; false (and nothing saved) when it is not owned.</summary>
    public bool Wear(Look look)
    {
        if (!Owns(look))
            return false;
        if (Worn(look.Kind) != look)
        {
            _store.SetInt(WornKey(look.Kind), look.Index);
            _store.Save();
            Changed?.Invoke();
        }
        return true;
    }

    private static string WornKey(LookKind kind) => kind switch
    {
        LookKind.Tube => SaveKeys.TubeLook,
        LookKind.Board => SaveKeys.BoardLook,
        _ => SaveKeys.RevealLook,
    };

    // Money and level numbers are held at the ends of the int range instead of wrapping round.
    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}

/// <summary>What came of buying a look.</summary>
public enum Purchase
{
    /// <summary>The price is paid and the look owned and worn.</summary>
    Bought,

    /// <summary>The look costs more than the money: nothing changed.</summary>
    TooDear,

    /// <summary>The look was owned already: nothing changed.</summary>
    AlreadyOwned,
}
