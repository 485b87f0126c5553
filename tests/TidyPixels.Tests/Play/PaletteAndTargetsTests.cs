/*
 * Checks how picking and using up colours drives the board, and how saved values shape a start.
 * The palette tests run on small drawn pictures: a colour button is clicked, cubes are taken or
 * time is run, and then the cubes, target lists, log and current quarter are compared with what
 * the drawing implies. The saved progress tests instead fill a store before the game starts, since
 * the values are read from it, and look at both the game and the store afterwards.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class PaletteAndTargetsTests
{
    // Quarter grid of LeftBottom (rows 4..7 of an 8-high board): colour 2 in every row, 0 and 1 beside it.
    private static readonly Texture Map = Fixtures.FromArt("rows",
        "00000000",
        "00000000",
        "00000000",
        "00000000",
        "20100000",
        "21000000",
        "20000000",
        "21000000");

    /// <summary>
    /// Skips the startup scene, runs one frame and starts play by hand, so a test begins in the
    /// LeftBottom quarter with no colour picked. The seed matters where the game picks a colour at
    /// random.
    /// </summary>
    private static TestGame Playing(Texture? map = null, int seed = 1)
    {
        var game = TestGame.Start(Fixtures.Levels(map ?? Map), startup: false, level: 1, seed: seed,
            options: new GameSceneOptions { AcceptAnyPicture = true });
        game.Step();
        game.Call(() => game.Get<GameManager>().StartGame());
        return game;
    }

    [Fact]
    public void A_picked_colour_rises_row_by_row_and_a_new_pick_drops_it_where_it_stands()
    {
        using var game = Playing(seed: 3);
        var level = game.Get<LevelGenerator>();
        // In reading order the quarter's first colour is '2' (index 0), then '0' (1), then '1' (2).
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        // Column 0 of the quarter is colour 2 in all four rows, so these are exactly the cubes
        // that button 0 lifts.
        var rows = Enumerable.Range(0, 4).Select(r => level.CubeInQuarter(QuarterState.LeftBottom, r, 0)!).ToArray();
        Assert.All(rows, c => Assert.Equal("Cube", c.Tag));
        Assert.All(rows, c => Assert.True(c.Require<BoardCube>().Marker.ActiveSelf));

        // Row 0 starts at once, each next row 0.05 s later, every lift 0.15 s long.
        game.Host.Run(0.1);
        // At 0.1 s row 0 is two thirds through its lift, row 1 has been moving for 0.05 s, and row
        // 3 is not due until 0.15 s.
        Assert.True(rows[0].Transform.LocalPosition.Y > 0.1f);
        Assert.True(rows[1].Transform.LocalPosition.Y > 0f);
        Assert.Equal(0f, rows[3].Transform.LocalPosition.Y);
        // Row 3 starts at 0.15 s and needs 0.15 s, so at 0.3 s in all the last row has just
        // arrived at the full height of 0.2.
        game.Host.Run(0.2);
        Assert.Equal(0.2f, rows[0].Transform.LocalPosition.Y, 4);
        Assert.Equal(0.2f, rows[3].Transform.LocalPosition.Y, 4);

        // Switching mid-lift: the old colour drops to 0 and loses tag and marker, the new one rises.
        game.Call(() => game.Get<UI>().ClickOnColorButton(1));
        game.Step();
        Assert.All(rows, c => Assert.Equal(0f, c.Transform.LocalPosition.Y));
        Assert.All(rows, c => Assert.Equal(GameObject.Untagged, c.Tag));
        Assert.All(rows, c => Assert.False(c.Require<BoardCube>().Marker.ActiveSelf));
        // Longer than the 0.3 s a whole colour takes to rise, so a lift still running for the old
        // colour would show up here.
        game.Host.Run(0.5);
        Assert.All(rows, c => Assert.Equal(0f, c.Transform.LocalPosition.Y));
    }

    [Fact]
    public void The_boards_lists_of_targets_follow_the_tag_through_picks_takes_and_switching_off()
    {
        using var game = Playing();
        var level = game.Get<LevelGenerator>();
        // What the lists stand for, read off every cell of the board.
        HashSet<GameObject> Scan(bool taken)
        {
            // Built from tags and flags alone, without the lists under test. A cell with no cube
            // is passed over. A taken cube counts only while its object is active; for one not
            // taken, the active state is not looked at.
            var found = new HashSet<GameObject>();
            for (int r = 0; r < level.Height; r++)
            {
                for (int c = 0; c < level.Width; c++)
                {
                    if (level.CubeAt(r, c) is { } cube && cube.Tag == LevelGenerator.TargetTag
                        && cube.Require<BoardCube>().Sucked == taken && (!taken || cube.ActiveSelf))
                        found.Add(cube);
                }
            }
            return found;
        }
        void AssertListsMatch()
        {
            var targets = level.Targets.ToArray();
            Assert.Equal(Scan(taken: false), targets.Select(t => t.GameObject).ToHashSet());
            // The set comparison above would hide a cube listed twice, so duplicates are looked
            // for separately.
            Assert.Equal(targets.Length, targets.Distinct().Count());
            Assert.Equal(Scan(taken: true), level.TakenStillOn().ToArray().Select(t => t.GameObject).ToHashSet());
        }

        var column = Enumerable.Range(0, 4).Select(r => level.CubeInQuarter(QuarterState.LeftBottom, r, 0)!).ToArray();
        AssertListsMatch();
        Assert.Equal(0, level.Targets.Length);
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        AssertListsMatch();
        // Colour 2 has one cube in each of the quarter's four rows.
        Assert.Equal(4, level.Targets.Length);

        // Taken, a cube keeps its tag while it flies, and leaves both lists once switched off.
        game.Call(() => level.Take(column[1]));
        AssertListsMatch();
        Assert.Equal(3, level.Targets.Length);
        Assert.Contains(level.TakenStillOn().ToArray(), t => t.GameObject == column[1]);
        // The new pick must clear the three untaken cubes of the old colour out of the targets
        // while the taken one is still switched on.
        game.Call(() => game.Get<UI>().ClickOnColorButton(1));
        game.Step();
        AssertListsMatch();
        Assert.DoesNotContain(level.Targets.ToArray(), t => column.Contains(t.GameObject));
        column[1].SetActive(false);
        // No frame is run after switching the cube off: the lists must already be right when they
        // are next read.
        AssertListsMatch();
        Assert.Equal(0, level.TakenStillOn().Length);
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        AssertListsMatch();
        // Picking the first colour again brings back three of its four cubes; the taken one must
        // not return as a target.
        Assert.Equal(3, level.Targets.Length);
    }

    [Fact]
    public void With_no_press_the_palette_picks_a_shown_colour_by_itself_after_four_seconds()
    {
        using var game = Playing(seed: 5);
        Assert.Equal(-1, game.Get<UI>().ActiveColorButton);
        Assert.True(game.Engine.Find("Hint Choose Color")!.ActiveSelf);
        // 3.9 s and then 0.2 s more bracket the four-second mark: nothing is picked (-1) just
        // before it, and a colour is picked by 4.1 s.
        game.Host.Run(3.9);
        Assert.Equal(-1, game.Get<UI>().ActiveColorButton);
        game.Host.Run(0.2);
        // The pick is random, so any of the quarter's three buttons will do.
        Assert.InRange(game.Get<UI>().ActiveColorButton, 0, 2);
        Assert.False(game.Engine.Find("Hint Choose Color")!.ActiveSelf);
        Assert.True(game.Engine.Find("Hint Clear Picture")!.ActiveSelf);
        Assert.True(game.Get<GameManager>().ShowSwipeEducation);
    }

    [Fact]
    public void A_colour_used_up_selects_the_lowest_left_and_the_last_one_moves_play_on_within_the_same_call()
    {
        using var game = Playing();
        var level = game.Get<LevelGenerator>();
        game.Call(() => game.Get<UI>().ClickOnColorButton(1));
        // Button 1 is colour '0', which fills the 9 cells of the quarter left over by four '2' and
        // three '1' cubes.
        while (level.CubesLeft(QuarterState.LeftBottom, 1) > 0)
            game.SuckOneTarget();
        Assert.Equal("Делаем активной кнопку №0", game.Lines[^1]);
        Assert.Equal(0, game.Get<UI>().ActiveColorButton);
        Assert.False(game.Get<UI>().ColorButtons[1].ActiveSelf);

        while (level.CubesLeft(QuarterState.LeftBottom, 0) > 0)
            game.SuckOneTarget();
        // The test makes no new pick here: with buttons 1 and 0 used up, play has to carry on with
        // button 2 until the quarter changes.
        while (level.CurrentState == QuarterState.LeftBottom)
            game.SuckOneTarget();
        // The last cube's call has praised, logged the quarter and entered the next one before returning.
        Assert.Contains("Делаем активной кнопку №10", game.Lines);
        // The number logged is that of the quarter just cleared, not of the one entered.
        Assert.Contains("Current state 0", game.Lines);
        Assert.Equal(QuarterState.LeftTop, level.CurrentState);
        Assert.True(game.Engine.Find("Praise Panel")!.ActiveSelf);
        Assert.Equal("Change camera state to LeftTop", game.Lines.Last(l => l.StartsWith("Change camera", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_check_left_over_from_a_quarter_cleared_early_does_not_pick_in_the_next_one()
    {
        using var game = Playing();
        var level = game.Get<LevelGenerator>();
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        // Uses up 1 s of the first quarter's four-second wait before the quarter is cleared, which
        // leaves its check 3 s to go.
        game.Host.Run(1.0);
        while (level.CurrentState == QuarterState.LeftBottom)
            game.SuckOneTarget();
        double entered = game.Host.Time;
        // The first quarter's check falls 3 s into the new quarter and must leave it unpicked.
        game.Host.Run(3.5);
        Assert.Equal(-1, game.Get<UI>().ActiveColorButton);
        // Runs only what is missing up to 4.1 s after the quarter was entered, about 0.6 s,
        // measured on the clock so that frame lengths don't add up to an error. By then the new
        // quarter's own check has fallen due.
        game.Host.Run(4.1 - (game.Host.Time - entered));
        Assert.NotEqual(-1, game.Get<UI>().ActiveColorButton);
    }

    [Fact]
    public void A_quarter_without_any_opaque_pixel_counts_as_cleared_when_entered()
    {
        // The left-top quarter is empty: play must not stall there.
        var map = Fixtures.FromArt("hole",
            "....0000",
            "....0000",
            "00000000",
            "00000000");
        using var game = Playing(map);
        var level = game.Get<LevelGenerator>();
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        // LeftBottom holds a single colour, so one pick clears it. Its last cube enters LeftTop,
        // which has nothing to take and must pass straight on to RightTop, still logging its own
        // "Current state 1".
        while (level.CurrentState == QuarterState.LeftBottom)
            game.SuckOneTarget();
        Assert.Equal(QuarterState.RightTop, level.CurrentState);
        Assert.Contains("Current state 1", game.Lines);
    }
}

/// <summary>
/// Covers what the game reads from its store at the start and writes back: first-run defaults, the
/// two settings, an empty store and level numbers beyond the pictures.
/// </summary>
public class SavedProgressTests
{
    [Fact]
    public void The_first_run_writes_the_defaults_and_starts_without_the_menu()
    {
        var store = new MemoryStore();
        using var game = TestGame.Start(store: store);
        game.Step();
        // The whole store is compared, so an extra key fails the test as much as a missing or
        // wrong one.
        Assert.Equal(new Dictionary<string, int>
        {
            ["Money"] = 0,
            ["Level"] = 1,
            ["LevelsCount"] = 16,
            ["FTUE"] = 0,
            ["Vibrate"] = 1,
            ["Sound"] = 1,
        }, store.Values);
        Assert.Equal(1, game.Get<GameManager>().Level);
        Assert.True(game.Get<GameManager>().Sound && game.Get<GameManager>().Vibrate);
        // Play starts by itself, but not at once: it is still off after this first 0.1 s and on
        // after the second.
        game.Run(0.1);
        Assert.False(game.Get<GameManager>().IsGame);
        game.Run(0.1);
        Assert.True(game.Get<GameManager>().IsGame);
    }

    /// <summary>
    /// Whatever was stored, a press writes 1 or 0. A stored 2 reads as off, the first press stores
    /// 1, and the second stores 0 rather than the old 2.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_setting_is_on_only_when_it_holds_one_and_a_press_stores_the_new_value(int stored, bool on)
    {
        var store = new MemoryStore();
        store.SetInt("Level", 3);
        store.SetInt("FTUE", 1);
        store.SetInt("Sound", stored);
        store.SetInt("Vibrate", stored);
        using var game = TestGame.Start(store: store);
        game.Run(0.2);
        Assert.Equal(on, game.Get<GameManager>().Sound);
        Assert.Equal(on, game.Get<GameManager>().Vibrate);
        var soundImage = game.Engine.Find("Sound Button")!.Require<UIImage>();
        var before = soundImage.Sprite;

        game.Run(1.1);
        game.Tap(game.Button("Sound Button"));
        Assert.Equal(!on, game.Get<GameManager>().Sound);
        Assert.Equal(on ? 0 : 1, store.GetInt("Sound"));
        Assert.NotSame(before, soundImage.Sprite);
        game.Tap(game.Button("Sound Button"));
        Assert.Equal(on, game.Get<GameManager>().Sound);
        Assert.Equal(on ? 1 : 0, store.GetInt("Sound"));
        // The same sprite object must come back, not merely an equal picture.
        Assert.Same(before, soundImage.Sprite);

        game.Tap(game.Button("Vibrate Button"));
        Assert.Equal(!on, game.Get<GameManager>().Vibrate);
        Assert.Equal(on ? 0 : 1, store.GetInt("Vibrate"));
    }

    [Fact]
    public void The_level_scene_opened_alone_on_an_empty_store_plays_the_first_picture_as_level_zero()
    {
        // Without the startup scene no defaults are written, so Level and Sound read as 0. The
        // level number stays 0 while the picture is raised to 1, the lowest there is.
        using var game = TestGame.Start(startup: false);
        game.Run(0.5);
        Assert.Equal(0, game.Get<GameManager>().Level);
        Assert.False(game.Get<GameManager>().Sound);
        Assert.Equal(1, game.Get<LevelGenerator>().Picture);
        Assert.True(game.Get<GameManager>().IsGame);
        Assert.Equal("0", game.Engine.Find("Money Text")!.Require<UIText>().Text);
    }

    /// <summary>
    /// Positive levels wrap as (level - 1) % 16 + 1: 40 gives 39 % 16 = 7, so picture 8, and
    /// int.MaxValue gives 14 + 1 = 15. Levels below 1 don't wrap backwards: -5 gives picture 1, not
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(16, 16)]
    [InlineData(17, 1)]
    [InlineData(33, 1)]
    [InlineData(40, 8)]
    [InlineData(-5, 1)]
    [InlineData(int.MaxValue, 15)]
    public void Level_numbers_past_the_last_picture_go_round_again(int level, int picture)
    {
        Assert.Equal(picture, LevelCatalog.PictureFor(level, 16));
    }
}
