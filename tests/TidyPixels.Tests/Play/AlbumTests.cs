/*
 * Plays the album rules through the running game: the bonus for an album's last picture, an older
 * save opened in the gallery, and the pace at which a gallery page fills with pictures. Each test
 * prepares a store, starts the game on it, then drives it with taps, steps and direct calls on the
 * gallery screen. The first test uses a store on disk, so that it can open the folder again after
 * the game is disposed and compare level, money, album mark and finished list.
 */
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Content;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Play;

public class AlbumTests
{
    private static void WaitForStartMenu(TestGame game) => GalleryTests.WaitForStartMenu(game);

    private static void OpenGallery(TestGame game) => GalleryTests.OpenGalleryFromStartMenu(game);

    /// <summary>A content folder of the first three bundled levels, the first two in one album.</summary>
    private static TempFolder ThreeLevels()
    {
        var folder = new TempFolder();
        foreach (var kind in new[] { "Pixelmap", "Original" })
        {
            string to = Path.Combine(folder.Path, "Levels", kind);
            Directory.CreateDirectory(to);
            for (int n = 1; n <= 3; n++)
                File.Copy(Path.Combine(Fixtures.ContentFolder, "Levels", kind, $"{n}.png"), Path.Combine(to, $"{n}.png"));
        }
        // Levels 1 and 2 share Fruit and level 3 is alone in Sweets, so finishing level 2
        // completes an album while there is still a level to go on to.
        File.WriteAllText(Path.Combine(folder.Path, "Levels", "albums.txt"), "1 Fruit\n2 Fruit\n3 Sweets\n");
        return folder;
    }

    [Fact]
    public void Finishing_an_albums_last_picture_pays_its_bonus_once_in_the_same_save_as_its_mark_and_a_restart_keeps_both()
    {
        using var content = ThreeLevels();
        using var data = new TempFolder();
        var store = JsonFileStore.Open(data.Path, NullLog.Instance, TextWriter.Null);
        store.SetInt(SaveKeys.Level, 2);
        store.SetInt(SaveKeys.Money, 7);
        store.SetInt(SaveKeys.Ftue, 1);
        store.Save();
        // The list already holds picture 1 and the save stands at level 2, so level 2 is the one
        // picture Fruit still lacks.
        File.WriteAllText(data.File(Gallery.FileName), """{"finished":[1]}""");
        int reward;
        // The game is disposed at the end of this block, so what is checked after it comes from
        // the files alone.
        using (var game = TestGame.Start(resources: new FileResources(content.Path), store: store,
            options: new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) }))
        {
            WaitForStartMenu(game);
            game.Tap(game.Get<UI>().StartButton);
            game.RunUntil(() => game.Find<GameManager>() is { IsGame: true }, 5, "level playing");
            game.SuckUntilFinished(240);
            game.Run(1.2);
            // Read while the panel is still up: the test does not fix the amount, and the money
            // expected below is built from it.
            reward = game.Get<UI>().FinishPanel.Reward;
            game.Tap(game.Get<UI>().FinishPanel.NextButton!);
            game.Run(0.5);
            Assert.Contains("Album finished: Fruit, bonus 100", game.Lines);
        }

        // Read back as a restart after a kill would: the money, the mark and the level came in one save.
        var again = JsonFileStore.Open(data.Path, NullLog.Instance, TextWriter.Null);
        // Level 2 became 3. The money is the 7 of the save, the level's reward and the bonus for
        // two pictures; the logged bonus of 100 makes that 50 a picture.
        Assert.Equal((3, 7 + reward + 2 * Progress.AlbumBonusPerPicture, 1),
            (again.GetInt(SaveKeys.Level), again.GetInt(SaveKeys.Money), again.GetInt(SaveKeys.AlbumPaid("Fruit"))));
        Assert.Equal("""{"finished":[1,2]}""", File.ReadAllText(data.File(Gallery.FileName)));

        // The album stays finished; the next level completed pays its own reward only.
        var fruit = new Album("Fruit", new[] { 1, 2 });
        var progress = new Progress(again);
        Assert.True(progress.AlbumPaid(fruit));
        // Fruit is handed in as a finished album once more, but its mark in the store keeps the
        // result empty, so only the 5 is added.
        Assert.Empty(progress.CompleteLevel(3, 5, new[] { fruit }));
        Assert.Equal(7 + reward + 100 + 5, again.GetInt(SaveKeys.Money));
    }

    [Fact]
    public void A_save_from_before_the_albums_plays_its_level_and_shows_its_finished_pictures_in_their_albums()
    {
        using var data = new TempFolder();
        // Pictures 1 to 56 are finished, which fits a save standing at level 57, and the store
        // gets no album mark.
        File.WriteAllText(data.File(Gallery.FileName), "{\"finished\":[" + string.Join(',', Enumerable.Range(1, 56)) + "]}");
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, 57);
        store.SetInt(SaveKeys.Money, 5000);
        store.SetInt(SaveKeys.LevelsCount, SaveKeys.ShippedLevels);
        store.SetInt(SaveKeys.Ftue, 1);
        using var game = TestGame.Start(store: store, options: new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) });
        WaitForStartMenu(game);
        Assert.Equal((57, 57), (game.Get<GameManager>().Level, game.Get<LevelGenerator>().Picture));

        OpenGallery(game);
        var gallery = game.Get<GalleryScreen>();
        var albums = gallery.Albums;
        Assert.True(albums.Count >= 6);
        // Every level is in exactly one album.
        Assert.Equal(Enumerable.Range(1, gallery.LevelCount), albums.SelectMany(a => a.Levels).Order());
        Assert.Equal(56, albums.Sum(gallery.FinishedIn));
        // Of the 68 levels in Food, 29 have numbers up to 56.
        Assert.Equal(("Food", "29 of 68"), (albums[0].Name, gallery.ProgressOf(albums[0])));
        Assert.Equal("29 of 68", game.Engine.Find("Level Tile 0 Count")!.Require<UIText>().Text);
        Assert.Equal("Food", game.Engine.Find("Level Tile 0 Name")!.Require<UIText>().Text);

        // Level 57 is in Things: its tile there is the next level's silhouette.
        var things = albums.Single(a => a.Levels.Contains(57));
        gallery.OpenAlbum(things);
        // With nine tiles to a page the remainder is the place on the page: index 13 would be tile
        // 4. The check below therefore holds only if OpenAlbum lands on the page with level 57.
        int tile = Array.IndexOf(things.Levels, 57) % 9;
        Assert.Equal((57, TileState.Next), (gallery.LevelOnTile(tile), gallery.StateOf(57)));
        Assert.Equal(things.Name, game.Engine.Find("Title")!.Require<UIText>().Text);
    }

    [Fact]
    public void A_page_turn_shows_the_pictures_made_before_at_once_and_makes_the_rest_a_few_a_frame()
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, 305);
        store.SetInt(SaveKeys.Ftue, 1);
        using var game = TestGame.Start(store: store);
        OpenGallery(game);
        var gallery = game.Get<GalleryScreen>();
        gallery.OpenAlbum(gallery.Albums.Single(a => a.Name == "Animals"));
        gallery.ShowPage(1);
        var pictures = Enumerable.Range(0, 9).Select(i => game.Engine.Find("Level Tile " + i + " Picture")!.Require<UIImage>()).ToArray();

        // Nothing is read while the page turns: its tiles wait in plain boxes, and fill one a frame at most.
        Assert.All(pictures, p => Assert.Null(p.Sprite));
        int frames = 0;
        // The wait is bounded in real time, so a picture that never comes ends in the assertion
        // after the loop and not in a hang.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (pictures.Any(p => p.Sprite is null) && clock.Elapsed.TotalSeconds < 20)
        {
            int before = pictures.Count(p => p.Sprite is not null);
            game.Step();
            // The lower bound of 0 also catches a tile that loses its picture again.
            Assert.InRange(pictures.Count(p => p.Sprite is not null) - before, 0, 1);
            frames++;
        }
        Assert.All(pictures, p => Assert.NotNull(p.Sprite));
        Assert.True(frames >= 9, $"{frames} frames");

        // A page seen before turns with every picture in place, and the same pictures, not new copies.
        var seen = pictures.Select(p => p.Sprite).ToArray();
        gallery.ShowPage(2);
        gallery.ShowPage(1);
        Assert.Equal(seen, pictures.Select(p => p.Sprite));
    }
}
