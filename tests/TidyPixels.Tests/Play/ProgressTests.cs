/*
 * Checks the rules for the player's money and level: what a level pays, what completing it stores,
 * and how an unusable saved level is mended. FixedRandom stands in for chance, so each reward can
 * be worked out by hand, and it records the range asked for. The other two tests seed a
 * MemoryStore first and then compare its save count with a baseline, to show that each operation
 * saves once or not at all.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public sealed class ProgressTests
{
    /// <summary>Draws <paramref name="value"/> every time and keeps each range asked for.</summary>
    private sealed class FixedRandom(int value) : IRandom
    {
        public List<(int Min, int Max)> Draws { get; } = new();

        public int Range(int min, int maxExclusive)
        {
            // The value is returned without a check against the range, so the rows themselves must
            // keep their draws between 10 and 29.
            Draws.Add((min, maxExclusive));
            return value;
        }

        public float Value() => 0f;
    }

    [Theory]
    [InlineData(17, 3, false, 51)]
    [InlineData(29, 1, false, 29)]
    [InlineData(10, int.MaxValue / 2, false, int.MaxValue)]
    [InlineData(12, -5, false, 0)]
    [InlineData(25, 7, true, 0)]
    public void The_reward_is_the_draw_times_the_level_held_in_range_and_a_replay_draws_but_pays_nothing(int draw, int level, bool replay, int want)
    {
        var random = new FixedRandom(draw);
        // 17 times 3 pays 51. 10 times half of int.MaxValue would overflow and is held at
        // int.MaxValue, and 12 times -5 is held at 0.
        Assert.Equal(want, Progress.DrawReward(random, level, replay));
        // One draw from 10 to 29 whatever the level, so a seeded run draws the same numbers after it.
        Assert.Equal(new[] { (10, 30) }, random.Draws);
    }

    [Theory]
    [InlineData(0, 3, 120, 120, 4)]
    [InlineData(int.MaxValue - 5, 9, 100, int.MaxValue, 10)]
    [InlineData(50, int.MaxValue, 0, 50, int.MaxValue)]
    public void Completing_a_level_pays_moves_on_and_marks_the_first_level_done_in_one_save(int money, int level, int reward, int wantMoney, int wantLevel)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Money, money);
        var progress = new Progress(store);
        int reports = 0;
        progress.Changed += () => reports++;
        int saves = store.Saves;
        Assert.False(progress.FtueDone);

        progress.CompleteLevel(level, reward);
        // The next level comes from the level passed in, not from the seeded save: 3 gives 4.
        // Money and level both stop at int.MaxValue instead of wrapping to a negative number.
        Assert.Equal((wantMoney, wantLevel, true, saves + 1, 1), (progress.Money, progress.Level, progress.FtueDone, store.Saves, reports));
        Assert.Equal(1, store.GetInt(SaveKeys.Ftue));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(1, false)]
    [InlineData(40, false)]
    public void A_level_below_1_is_repaired_to_1_keeping_the_money(int level, bool broken)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, level);
        store.SetInt(SaveKeys.Money, 900);
        var log = new CapturedLog();
        // Taken before Progress is built, so a sound level must get through construction and
        // repair without a single save.
        int saves = store.Saves;

        var progress = new Progress(store);
        progress.RepairBrokenLevel(log);
        Assert.Equal((broken ? 1 : level, 900, saves + (broken ? 1 : 0)), (progress.Level, progress.Money, store.Saves));
        Assert.Equal(broken ? new[] { $"the saved Level {level} is not a level number (they count from 1); playing level 1" } : Array.Empty<string>(), log.Lines);
    }
}
