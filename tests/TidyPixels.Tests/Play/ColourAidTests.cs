/*
 * Follows the colour aid, which marks colours with symbols, from its switches to the save file,
 * the palette's swatches and the raised cubes. StartAtMenu puts a save in a folder and starts
 * level 1 on it, and Saved reads that file back, even while the game runs. Tapping a colour button
 * gives that colour's cubes LevelGenerator.TargetTag, and the tests tell raised cubes from the
 * others by that tag, over the cubes QuarterCubes finds in the first quarter. The last test turns
 * to the grays themselves, first as computed values and then as materials in play.
 */
using System.Text.Json;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public sealed class ColourAidTests
{
    /// <summary>
    /// Reads the file and not a store, so it shows what has really been written. It needs a flat
    /// object of whole numbers: Deserialize throws on any other kind of value.
    /// </summary>
    private static Dictionary<string, int> Saved(TempFolder folder) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File(JsonFileStore.FileName)))!;

    private static TestGame StartAtMenu(TempFolder folder)
    {
        var store = JsonFileStore.Open(folder.Path, new CapturedLog());
        // This also runs on a folder that already has a save. It must leave the stored colour aid
        // alone, since the second session of a test below expects to find it on.
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Ftue, 1);
        store.Save();
        var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(16, 16, colours: 4)), startup: false, level: 1, store: store);
        game.Run(1.2);
        return game;
    }

    /// <summary>
    /// Goes over half the height and width, rounded down, which is 8 rows on a board 16 high and 13
    /// on one 27 high, and skips places without a cube. It is lazy: the cubes are looked up anew
    /// each time the result is enumerated.
    /// </summary>
    private static IEnumerable<BoardCube> QuarterCubes(LevelGenerator level)
    {
        for (int r = 0; r < level.Height / 2; r++)
        {
            for (int c = 0; c < level.Width / 2; c++)
            {
                if (level.CubeInQuarter(QuarterState.LeftBottom, r, c) is { } cube)
                    yield return cube.Require<BoardCube>();
            }
        }
    }

    [Theory]
    // A 16 x 16 board's cubes are large enough for their symbols at any size; a 40 x 27 board's are
    // too small at 540 x 960 and large enough in a window twice as high.
    [InlineData(16, 16, 540, 960, true)]
    [InlineData(40, 27, 540, 960, false)]
    [InlineData(40, 27, 1080, 1920, true)]
    public void Raised_cubes_show_their_symbols_only_where_they_are_drawn_readably_and_the_swatches_always(int boardWidth, int boardHeight, int width, int height, bool onCubes)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Ftue, 1);
        // The aid is already on in the save, so the symbols must come from loading it, without a
        // switch being touched.
        store.SetInt(SaveKeys.ColourAid, 1);
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(boardWidth, boardHeight, colours: 4)), startup: false, level: 1, store: store,
            screen: new FixedScreen(width, height));
        game.Run(1.2);
        var ui = game.Get<UI>();
        game.Tap(ui.StartButton);
        game.Tap(ui.ColorButtons[1].Require<UIButton>());
        game.Run(1.5);
        // The list fixes the set of raised cubes, so the checks after the switching look at the
        // same ones.
        var targets = QuarterCubes(game.Get<LevelGenerator>()).Where(c => c.GameObject.Tag == LevelGenerator.TargetTag).ToList();
        Assert.NotEmpty(targets);
        Assert.All(targets, c => Assert.Equal(onCubes, c.Symbol.GameObject.ActiveInHierarchy));
        // The swatches do not depend on how large the cubes are drawn, so this holds for the 40 x
        // 27 board in the small window too.
        Assert.True(ui.SwatchSymbols[1].ActiveInHierarchy);

        // Switched off and on again, the rule holds.
        game.Call(() => ui.ColourAidButtonClick());
        game.Call(() => ui.ColourAidButtonClick());
        Assert.All(targets, c => Assert.Equal(onCubes, c.Symbol.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_colour_aid_is_off_at_first_switched_on_the_start_menu_saved_and_shown_on_swatches_and_raised_cubes()
    {
        using var folder = new TempFolder();
        using (var game = StartAtMenu(folder))
        {
            var button = game.Button("Colour Aid Button");
            Assert.False(game.Get<GameManager>().ColourAid);
            Assert.Same(Art.ColourAidIcon(false), button.GameObject.Require<UIImage>().Sprite);

            game.Tap(button);
            Assert.True(game.Get<GameManager>().ColourAid);
            Assert.Same(Art.ColourAidIcon(true), button.GameObject.Require<UIImage>().Sprite);
            // The game is still running and the test has asked for no save since the start, so the
            // tap itself must have written the file.
            var saved = Saved(folder);
            Assert.Equal(1, saved[SaveKeys.ColourAid]);
            // The game's own keys keep their values.
            Assert.Equal((1, 0, 1, 1, 1), (saved["Level"], saved["Money"], saved["FTUE"], saved["Sound"], saved["Vibrate"]));

            game.Tap(game.Get<UI>().StartButton);
            game.Tap(game.Get<UI>().ColorButtons[2].Require<UIButton>());
            game.Run(1.5);
            var ui = game.Get<UI>();
            for (int i = 0; i < 4; i++)
            {
                var symbol = ui.SwatchSymbols[i];
                Assert.True(symbol.ActiveInHierarchy, $"swatch {i} shows no symbol");
                Assert.Same(Art.ColourSymbol(i), symbol.Require<UIImage>().Sprite);
            }
            var level = game.Get<LevelGenerator>();
            var targets = QuarterCubes(level).Where(c => c.GameObject.Tag == LevelGenerator.TargetTag).ToList();
            Assert.NotEmpty(targets);
            // Button, swatch and symbol share one index, so button 2 means symbol 2. The sprites
            // can be compared by reference because Art gives the same object for the same index.
            Assert.All(targets, c => Assert.True(c.Symbol.GameObject.ActiveInHierarchy && ReferenceEquals(c.Symbol.Sprite, Art.ColourSymbol(2))));
            Assert.All(QuarterCubes(level).Where(c => c.GameObject.Tag != LevelGenerator.TargetTag), c => Assert.False(c.Symbol.GameObject.ActiveSelf));

            // Another colour: the symbols move to its cubes.
            game.Tap(ui.ColorButtons[0].Require<UIButton>());
            game.Run(1);
            // Tag and symbol must agree on each cube, which catches both a symbol left behind on
            // colour 2 and a raised cube without one.
            Assert.All(QuarterCubes(level), c => Assert.Equal(c.GameObject.Tag == LevelGenerator.TargetTag, c.Symbol.GameObject.ActiveSelf));
            Assert.All(QuarterCubes(level).Where(c => c.Symbol.GameObject.ActiveSelf), c => Assert.Same(Art.ColourSymbol(0), c.Symbol.Sprite));

            // Switched off, the raised cubes drop their symbols at once.
            game.Call(() => ui.ColourAidButtonClick());
            // No time is run between the call and this check, so the symbols may not wait for a
            // later animation.
            Assert.All(QuarterCubes(level), c => Assert.False(c.Symbol.GameObject.ActiveSelf));
            Assert.False(ui.SwatchSymbols[0].ActiveSelf);
            // On again, so that the file holds 1 for the next session.
            game.Call(() => ui.ColourAidButtonClick());
        }

        // The next session reads it back: on, as the player left it.
        using (var game = StartAtMenu(folder))
        {
            Assert.True(game.Get<GameManager>().ColourAid);
            Assert.Same(Art.ColourAidIcon(true), game.Button("Colour Aid Button").GameObject.Require<UIImage>().Sprite);
            game.Tap(game.Button("Colour Aid Button"));
        }
        // Read after the second session is disposed: its one tap has to end as 0 in the file.
        Assert.Equal(0, Saved(folder)[SaveKeys.ColourAid]);
    }

    [Fact]
    public void The_colour_aid_switched_on_the_pause_panel_shows_on_the_swatches_and_the_raised_cubes_at_once_and_off_removes_them()
    {
        using var folder = new TempFolder();
        using var game = StartAtMenu(folder);
        game.Tap(game.Get<UI>().StartButton);
        var ui = game.Get<UI>();
        game.Tap(ui.ColorButtons[1].Require<UIButton>());
        game.Run(1.5);
        var level = game.Get<LevelGenerator>();
        // Both sets are fixed as lists here, so the checks after each switch compare the same
        // cubes.
        var raised = QuarterCubes(level).Where(c => c.GameObject.Tag == LevelGenerator.TargetTag).ToList();
        var others = QuarterCubes(level).Where(c => c.GameObject.Tag != LevelGenerator.TargetTag).ToList();
        Assert.NotEmpty(raised);
        var swatchSymbols = Enumerable.Range(0, 4).Select(i => ui.SwatchSymbols[i]).ToList();

        // Open the panel, flip its switch, resume: nothing is picked in between, so only the switch can show the symbols.
        void SwitchOnThePanel(bool want)
        {
            game.Tap(game.Button("Pause Button"));
            game.Tap(game.Button("Pause Colour Aid Switch"));
            Assert.Equal(want, game.Get<GameManager>().ColourAid);
            Assert.Equal(want ? 1 : 0, Saved(folder)[SaveKeys.ColourAid]);
            game.Tap(game.Button("Pause Resume Button"));
        }
        // The start menu's button has an icon of its own, which must follow a switch made on the
        // pause panel.
        void StartMenuShows(bool on) => Assert.Same(Art.ColourAidIcon(on), game.Button("Colour Aid Button").GameObject.Require<UIImage>().Sprite);

        SwitchOnThePanel(true);
        Assert.All(swatchSymbols, s => Assert.True(s.ActiveInHierarchy, s.Transform.Parent!.Parent!.GameObject.Name + " shows no symbol"));
        Assert.All(raised, c => Assert.True(c.Symbol.GameObject.ActiveInHierarchy && ReferenceEquals(c.Symbol.Sprite, Art.ColourSymbol(1))));
        Assert.All(others, c => Assert.False(c.Symbol.GameObject.ActiveSelf));
        StartMenuShows(true);

        SwitchOnThePanel(false);
        Assert.All(swatchSymbols, s => Assert.False(s.ActiveSelf));
        Assert.All(raised, c => Assert.False(c.Symbol.GameObject.ActiveSelf));
        // Switching the aid off must not drop the colour the player has picked.
        Assert.Equal(1, ui.ActiveColorButton);
        StartMenuShows(false);
    }

    [Fact]
    public void Neighbouring_grays_differ_by_a_visible_lightness_step_lightest_first()
    {
        Assert.True(GrayShades.MinStep >= 8f, $"the step is {GrayShades.MinStep} L*");
        // Each count of grays a quarter can have is tried. Shade j - 1 must be lighter than shade
        // j by the minimum step, less 0.01 for rounding; a single gray has no neighbour, so n = 1
        // compares nothing.
        for (int n = 1; n <= BoardLayout.MaxColoursPerQuarter; n++)
        {
            for (int j = 1; j < n; j++)
            {
                float step = GrayShades.Lightness(GrayShades.Value(j - 1, n)) - GrayShades.Lightness(GrayShades.Value(j, n));
                Assert.True(step >= GrayShades.MinStep - 0.01f, $"{n} grays: gray {j} is only {step:0.0} L* darker than gray {j - 1}");
            }
        }

        // A quarter of ten colours, as a player's own picture may have, played: its materials keep the rule.
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(20, 20, colours: 10)), startup: false, level: 1);
        game.Step();
        // Starting the game enters the first quarter, which is when that quarter's own shades are
        // written to the materials.
        game.Call(() => game.Get<GameManager>().StartGame());
        var grays = game.Get<LevelGenerator>().GrayMaterials(QuarterState.LeftBottom);
        Assert.Equal(10, grays.Count);
        for (int j = 1; j < grays.Count; j++)
        {
            var (a, b) = (grays[j - 1].Color, grays[j].Color);
            // With the three channels equal, red alone can stand for the gray in the lightness
            // sums.
            Assert.True(a.R == a.G && a.G == a.B, "a gray is not gray");
            float step = GrayShades.Lightness(a.R) - GrayShades.Lightness(b.R);
            Assert.True(step >= 8f, $"gray {j} is only {step:0.0} L* darker than gray {j - 1}");
        }
        // The grays run from light to dark, so the last is the darkest. Nine steps of at least 8
        // above 20 mean that the lightest must lie above 92 on the scale of 100.
        Assert.True(GrayShades.Lightness(grays[^1].Color.R) > 20f, "the darkest gray is near black");
    }
}
