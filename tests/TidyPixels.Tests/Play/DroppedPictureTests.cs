/*
 * Drops picture files on the running game and follows what becomes of them: played at once, held
 * until NEXT, asked about in the middle of a level, or refused with a line on the Notice. Except
 * for the test of the notice's timing, each uses one folder for the player's data, where Gallery
 * keeps its copies, and another to drop files from. Start waits for the level scene and
 * StartPlaying also taps START; GameRun.DropPicture then takes a path and returns false for a
 * picture that cannot be played. A playing picture is told from the saved level by
 * GameManager.Replay, which is null for the latter.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class DroppedPictureTests
{
    /// <summary>A small pixel-art picture, 8 x 8 in two colours; <paramref name="variant"/> makes each one's bytes differ.</summary>
    private static byte[] Picture(int variant = 0, int width = 8, int height = 8)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            // A checkerboard: a pixel is dark where column plus row is even, so both colours occur
            // in each part of the picture.
            bool dark = (i % width + i / width) % 2 == 0;
            rgba[i * 4] = (byte)(dark ? 40 : 220);
            rgba[i * 4 + 1] = (byte)(dark ? 90 : 60);
            // Blue is the same all over the picture, so it changes the bytes without adding a
            // colour. Variants repeat after 250.
            rgba[i * 4 + 2] = (byte)(variant % 250);
            rgba[i * 4 + 3] = 255;
        }
        return ImageLoader.EncodePng(width, height, rgba);
    }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="name"/> in <paramref name="files"/>; its full path.</summary>
    private static string Keep(TempFolder files, string name, byte[] bytes)
    {
        string path = files.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Level 7 and 300 money are the numbers the tests look for afterwards to see whether a picture
    /// has touched the player's progress.
    /// </summary>
    private static MemoryStore Save()
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, 7);
        store.SetInt(SaveKeys.Money, 300);
        store.SetInt(SaveKeys.LevelsCount, SaveKeys.ShippedLevels);
        store.SetInt(SaveKeys.Ftue, 1);
        return store;
    }

    /// <summary>
    /// Hands back the gallery object the game itself uses, so a test can ask it what was kept.
    /// START has not been tapped yet, so a picture dropped now plays without a question. The caller
    /// disposes the game.
    /// </summary>
    private static (TestGame Game, Gallery Gallery) Start(TempFolder data, MemoryStore store)
    {
        var gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null);
        var game = TestGame.Start(store: store, options: new GameSceneOptions { Gallery = gallery });
        // Waits for the built board as well as for the manager, because the tests read the level
        // or drop a picture right afterwards.
        game.RunUntil(() => game.Find<GameManager>() is { } gm && game.Find<LevelGenerator>() is { IsBuilt: true }, 5, "level scene");
        return (game, gallery);
    }

    /// <summary>The saved level started with START and playing.</summary>
    private static (TestGame Game, Gallery Gallery) StartPlaying(TempFolder data, MemoryStore store)
    {
        var (game, gallery) = Start(data, store);
        game.Run(1.2);
        game.Tap(game.Get<UI>().StartButton);
        game.RunUntil(() => game.Get<GameManager>().IsGame, 2, "playing");
        return (game, gallery);
    }

    [Fact]
    public void A_dropped_picture_plays_at_once_under_its_name_is_kept_and_pays_nothing()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        string photo = Keep(files, "my cat.png", Picture());
        var store = Save();
        var (game, gallery) = Start(data, store);
        // The underscore is a real variable here: the game came out of a tuple, and this line has
        // it disposed when the test ends.
        using var _ = game;

        // Remembered so that the check further down sees only what was reported after the drop.
        int eventsBefore = game.Analytics.Lines.Count;
        Assert.True(game.Game.GameRun.DropPicture(photo));
        game.RunUntil(() => game.Find<GameManager>() is { IsGame: true, Replay: not null }, 2, "the picture playing");
        var level = game.Get<LevelGenerator>();
        // A picture of the player's own has the number 0 instead of a bundled level's.
        Assert.Equal((0, 8, 8), (level.Picture, level.Width, level.Height));
        // Shown as the player reads it; kept under its plain file name.
        Assert.Equal("My cat", game.Engine.Find("Level Text")!.Require<UIText>().Text);

        var kept = Assert.Single(gallery.Pictures());
        Assert.Equal("my_cat.png", kept.Name);
        // The number at the front belongs to the file on disk only and is not part of the
        // picture's Name.
        Assert.Equal(Path.Combine(data.Path, Gallery.PicturesFolder, "000001-my_cat.png"), kept.Path);
        Assert.Equal(File.ReadAllBytes(photo), File.ReadAllBytes(kept.Path));

        game.SuckUntilFinished(120);
        game.Run(1.2);
        game.Tap(game.Get<UI>().FinishPanel.NextButton!);
        game.RunUntil(() => game.Find<GameManager>() is { Replay: null }, 2, "back to the saved level");
        Assert.Equal(7, game.Get<GameManager>().Level);
        // The picture was finished and NEXT tapped, yet both values are the ones Save wrote: no
        // reward, no next level.
        Assert.Equal((7, 300), (store.GetInt(SaveKeys.Level), store.GetInt(SaveKeys.Money)));
        // The picture is not the player's progression: analytics heard of no level but the saved one, begun again.
        game.Step();
        // The filter lets through anything that mentions a level, so an event for the picture
        // itself would raise the count above two.
        var events = game.Analytics.Lines.Skip(eventsBefore).Where(l => l.Contains("Level", StringComparison.Ordinal) || l.StartsWith("progression", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, events.Count);
        Assert.Contains("Level_Start", events[0]);
        Assert.Contains("7", events[0]);
        Assert.Equal("progression Start 7", events[1]);
        // A picture of one's own is not a bundled level: nothing is recorded as finished.
        Assert.False(File.Exists(data.File(Gallery.FileName)));

        // Dropped again, the same picture is not kept twice.
        Assert.True(game.Game.GameRun.DropPicture(photo));
        Assert.Single(gallery.Pictures());
    }

    [Fact]
    public void A_picture_dropped_on_a_finished_level_waits_for_next_so_the_level_is_paid_first()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        string photo = Keep(files, "late.png", Picture());
        var store = Save();
        var (game, _) = StartPlaying(data, store);
        using var __ = game;
        game.SuckUntilFinished(240);
        game.Run(1.2);
        int reward = game.Get<UI>().FinishPanel.Reward;

        Assert.True(game.Game.GameRun.DropPicture(photo));
        game.Step();
        // The drop was accepted, yet the finish panel is still up: the picture only waits its
        // turn.
        Assert.True(game.Game.FinishShown);
        Assert.Equal("Late plays when you press NEXT", game.Get<Notice>().Shown);

        game.Tap(game.Get<UI>().FinishPanel.NextButton!);
        game.RunUntil(() => game.Find<GameManager>() is { Replay: not null, IsGame: true }, 2, "the picture playing");
        // NEXT did two things in order: it completed level 7, which moved the save to 8 and paid
        // the reward, and then started the picture where level 8 would have come.
        Assert.Equal((8, 300 + reward), (store.GetInt(SaveKeys.Level), store.GetInt(SaveKeys.Money)));
        Assert.Equal("Late", game.Get<GameManager>().Title);
        // The picture goes back to the scene it was dropped on; one started from the gallery names
        // GalleryScene here.
        Assert.Equal(GameScene.Name, game.Get<GameManager>().Replay!.ReturnScene);
    }

    [Fact]
    public void A_picture_dropped_in_the_middle_of_a_level_asks_first_and_keeping_on_leaves_the_level_as_it_was()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        string photo = Keep(files, "my cat.png", Picture());
        var store = Save();
        var (game, gallery) = StartPlaying(data, store);
        using var _ = game;
        game.Run(4.5);
        // The test does not rely on each try taking a cube, only on some being gone, so that a
        // level started over could be told from one carried on.
        for (int i = 0; i < 30; i++)
            game.SuckOneTarget();
        var level = game.Get<LevelGenerator>();
        int taken = level.Model.TakenCubes;
        Assert.True(taken > 0);
        var confirm = game.Get<ConfirmPanel>();

        // Asked, with the game's time standing still under the question.
        Assert.True(game.Game.GameRun.DropPicture(photo));
        Assert.Equal("Play My cat now? Level 7 starts over after it", confirm.Shown);
        Assert.True(game.Engine.IsTimeStopped);
        game.Run(1);
        // The same object after a second means that the scene was not loaded again behind the
        // question.
        Assert.Same(level, game.Get<LevelGenerator>());

        // Esc keeps playing: the same level, its cubes taken, its time running; the picture waits in the gallery.
        game.PressKeys(k => k.PausePressed = true);
        Assert.False(confirm.IsOpen);
        Assert.False(game.Engine.IsTimeStopped);
        Assert.Equal("My cat waits in My pictures", game.Get<Notice>().Shown);
        Assert.Equal("my_cat.png", Assert.Single(gallery.Pictures()).Name);
        game.Run(0.5);
        Assert.Same(level, game.Get<LevelGenerator>());
        Assert.Equal(taken, level.Model.TakenCubes);
        // The key that just answered the question also opens the pause panel, as the next press
        // does; one press must not do both.
        Assert.False(game.Get<PausePanel>().IsOpen);

        // Over the pause panel the question keeps the panel's stopped time when it is answered.
        game.PressKeys(k => k.PausePressed = true);
        Assert.True(game.Game.GameRun.DropPicture(photo));
        game.Tap(confirm.NoButton);
        Assert.True(game.Get<PausePanel>().IsOpen);
        // Answering puts time back as it was before the question: running the first time, stopped
        // here.
        Assert.True(game.Engine.IsTimeStopped);

        // PLAY leaves the level for the picture, whose NEXT starts the level again.
        Assert.True(game.Game.GameRun.DropPicture(photo));
        game.Tap(confirm.YesButton);
        game.RunUntil(() => game.Find<GameManager>() is { IsGame: true, Replay: not null }, 2, "the picture playing");
        Assert.Equal("My cat", game.Get<GameManager>().Title);
        // The pause panel had stopped time, and that must not carry over to the picture, which
        // would then stand still.
        Assert.False(game.Engine.IsTimeStopped);
        game.SuckUntilFinished(120);
        game.Run(1.2);
        game.Tap(game.Get<UI>().FinishPanel.NextButton!);
        // IsGame is false because the level waits for START again and does not resume by itself.
        game.RunUntil(() => game.Find<GameManager>() is { Replay: null, IsGame: false }, 2, "the saved level again");
        Assert.Equal((7, 300), (store.GetInt(SaveKeys.Level), store.GetInt(SaveKeys.Money)));
        // The cubes taken before the picture are back, as the question had warned.
        Assert.Equal(0, game.Get<LevelGenerator>().Model.TakenCubes);
    }

    [Fact]
    public void A_photo_dropped_says_in_a_players_words_what_was_done_to_play_it_and_the_log_keeps_the_detail()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        // 300 x 200, a smooth spread of colours as a photo has.
        int w = 300, h = 200;
        // Red grows along the width, green down the height, and blue changes from pixel to pixel.
        // That gives far more colours than a quarter may have, so the picture must be simplified
        // as well as shrunk.
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)(i % w * 255 / w), (byte)(i / w * 255 / h), (byte)(i % 256), 255);
        string photo = Keep(files, "beach_day.png", ImageLoader.EncodePng(w, h, rgba));
        var (game, _) = Start(data, Save());
        using var __ = game;

        Assert.True(game.Game.GameRun.DropPicture(photo));
        // Find gives null while the scenes change, so both conditions allow for a missing object
        // and the wait simply goes on.
        game.RunUntil(() => game.Find<GameManager>() is { Replay: not null } && game.Find<Notice>()?.Shown is not null, 2, "the picture's notice");
        // 200 rows at 40 / 300 of their size are 26.67, rounded to 27. The screen text spells
        // "colors" and the log line "colours", so each must be matched as it is written.
        Assert.Equal("Beach day: shrunk to 40 x 27 cubes and simplified to 10 colors per quarter", game.Get<Notice>().Shown);
        Assert.Contains(photo + ": scaled from 300 x 200 to 40 x 27 and reduced LeftBottom, LeftTop, RightTop, RightBottom to 10 colours", game.Lines);
    }

    [Fact]
    public void A_picture_that_cannot_be_kept_still_plays_and_the_level_scene_says_why()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        string photo = Keep(files, "unkept.png", Picture());
        // A file where the pictures folder goes: no copy can be made.
        File.WriteAllText(data.File(Gallery.PicturesFolder), "in the way");
        var (game, gallery) = Start(data, Save());
        using var _ = game;

        // True means that the picture can be played, not that it was kept.
        Assert.True(game.Game.GameRun.DropPicture(photo));
        game.RunUntil(() => game.Find<GameManager>() is { IsGame: true, Replay: not null }, 2, "the picture playing");
        Assert.Equal("Unkept", game.Get<GameManager>().Title);
        // The comparison stops at the opening bracket, which leaves the wording of the reason
        // free.
        Assert.StartsWith("unkept.png: could not be kept in " + data.File(Gallery.PicturesFolder) + ", but plays all the same (", game.Get<Notice>().Shown);
        // A file stands at the folder's path, and the list must then come back empty and not fail.
        Assert.Empty(gallery.Pictures());
    }

    [Fact]
    public void Past_the_cap_the_oldest_pictures_go_first()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        var (game, gallery) = Start(data, Save());
        using var _ = game;
        for (int i = 0; i < Gallery.MaxPictures + 2; i++)
        {
            // Each picture gets its own variant, since one that is already kept is not stored
            // again and would not count towards the cap.
            string file = Keep(files, $"p{i}.png", Picture(variant: i));
            Assert.True(game.Game.GameRun.DropPicture(file));
        }
        var kept = gallery.Pictures();
        Assert.Equal(Gallery.MaxPictures, kept.Count);
        // The list runs from oldest to newest. The drops are numbered from 0 and go two past the
        // cap, so p0 and p1 are gone and p2 comes first.
        Assert.Equal("p2.png", kept[0].Name);
        Assert.Equal($"p{Gallery.MaxPictures + 1}.png", kept[^1].Name);
        // Counts the files themselves: a picture past the cap must be deleted from the folder, not
        // just left out of the list.
        Assert.Equal(Gallery.MaxPictures, Directory.GetFiles(gallery.PicturesPath!).Length);
        // Files the game did not put there are left alone.
        File.WriteAllText(Path.Combine(gallery.PicturesPath!, "notes.txt"), "mine");
        Assert.Equal(Gallery.MaxPictures, gallery.Pictures().Count);
    }

    /// <summary>
    /// File name, content and the start of the line shown. The cut PNG ends after 40 bytes: the
    /// signature and the header chunk take 33, so the size can still be read but the picture data
    /// cannot. Where only the name is given, the reason is left open.
    /// </summary>
    public static TheoryData<string, byte[], string> Unplayable => new()
    {
        { "notes.txt", "just words"u8.ToArray(), "notes.txt: " },
        { "narrow.png", Picture(width: 3, height: 8), "narrow.png: picture is 3 wide (at least 6)" },
        { "cut.png", Picture()[..40], "cut.png: " },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_drop_is_said_in_one_line_on_screen_for_a_few_seconds_and_the_level_goes_on(string name, byte[] bytes, string shown)
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        string file = Keep(files, name, bytes);
        var (game, gallery) = StartPlaying(data, Save());
        using var _ = game;
        var level = game.Get<LevelGenerator>();

        // A level is being played, but a picture that cannot be played is refused outright.
        Assert.False(game.Game.GameRun.DropPicture(file));
        var notice = game.Get<Notice>();
        Assert.StartsWith(shown, notice.Shown);
        // The screen names the file without its folder; the full path is for the log.
        Assert.DoesNotContain(files.Path, notice.Shown);
        var logged = Assert.Single(game.Lines, l => l.StartsWith(file + ": ", StringComparison.Ordinal));
        // Skips the name and the colon and space after it, 11 characters for notes.txt. What
        // remains is the reason, which must be the same in the log behind the full path.
        Assert.EndsWith(notice.Shown![(name.Length + 2)..], logged);
        Assert.Empty(gallery.Pictures());

        game.Run(Notice.Seconds + 0.5);
        Assert.Null(notice.Shown);
        Assert.Same(level, game.Get<LevelGenerator>());
        // Playing to the end shows that the level still works after the refusal.
        game.SuckUntilFinished(240);
    }

    [Fact]
    public void A_later_line_on_the_notice_keeps_its_own_time()
    {
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(16, 16)), startup: false, level: 1,
            options: new GameSceneOptions { AcceptAnyPicture = true });
        game.Step();
        var notice = game.Get<Notice>();
        game.Call(() => notice.Show("first"));
        // Stops one second short of the first line's time, so the 1.5 seconds run after the second
        // line take the first half a second past its end.
        game.Run(Notice.Seconds - 1);
        game.Call(() => notice.Show("second"));
        // The first line's time is up, the second's is not.
        game.Run(1.5);
        Assert.Equal("second", notice.Shown);
        // The second line has now had its full time and half a second more, counted from its own
        // start.
        game.Run(Notice.Seconds - 1);
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void A_picture_in_the_gallery_replays_from_its_tile_and_its_remove_button_asks_before_it_deletes_it()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        var store = Save();
        var (game, gallery) = Start(data, store);
        using var _ = game;
        foreach (var name in new[] { "old.png", "new.png" })
        {
            // Both names have seven letters, so the first letter makes the variants differ, 118
            // and 117, and the gallery keeps both pictures.
            File.WriteAllBytes(files.File(name), Picture(variant: name.Length + name[0]));
            gallery.Keep(files.File(name), File.ReadAllBytes(files.File(name)));
        }
        game.Call(() => game.Game.GameRun.OpenGallery());
        game.RunUntil(() => game.Find<GalleryScreen>() is { IsOpen: true }, 1, "gallery");
        game.Step();
        var screen = game.Get<GalleryScreen>();
        // The screen shows the newest picture first, the reverse of the order in which
        // Gallery.Pictures lists them.
        Assert.Equal(new[] { "new.png", "old.png" }, screen.Pictures.Select(p => p.Name));
        Assert.Equal(new[] { "New", "Old" }, new[] { "Picture Tile 0 Name", "Picture Tile 1 Name" }.Select(n => game.Engine.Find(n)!.Require<UIText>().Text));

        var tile = game.Engine.Find("Picture Tile 1")!.Transform;
        // The button is looked up among the children of tile 1, which shows Old, because the name
        // Remove alone does not say which picture it belongs to.
        var remove = Enumerable.Range(0, tile.ChildCount).Select(tile.GetChild).First(c => c.GameObject.Name == "Remove").GameObject.Require<UIButton>();
        var confirm = game.Get<ConfirmPanel>();
        // The red x asks first; KEEP (or Esc) leaves the picture and its file where they are.
        game.Tap(remove);
        Assert.Equal("Delete Old? It leaves My pictures for good", confirm.Shown);
        // A tap on a tile under the open question must not reach it, or the picture New would
        // start playing.
        game.Tap(game.Button("Picture Tile 0"));
        Assert.True(confirm.IsOpen);
        game.PressKeys(k => k.BackPressed = true);
        Assert.False(confirm.IsOpen);
        Assert.Equal(2, gallery.Pictures().Count);
        // The key that closes the question must not also leave the gallery.
        Assert.Equal(GalleryScene.Name, game.Engine.Scenes.ActiveScene);

        game.Tap(remove);
        game.Tap(confirm.YesButton);
        Assert.Equal(new[] { "new.png" }, gallery.Pictures().Select(p => p.Name));
        // The open screen must drop the tile too, without being opened again.
        Assert.Equal(new[] { "new.png" }, screen.Pictures.Select(p => p.Name));
        Assert.Single(Directory.GetFiles(gallery.PicturesPath!));

        // New was on tile 0 before the removal and must still play from there.
        game.Tap(game.Button("Picture Tile 0"));
        game.RunUntil(() => game.Find<GameManager>() is { IsGame: true }, 2, "the picture replaying");
        Assert.Equal("New", game.Get<GameManager>().Title);
        Assert.Equal(GalleryScene.Name, game.Get<GameManager>().Replay!.ReturnScene);
    }
}
