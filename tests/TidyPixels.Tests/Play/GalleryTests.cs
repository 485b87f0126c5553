/*
 * Exercises the picture gallery at two levels. Some tests run a whole game through TestGame with a
 * key-value save and a temporary folder, and tap or press keys from the start menu into an album
 * and a replay. Others call Gallery.Open, MarkFinished and LevelNames.Parse directly and compare
 * the files and log lines they leave. The gallery file decides which levels are finished; without
 * a usable one, the levels below the saved level count instead, so the level given to the save
 * sets the tile states. The temporary folder is declared before the game that uses it, so it is
 * disposed after it.
 */
using System.Globalization;
using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class GalleryTests
{
    /// <summary>A returning player's save: at level 4 with money, the first level long behind.</summary>
    private static MemoryStore ReturningSave(int level = 4)
    {
        // Builds a new store per call, so a test can change its own and read it back after the
        // game has run. The level is the next one to play: with 4 and no gallery file, 1 to 3 are
        // finished. The replay test expects the level, the 120 and the levels count to come back
        // unchanged.
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, level);
        store.SetInt(SaveKeys.Money, 120);
        store.SetInt(SaveKeys.LevelsCount, SaveKeys.ShippedLevels);
        store.SetInt(SaveKeys.Ftue, 1);
        store.SetInt(SaveKeys.Sound, 1);
        store.SetInt(SaveKeys.Vibrate, 1);
        return store;
    }

    /// <summary>
    /// The gallery is opened on the folder before the game starts, so a file a test wants read must
    /// already be there. The caller keeps the store and disposes the game.
    /// </summary>
    private static TestGame StartWith(TempFolder data, IKeyValueStore store, SilentAudio? audio = null) =>
        TestGame.Start(store: store, audio: audio, options: new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) });

    /// <summary>
    /// The property pattern is false while no generator exists, so this can be polled from the
    /// first step. A built board is not enough: the game scene must be active and the clock past
    /// 1.5 too.
    /// </summary>
    internal static void WaitForStartMenu(TestGame game) =>
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true } && game.Engine.Scenes.ActiveScene == GameScene.Name && game.Time() > 1.5, 5, "start menu");

    internal static void OpenGalleryFromStartMenu(TestGame game)
    {
        WaitForStartMenu(game);
        game.Tap(game.Get<UI>().GalleryButton);
        game.RunUntil(() => game.Find<GalleryScreen>() is { IsOpen: true }, 1, "gallery open");
        game.Step();
    }

    private static void ClearLevel(TestGame game)
    {
        // Does not press START itself: a normal level must be started first, while a replay begins
        // playing unaided. The extra run at the end comes before callers read or tap the finish
        // panel.
        game.RunUntil(() => game.Find<GameManager>() is { IsGame: true }, 5, "level playing");
        game.SuckUntilFinished(240);
        game.Run(1.2);
    }

    private static bool Under(Transform t, string name)
    {
        // Starts at the element itself, so the named object counts as being under itself, and ends
        // at the root, whose parent is null. Names must match in full.
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The sizes run from upright (540 × 960) through nearly square (1000 × 960) to wide (1920 ×
    /// 1080), so the layout is tried at very different proportions.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 960)]
    public void Every_page_of_the_gallery_fills_the_window_inside_it_with_every_text_14_pixels_or_more(int width, int height)
    {
        using var data = new TempFolder();
        var rgba = new byte[12 * 12 * 4];
        Array.Fill(rgba, (byte)200);
        var gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null);
        // Five kept pictures with long names put the player's own pictures and their captions
        // through the same size and edge checks as the shipped ones.
        for (int i = 0; i < 5; i++)
            gallery.Keep($"picture of a long name {i}.png", Content.PngFixture.Rgba(12, 12, rgba));
        using var game = TestGame.Start(store: ReturningSave(40), options: new GameSceneOptions { Gallery = gallery });
        var size = new Vector2(width, height);
        // Opened upright, then the window takes its size: the page is laid out again.
        OpenGalleryFromStartMenu(game);
        // The window is resized through the screen object the pointer holds; the step after it
        // lets the page take the new size before anything is measured.
        var screen = (FixedScreen)game.Engine.Pointer.Screen;
        (screen.Width, screen.Height) = (width, height);
        game.Step();
        var galleryScreen = game.Get<GalleryScreen>();
        // Canvas positions are measured from the centre, so half the extent is the limit on each
        // side. These are canvas units, not window pixels.
        var half = Canvas.ExtentFor(size) / 2f;

        void Check(string page)
        {
            // Hidden elements are dropped, since they may keep any size or place. The focus
            // element is left out of the checks below.
            var shown = game.Engine.FindAll<UIElement>().Where(u => u.GameObject.ActiveInHierarchy && Under(u.Transform, "Gallery Screen") && u.GameObject.Name != "Gallery Focus").ToList();
            foreach (var text in shown.OfType<UIText>().Where(t => t.Text.Length > 0))
            {
                // Turns a font size into window pixels: size, times the text's own scale, times
                // the canvas scale. Size 20 at scale 1 on a canvas scaled by 0.7 gives 14 and
                // passes; at 0.65 it gives 13 and fails.
                float pixels = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * Canvas.ScaleFor(size);
                Assert.True(pixels >= 14f, $"{page}: '{text.Text}' ({text.GameObject.Name}) is {pixels:0.0} px tall");
            }
            foreach (var u in shown)
            {
                var (lo, hi) = (u.CanvasCenter - u.CanvasSize / 2f, u.CanvasCenter + u.CanvasSize / 2f);
                // Touching the edge is allowed, going past it is not, and there is no tolerance
                // for rounding.
                Assert.True(lo.X >= -half.X && lo.Y >= -half.Y && hi.X <= half.X && hi.Y <= half.Y, $"{page}: {u.GameObject.Name} from {lo} to {hi} is off the canvas ({half * 2f})");
            }
            // No two buttons overlap, and the tiles shown cover a fair share of the window.
            var buttons = shown.OfType<UIButton>().Where(b => b.Transform.Parent is { } parent && parent.GameObject.GetComponent<UIButton>() is null).ToList();
            // A button placed directly on another button was filtered out above, because it
            // overlaps its holder by design. Starting j after i compares each pair once.
            for (int i = 0; i < buttons.Count; i++)
            {
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    // The gap on each axis is the distance between centres less half of both
                    // sizes. Two buttons 100 wide with centres 110 apart give 10 and are clear; at
                    // 90 apart they give -10, and must then be clear vertically. Zero means
                    // touching, which passes.
                    var d = Vector2.Abs(buttons[i].CanvasCenter - buttons[j].CanvasCenter) - (buttons[i].CanvasSize + buttons[j].CanvasSize) / 2f;
                    Assert.True(d.X >= 0f || d.Y >= 0f, $"{page}: {buttons[i].GameObject.Name} overlaps {buttons[j].GameObject.Name}");
                }
            }
            var tileButtons = buttons.Where(b => b.GameObject.Name.StartsWith("Level Tile", StringComparison.Ordinal)).ToList();
            // Every row the page is laid out for holds a tile: none is left empty under the others.
            int rows = tileButtons.Select(b => MathF.Round(b.CanvasCenter.Y)).Distinct().Count();
            // Centres were rounded to whole units before counting, so tiles at 99.9 and 100.1
            // count as one row rather than two.
            Assert.True(rows == galleryScreen.Rows, $"{page}: {tileButtons.Count} tiles in {rows} rows of a grid laid out for {galleryScreen.Rows}");
            float tiles = tileButtons.Sum(b => b.CanvasSize.X * b.CanvasSize.Y);
            // The whole canvas is (2 × half.X) × (2 × half.Y), hence the 4. With half at 5 by 10
            // the area is 200, and the tiles must cover at least 40.
            Assert.True(tiles >= 0.2f * half.X * half.Y * 4f, $"{page}: the tiles cover {tiles / (half.X * half.Y * 4f):P0} of the window");
        }

        Check("the albums");
        // While the albums are listed, picking tile 0 opens the first album. The null check below
        // makes sure the second pass measures an album and not the album list again.
        galleryScreen.PickLevel(0);
        game.Step();
        Assert.NotNull(galleryScreen.Album);
        Check("an album");
    }

    [Fact]
    public void A_gallery_replay_pays_nothing_moves_no_progress_and_ends_back_in_the_gallery()
    {
        using var data = new TempFolder();
        var store = ReturningSave();
        var audio = new SilentAudio(contentDirectory: Fixtures.ContentFolder);
        using var game = StartWith(data, store, audio);
        OpenGalleryFromStartMenu(game);

        var gallery = game.Get<GalleryScreen>();
        // No gallery file yet: the levels below the saved one count as finished.
        Assert.Equal(new[] { TileState.Finished, TileState.Finished, TileState.Finished, TileState.Next, TileState.Locked },
            Enumerable.Range(1, 5).Select(gallery.StateOf));
        // The gallery opens on its albums; the first, Food, keeps levels 1 to 4 and 6 on its first tiles.
        Assert.Null(gallery.Album);
        game.Tap(game.Button("Level Tile 0"));
        Assert.Equal("Food", gallery.Album!.Name);
        // Tiles are numbered from 0 and follow the album, not the level order: tile 4 holds level
        // 6. That is above the saved level 4, so it serves as the locked tile below.
        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, Enumerable.Range(0, 5).Select(gallery.LevelOnTile));
        Assert.Equal(0, gallery.Page);
        Assert.True(gallery.Pages >= 2);
        // A locked tile does nothing.
        game.Tap(game.Button("Level Tile 4"));
        // Gives a scene change, had the tap started one, a step to show before the active scene is
        // read.
        game.Step();
        Assert.Equal(GalleryScene.Name, game.Engine.Scenes.ActiveScene);

        game.Tap(game.Button("Level Tile 1"));
        game.RunUntil(() => game.Find<GameManager>() is not null, 1, "replay scene");
        var gm = game.Get<GameManager>();
        Assert.Equal(2, gm.Level);
        // The level number alone would not tell a replay from normal play; a non-null Replay does,
        // and it is null again after BACK.
        Assert.NotNull(gm.Replay);
        // A replay plays at once, with no start menu.
        ClearLevel(game);
        // It says it is a replay, by the picture's name, and shows no coin for the nothing it pays.
        Assert.Equal("Replay: Cherries", game.Engine.Find("Level Text")!.Require<UIText>().Text);
        Assert.Equal("WELL PLAYED!", game.Engine.Find("Reward Text")!.Require<UIText>().Text);
        Assert.False(game.Engine.Find("Reward Coin")!.ActiveInHierarchy);
        Assert.Equal(0, game.Get<UI>().FinishPanel.Reward);
        Assert.Contains("Replay started: Replay: Cherries", game.Lines);

        game.Tap(game.Get<UI>().FinishPanel.NextButton!);
        // Nothing is paid, so NEXT answers with a click, not the coins.
        Assert.Equal("Sounds/click", audio.Played[^1]);
        game.RunUntil(() => game.Find<GalleryScreen>() is { IsOpen: true }, 1, "back in the gallery");
        // Compares all three values with those the save began with. A normal finish would have
        // moved the level on, as the level 1 save further down shows by becoming 2.
        Assert.Equal((4, 120, SaveKeys.ShippedLevels),
            (store.GetInt(SaveKeys.Level), store.GetInt(SaveKeys.Money), store.GetInt(SaveKeys.LevelsCount)));

        // BACK goes on with the saved level; so does the next level's silhouette.
        game.Step();
        game.Tap(game.Button("Back Button"));
        game.RunUntil(() => game.Find<GameManager>() is not null, 1, "game again");
        Assert.Equal(4, game.Get<GameManager>().Level);
        Assert.Null(game.Get<GameManager>().Replay);
    }

    /// <summary>The gallery from the start menu, inside its first album (Food), the keys' focus shown on BACK.</summary>
    private static GalleryScreen OpenFoodByKeys(TestGame game)
    {
        OpenGalleryFromStartMenu(game);
        var gallery = game.Get<GalleryScreen>();
        // The first confirm shows the focus on BACK without pressing it, so the gallery stays
        // open. Moving down (y is -1) then reaches the first album, and the second confirm opens
        // it.
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal("Back Button", gallery.Focused!.GameObject.Name);
        game.PressKeys(k => k.MovePressed = new Vector2(0f, -1f));
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal("Food", gallery.Album!.Name);
        return gallery;
    }

    [Fact]
    public void The_keys_focus_never_lands_on_a_locked_tile_where_enter_does_nothing()
    {
        using var data = new TempFolder();
        using var game = StartWith(data, ReturningSave(level: 4));
        var gallery = OpenFoodByKeys(game);
        // Food's first page: levels 1, 2, 3 finished, 4 next, the other five locked.
        var states = Enumerable.Range(0, 9).Select(i => gallery.StateOf(gallery.LevelOnTile(i))).ToArray();
        Assert.Equal(5, states.Count(t => t == TileState.Locked));

        // Every button the keys can reach from BACK, each direction from each one.
        var focus = gallery.Focus;
        // A breadth-first search over the focus: an element joins the queue when first reached,
        // and Add returns false for repeats, so the loop ends once no key leads anywhere new.
        var reached = new HashSet<UIElement> { focus.Focused };
        var waiting = new Queue<UIElement>(reached);
        var directions = new[] { new Vector2(1f, 0f), new Vector2(-1f, 0f), new Vector2(0f, 1f), new Vector2(0f, -1f) };
        while (waiting.TryDequeue(out var from))
        {
            foreach (var d in directions)
            {
                // The previous key press may have moved the focus away, so it is put back before
                // each direction is tried.
                game.Call(() => focus.MoveTo(from));
                game.PressKeys(k => k.MovePressed = d);
                if (reached.Add(focus.Focused))
                    waiting.Enqueue(focus.Focused);
            }
        }
        var tiles = Enumerable.Range(0, 9).Where(i => reached.Contains(game.Button("Level Tile " + i))).ToArray();
        // Works both ways: a locked tile that was reached fails, and so does an unlocked one that
        // was not. Here tiles 0 to 3 are expected.
        Assert.Equal(Enumerable.Range(0, 9).Where(i => states[i] != TileState.Locked), tiles);
        Assert.All(reached, item => Assert.True(FocusGroup.IsLive(item), item.GameObject.Name));
    }

    [Fact]
    public void On_an_albums_last_page_the_focus_stays_on_a_tile_and_enter_plays_it()
    {
        using var data = new TempFolder();
        using var game = StartWith(data, ReturningSave(level: 305));
        var gallery = OpenFoodByKeys(game);
        // Every picture is finished: the album opens on its last page. A page back, then on again by keys.
        Assert.Equal(gallery.Pages - 1, gallery.Page);
        // Focus is placed on the arrow directly, so the test does not depend on which key presses
        // lead there from BACK.
        game.Call(() => gallery.Focus.MoveTo(game.Button("Previous Page Button")));
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal(gallery.Pages - 2, gallery.Page);
        game.Call(() => gallery.Focus.MoveTo(game.Button("Next Page Button")));
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal(gallery.Pages - 1, gallery.Page);

        // The arrow hid on the last page: the focus went to the nearest tile, not across to the page back.
        string focused = gallery.Focused!.GameObject.Name;
        Assert.True(focused.StartsWith("Level Tile ", StringComparison.Ordinal), focused + " on page " + gallery.Page + " of " + gallery.Pages);
        // The rest of the name is the tile's number, so "Level Tile 3" gives tile 3. The level is
        // looked up before confirm is pressed, because the replay leaves the gallery.
        int level = gallery.LevelOnTile(int.Parse(focused["Level Tile ".Length..], CultureInfo.InvariantCulture));
        game.PressKeys(k => k.ConfirmPressed = true);
        game.RunUntil(() => game.Find<GameManager>() is { Replay: not null }, 1, "the replay");
        Assert.Equal(level, game.Get<GameManager>().Level);
    }

    [Fact]
    public void The_finished_set_is_saved_when_a_level_is_completed_and_read_again_at_the_next_start()
    {
        using var data = new TempFolder();
        var store = ReturningSave(level: 1);
        // The block disposes the game before the file is read, as when the player quits, so what
        // is checked is what stayed on disk.
        using (var game = StartWith(data, store))
        {
            WaitForStartMenu(game);
            game.Tap(game.Get<UI>().StartButton);
            ClearLevel(game);
            game.Tap(game.Get<UI>().FinishPanel.NextButton!);
            game.Run(0.5);
        }
        Assert.Equal("""{"finished":[1]}""", File.ReadAllText(data.File(Gallery.FileName)));
        Assert.Equal(2, store.GetInt(SaveKeys.Level));

        // The saved set is what counts now, not the saved level: a level skipped over stays unfinished.
        store.SetInt(SaveKeys.Level, 4);
        var again = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null);
        // Without a file, a saved level of 4 would make 1 to 3 finished. The file lists 1 alone,
        // so 2 and 3 come out false.
        Assert.Equal(new[] { true, false, false, false }, Enumerable.Range(1, 4).Select(p => again.IsFinished(p, 4)));
    }

    /// <summary>
    /// Pairs of file contents and a piece of the expected report. In the last case the padding is
    /// blank space inside a well-formed list, so the size limit is what rejects it.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{\"finished\":[1,2", "not JSON" },
        { "[1,2,3]", "not a JSON object with a \"finished\" list" },
        { "{\"finished\":[0]}", "\"finished\" holds 0, not a level number from 1 to 9999" },
        { "{\"finished\":[\"1\"]}", "\"finished\" holds \"1\"" },
        { "", "not JSON" },
        { "{\"finished\":[1" + new string(' ', Gallery.MaxFileBytes) + "]}", "larger than 1024 KiB" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_gallery_file_is_moved_aside_and_reported_and_the_levels_below_the_saved_one_count(string contents, string problem)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Gallery.FileName), contents);
        var log = new CapturedLog();
        var error = new StringWriter();
        var gallery = Gallery.Open(data.Path, log, error);

        var line = Assert.Single(log.Lines);
        Assert.Contains(problem, line);
        Assert.Contains("moved aside to gallery.json.corrupt-", line);
        // The same line goes to the log and to the error writer; trimming removes the line ending.
        Assert.Equal(line, error.ToString().TrimEnd());
        // One name in the folder means the file was renamed rather than copied, and the contents
        // check shows the player's data survives.
        var aside = Assert.Single(data.Names());
        Assert.StartsWith("gallery.json.corrupt-", aside);
        Assert.Equal(contents, File.ReadAllText(data.File(aside)));
        Assert.Equal(new[] { true, true, false }, new[] { 1, 2, 3 }.Select(p => gallery.IsFinished(p, 3)));

        // The first finished level writes the fallback out with it.
        gallery.MarkFinished(5, 3, 16);
        // The saved level 3 supplies 1 and 2, and the mark adds 5. Levels 3 and 4 stay out.
        Assert.Equal("""{"finished":[1,2,5]}""", File.ReadAllText(data.File(Gallery.FileName)));
    }

    [Fact]
    public void A_gallery_save_that_fails_says_so_once_keeps_the_set_in_memory_and_lands_at_the_next_finish()
    {
        using var data = new TempFolder();
        var log = new CapturedLog();
        var gallery = Gallery.Open(data.Path, log, TextWriter.Null);
        gallery.MarkFinished(1, 1, 16);
        // A folder full of files where the file goes makes the rename fail, as a full disk does.
        File.Delete(data.File(Gallery.FileName));
        Directory.CreateDirectory(data.File(Gallery.FileName));
        File.WriteAllText(Path.Combine(data.File(Gallery.FileName), "x"), "x");
        gallery.MarkFinished(2, 2, 16);
        gallery.MarkFinished(3, 3, 16);
        // Two saves failed, for levels 2 and 3, yet there is one line: repeated failures are not
        // reported again.
        Assert.Contains("could not be saved (", Assert.Single(log.Lines));
        // With a saved level of 1 the fallback would finish nothing, so a true here comes from the
        // set in memory.
        Assert.True(gallery.IsFinished(3, 1));

        Directory.Delete(data.File(Gallery.FileName), recursive: true);
        // Level 3 is already in the set, but marking it again still writes, and the file gains
        // level 2 from the earlier failed save as well.
        gallery.MarkFinished(3, 4, 16);
        Assert.Equal("""{"finished":[1,2,3]}""", File.ReadAllText(data.File(Gallery.FileName)));
    }

    [Fact]
    public void A_folder_in_place_of_the_gallery_file_is_moved_aside_too()
    {
        using var data = new TempFolder();
        // The folder is there before opening, so it is moved aside like a broken file. In the test
        // above it appears after opening, and makes saving fail instead.
        Directory.CreateDirectory(data.File(Gallery.FileName));
        var log = new CapturedLog();
        var gallery = Gallery.Open(data.Path, log, TextWriter.Null);
        Assert.Contains("a folder", Assert.Single(log.Lines));
        Assert.StartsWith("gallery.json.corrupt-", Assert.Single(data.Names()));
        Assert.True(gallery.IsFinished(1, 2));
    }

    [Fact]
    public void Level_names_come_from_the_names_file_with_one_line_per_problem()
    {
        var log = new CapturedLog();
        var names = LevelNames.Parse("1 Apple\r\n\n2\nthree Cat\n4 Red   rocket ship to the far stars of the night\n1 Pear\n0 Zero\n", "names.txt", log);
        // A level without a usable name becomes "Level N". The long name is cut to 24 characters,
        // and the run of spaces inside it is kept.
        Assert.Equal(new[] { "Apple", "Level 2", "Level 3", "Red   rocket ship to the", "Level 5" }, Enumerable.Range(1, 5).Select(names.Of));
        Assert.Equal(new[]
        {
            "names.txt:3: not \"N name\" with N a level number from 1 to 9999",
            "names.txt:4: not \"N name\" with N a level number from 1 to 9999",
            "names.txt:6: level 1 is named twice; the first name is kept",
            "names.txt:7: not \"N name\" with N a level number from 1 to 9999",
        }, log.Lines);
    }
}

internal static class TestGameTime
{
    /// <summary>
    /// Reads the host's clock, which the wait for the start menu compares with 1.5.
    /// </summary>
    public static double Time(this TestGame game) => game.Host.Time;
}
