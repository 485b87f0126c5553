using System.Numerics;
using System.Text.Json;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class PausePanelTests
{
    /// <summary>A returning player's level on the start menu, with the keys and gamepad of the desktop.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(IKeyValueStore? store = null, IScreen? screen = null)
        {
            if (store is null)
            {
                store = new MemoryStore();
                SaveKeys.WriteFirstRunDefaults(store);
                store.SetInt(SaveKeys.Level, 2);
                store.SetInt(SaveKeys.Ftue, 1);
            }
            Game = TestGame.Start(store: store, screen: screen);
            Game.Run(1.2);
        }

        public TestGame Game { get; }

        /// <summary>
        /// Looked up on every read, not kept, so after a scene load it gives the panel of the scene
        /// now running. Manager works the same way, which is what makes comparing it with an
        /// earlier manager a real check.
        /// </summary>
        public PausePanel Panel => Game.Get<PausePanel>();

        public GameManager Manager => Game.Get<GameManager>();

        /// <summary>One frame with these keys (or gamepad buttons) pressed on it.</summary>
        public void Keys(Action<KeyState> press) => Game.PressKeys(press);

        public void Esc() => Keys(k => k.PausePressed = true);

        public void Down(int rows = 1)
        {
            // One frame per row, since a single press moves the focus by one. Zero rows presses
            // nothing and steps no frame.
            for (int i = 0; i < rows; i++)
                Keys(k => k.MovePressed = new Vector2(0f, -1f));
        }

        public void Sideways(int direction) => Keys(k => k.MovePressed = new Vector2(direction, 0f));

        public void Confirm() => Keys(k => k.ConfirmPressed = true);

        /// <summary>Leaves what is open: "mouse" taps <paramref name="button"/>, "enter" confirms, "esc" or "keys" press Esc, anything else the gamepad's back.</summary>
        public void Leave(string how, string button)
        {
            // The button's name is looked up only for "mouse", so for the other ways it need not
            // be on screen.
            switch (how)
            {
                case "mouse":
                    Game.Tap(Game.Button(button));
                    break;
                case "enter":
                    Confirm();
                    break;
                case "esc" or "keys":
                    Esc();
                    break;
                default:
                    Keys(k => k.BackPressed = true);
                    break;
            }
        }

        /// <summary>Presses the slider at <paramref name="from"/> (0..1 along it), drags to <paramref name="to"/> and lets go.</summary>
        public void Drag(UISlider slider, float from, float to)
        {
            // Turns a fraction along the slider into a screen point, counted from the slider's
            // middle, with the canvas scale turning canvas units into pixels. For a slider 400
            // units wide at scale 0.5, 0.75 lies 0.25 * 400 * 0.5 = 50 pixels right of the middle.
            // Values below 0 or above 1 land past the ends.
            Vector2 At(float t) => Game.ScreenPointOf(slider) + new Vector2((t - 0.5f) * slider.CanvasSize.X * Canvas.ScaleFor(Game.Engine.Pointer.ScreenSize), 0f);
            var start = At(from);
            Game.Pointer.MoveTo(start.X, start.Y);
            Game.Step();
            Game.Pointer.Press();
            Game.Step();
            // Four equal moves with a frame each, so the slider sees a drag and not one jump: from
            // 0.5 to 0.3 it passes 0.45, 0.4 and 0.35. The release then has a frame of its own.
            for (int i = 1; i <= 4; i++)
            {
                var p = Vector2.Lerp(start, At(to), i / 4f);
                Game.Pointer.MoveTo(p.X, p.Y);
                Game.Step();
            }
            Game.Pointer.Release();
            Game.Step();
        }

        /// <summary>
        /// Gives the row's index in the panel's order, which is also the number of Down presses
        /// from the first row. An unknown name throws with that name, so a renamed row fails here
        /// and not at some later assert.
        /// </summary>
        public int RowOf(string name)
        {
            for (int i = 0; i < Panel.Rows.Count; i++)
            {
                if (Panel.Rows[i].GameObject.Name == name)
                    return i;
            }
            throw new InvalidOperationException($"no row '{name}'");
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_panel_stops_the_clock_so_the_four_second_pick_waits_and_comes_after_resume_with_the_time_it_had_left()
    {
        using var rig = new Rig();
        var game = rig.Game;
        game.Tap(game.Get<UI>().StartButton);
        var ui = game.Get<UI>();
        game.RunUntil(() => game.Engine.Timers.IsScheduled(ui, nameof(UI.CheckIfColorChoosen)), 5, "the palette's own pick scheduled");
        double shown = game.Host.Time;
        game.Run(1);

        // The mouse: the pause button of the head-up display.
        game.Tap(game.Button("Pause Button"));
        Assert.True(rig.Panel.IsOpen);
        double stoppedAt = game.Host.Time;
        var camera = game.Engine.MainCamera!.Transform.Position;
        game.Run(10);
        Assert.Equal(stoppedAt, game.Host.Time);
        Assert.Equal(-1, ui.ActiveColorButton);
        Assert.Equal(camera, game.Engine.MainCamera!.Transform.Position);
        // Presses on the screen under the panel reach nothing: the palette is covered. (The swatch is
        // pressed between the panel's last two rows, where only the card lies over it.)
        var swatch = ui.ColorButtons[0].Require<UIButton>();
        game.TapCanvas(new Vector2(swatch.CanvasCenter.X, swatch.CanvasCenter.Y - 64f));
        Assert.Equal(-1, ui.ActiveColorButton);

        rig.Esc();
        Assert.False(rig.Panel.IsOpen);
        double left = shown + 4 - stoppedAt;
        game.Run(left - 0.1);
        Assert.Equal(-1, ui.ActiveColorButton);
        game.Run(0.2);
        Assert.NotEqual(-1, ui.ActiveColorButton);
    }

    [Theory]
    [InlineData("Pause Sound Switch", SaveKeys.Sound)]
    [InlineData("Pause Vibrate Switch", SaveKeys.Vibrate)]
    [InlineData("Pause Music Switch", SaveKeys.Music)]
    [InlineData("Pause Colour Aid Switch", SaveKeys.ColourAid)]
    [InlineData("Pause Full Screen Switch", null)]
    public void Each_switch_flips_by_mouse_by_confirm_and_by_left_and_right_and_is_saved(string row, string? key)
    {
        using var rig = new Rig();
        var game = rig.Game;
        var store = (MemoryStore)game.Store;
        var gm = rig.Manager;
        // Functions and not values, so that each check reads the setting as it is at that moment.
        var settings = new Dictionary<string, Func<bool>>
        {
            [SaveKeys.Sound] = () => gm.Sound,
            [SaveKeys.Vibrate] = () => gm.Vibrate,
            [SaveKeys.Music] = () => gm.Music,
            [SaveKeys.ColourAid] = () => gm.ColourAid,
        };
        Func<bool> setting = key is null ? () => game.Engine.Window.IsFullScreen : settings[key];
        bool first = setting();
        // Checks the live setting and the stored number together; any stored number but 0 counts
        // as on.
        void Flipped(bool expected)
        {
            Assert.Equal(expected, setting());
            if (key is not null)
                Assert.Equal(expected, store.GetInt(key) != 0);
        }

        rig.Esc();
        var button = (UIButton)rig.Panel.Rows[rig.RowOf(row)];
        // Counted after the panel is open, so only a save made by the tap itself can raise it.
        int saves = store.Saves;
        game.Tap(button);
        Flipped(!first);
        if (key is not null)
            Assert.True(store.Saves > saves);

        // The row pressed with the mouse has the keys' focus now; a panel opened again starts on Resume.
        Assert.Equal(rig.RowOf(row), rig.Panel.Focused);
        // The first Esc closes the panel and the second opens it again. With the focus back on row
        // 0, moving down by the row's index lands exactly on the row.
        rig.Esc();
        rig.Esc();
        Assert.Equal(0, rig.Panel.Focused);
        rig.Down(rig.RowOf(row));
        rig.Confirm();
        Flipped(first);

        // Right is on and left is off, whatever the switch showed.
        rig.Sideways(+1);
        Flipped(true);
        rig.Sideways(+1);
        Flipped(true);
        rig.Sideways(-1);
        Flipped(false);
        Assert.True(rig.Panel.IsOpen);
    }

    [Fact]
    public void The_sound_switch_is_the_start_menus_toggle_and_its_icon_follows()
    {
        using var rig = new Rig();
        rig.Esc();
        rig.Game.Tap((UIButton)rig.Panel.Rows[rig.RowOf("Pause Sound Switch")]);
        rig.Esc();
        // The sound is on after the first-run defaults, so one tap turns it off. The icon is
        // compared by reference, which relies on Art.SoundIcon giving the same sprite object for
        // the same state.
        Assert.False(rig.Manager.Sound);
        Assert.Same(Art.SoundIcon(false), rig.Game.Engine.Find("Sound Button")!.Require<UIImage>().Sprite);
    }

    [Theory]
    [InlineData("Pause Volume Slider", SaveKeys.Volume, 100)]
    [InlineData("Pause Music Volume Slider", SaveKeys.MusicVolume, 60)]
    public void Each_volume_follows_a_drag_and_steps_with_left_and_right_and_is_saved_at_once(string row, string key, int first)
    {
        using var rig = new Rig();
        var game = rig.Game;
        var store = (MemoryStore)game.Store;
        // The manager and the store hold volumes as whole percents while the slider runs from 0 to
        // 1, hence the division by 100 below. The starting values 100 and 60 are the defaults for
        // a store that has no volume yet.
        Func<int> volume = key == SaveKeys.Volume ? () => rig.Manager.Volume : () => rig.Manager.MusicVolume;
        rig.Esc();
        var slider = (UISlider)rig.Panel.Rows[rig.RowOf(row)];
        Assert.Equal(first / 100f, slider.Value, 3);

        // A drag past the left end holds at 0; the manager has the value at once, the save on release.
        rig.Drag(slider, 0.75f, -0.5f);
        Assert.Equal(0, volume());
        Assert.Equal(0, store.GetInt(key));
        rig.Drag(slider, 0.25f, 0.4f);
        Assert.Equal(40, volume());
        Assert.Equal(40, store.GetInt(key));

        Assert.Equal(rig.RowOf(row), rig.Panel.Focused);
        // The drags left the focus on this row, so left and right act on it. Steps are 10 each: 40
        // goes to 50, 60 and back to 50, with exactly one save per step.
        int saves = store.Saves;
        rig.Sideways(+1);
        rig.Sideways(+1);
        Assert.Equal(60, volume());
        rig.Sideways(-1);
        Assert.Equal(50, store.GetInt(key));
        Assert.Equal(saves + 3, store.Saves);
        Assert.Equal(0.5f, slider.Value, 3);
        // Confirm on a slider does nothing: the panel stays open.
        rig.Confirm();
        Assert.True(rig.Panel.IsOpen);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("enter")]
    [InlineData("esc")]
    [InlineData("gamepad back")]
    public void Resume_and_back_close_the_panel_and_the_time_runs_again(string how)
    {
        using var rig = new Rig();
        var game = rig.Game;
        rig.Esc();
        Assert.True(game.Engine.IsTimeStopped);
        // Resume is row 0, so "enter" confirms it without moving the focus first.
        Assert.Equal(0, rig.Panel.Focused);
        rig.Leave(how, "Pause Resume Button");
        Assert.False(rig.Panel.IsOpen);
        Assert.False(game.Engine.IsTimeStopped);
        // Read after the panel has closed, so a single frame must be enough to move the clock on.
        double t = game.Host.Time;
        game.Step();
        Assert.True(game.Host.Time > t);
    }

    [Fact]
    public void The_focus_walks_every_row_round_both_ends_and_the_gallery_row_calls_the_gallery()
    {
        using var rig = new Rig();
        rig.Esc();
        var names = rig.Panel.Rows.Select(r => r.GameObject.Name).ToArray();
        Assert.Equal(new[]
        {
            "Pause Resume Button", "Pause Sound Switch", "Pause Vibrate Switch", "Pause Volume Slider", "Pause Music Switch",
            "Pause Music Volume Slider", "Pause Colour Aid Switch", "Pause Full Screen Switch", "Pause Gallery Button", "Pause Shop Button",
            "Pause Quit Button",
        }, names);
        rig.Keys(k => k.MovePressed = new Vector2(0f, 1f));
        Assert.Equal(names.Length - 1, rig.Panel.Focused);
        rig.Down();
        Assert.Equal(0, rig.Panel.Focused);

        // A row pressed with the mouse takes the focus: the keys go on from there.
        rig.Game.Tap((UIButton)rig.Panel.Rows[rig.RowOf("Pause Full Screen Switch")]);
        Assert.Equal(rig.RowOf("Pause Full Screen Switch"), rig.Panel.Focused);
        rig.Down();
        rig.Confirm();
        Assert.True(rig.Game.Get<GalleryScreen>().IsOpen);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("gamepad")]
    public void The_gallery_from_the_panel_covers_the_level_and_back_returns_to_the_panel_over_the_same_level(string how)
    {
        using var rig = new Rig();
        var game = rig.Game;
        game.Tap(game.Get<UI>().StartButton);
        var level = game.Get<LevelGenerator>();
        // Into the second quarter, with some of its cubes taken.
        game.AutoPlayUntil(() => level.CurrentState == QuarterState.LeftTop && level.BlowedCubes > 0, 200, "the second quarter begun");
        // The player lets go of the move pad before reaching for the pause button.
        if (game.Pointer.IsDown)
            game.Pointer.Release();
        game.Step();
        var manager = rig.Manager;
        var taken = (level.CurrentState, level.BlowedCubes, game.Get<UI>().ActiveColorButton);
        int starts = game.Analytics.Lines.Count(l => l.Contains("Level_Start", StringComparison.Ordinal));
        Assert.Equal(1, starts);

        bool mouse = how == "mouse";
        if (mouse)
            game.Tap(game.Button("Pause Button"));
        else
            rig.Esc();
        double stoppedAt = game.Host.Time;
        if (mouse)
            game.Tap(game.Button("Pause Gallery Button"));
        else
        {
            rig.Down(rig.RowOf("Pause Gallery Button"));
            rig.Confirm();
        }
        var gallery = game.Get<GalleryScreen>();
        Assert.True(gallery.IsOpen);
        Assert.Equal(GameScene.Name, game.Engine.Scenes.ActiveScene);
        game.Run(3);
        Assert.Equal(stoppedAt, game.Host.Time);
        // The level under the cover takes no press: a tap where the palette lies lands on the gallery's backdrop.
        game.TapCanvas(game.Get<UI>().ColorButtons[0].Require<UIButton>().CanvasCenter);
        Assert.Equal(taken, (level.CurrentState, level.BlowedCubes, game.Get<UI>().ActiveColorButton));

        rig.Leave(how, "Back Button");
        Assert.False(gallery.IsOpen);
        Assert.True(rig.Panel.IsOpen);
        Assert.Equal(rig.RowOf("Pause Gallery Button"), rig.Panel.Focused);
        Assert.Equal(stoppedAt, game.Host.Time);
        // The keys work the panel again.
        rig.Keys(k => k.MovePressed = new Vector2(0f, 1f));
        Assert.Equal(rig.RowOf("Pause Gallery Button") - 1, rig.Panel.Focused);

        if (mouse)
            game.Tap(game.Button("Pause Resume Button"));
        else
            rig.Esc();
        Assert.False(rig.Panel.IsOpen);
        Assert.Same(manager, rig.Manager);
        Assert.Same(level, game.Get<LevelGenerator>());
        Assert.True(manager.IsGame);
        Assert.Equal(taken, (level.CurrentState, level.BlowedCubes, game.Get<UI>().ActiveColorButton));
        Assert.Equal(starts, game.Analytics.Lines.Count(l => l.Contains("Level_Start", StringComparison.Ordinal)));
        game.AutoPlayUntil(() => level.BlowedCubes > taken.BlowedCubes, 20, "play going on");
        Assert.True(game.Host.Time > stoppedAt);
    }

    [Fact]
    public void In_the_gallery_the_keys_move_a_focus_between_its_buttons_and_press_the_focused_one()
    {
        using var rig = new Rig();
        var game = rig.Game;
        rig.Esc();
        rig.Down(rig.RowOf("Pause Gallery Button"));
        rig.Confirm();
        var gallery = game.Get<GalleryScreen>();
        Assert.Null(gallery.Focused);
        // The first key only shows the focus, on BACK; no press goes with it.
        rig.Confirm();
        Assert.True(gallery.IsOpen);
        Assert.Equal("Back Button", gallery.Focused!.GameObject.Name);

        string Step(float x, float y)
        {
            rig.Keys(k => k.MovePressed = new Vector2(x, y));
            return gallery.Focused!.GameObject.Name;
        }
        Assert.Equal("Level Tile 0", Step(0f, -1f));
        // The gallery opens on its albums: confirm opens the first, Food, whose pictures take the same tiles.
        Assert.Null(gallery.Album);
        rig.Confirm();
        Assert.Equal("Food", gallery.Album!.Name);
        Assert.Equal("Level Tile 0", gallery.Focused!.GameObject.Name);
        Assert.Equal("Level Tile 1", Step(1f, 0f));
        // At level 2 the album's other tiles are locked: the focus passes over them.
        Assert.Equal("Next Page Button", Step(1f, 0f));
        Assert.Equal(0, gallery.Page);
        rig.Confirm();
        Assert.Equal(1, gallery.Page);
        Assert.Equal("Previous Page Button", Step(-1f, 0f));
        rig.Confirm();
        Assert.Equal(0, gallery.Page);
        // The first page's arrow hides itself: the focus goes to the nearest tile that takes a press.
        Assert.Equal("Level Tile 0", gallery.Focused!.GameObject.Name);
        Assert.Equal("Back Button", Step(0f, 1f));

        // Esc goes back from the album to the albums, and from there out of the gallery.
        rig.Keys(k => k.PausePressed = true);
        Assert.True(gallery.IsOpen);
        Assert.Null(gallery.Album);
        rig.Keys(k => k.PausePressed = true);
        Assert.False(gallery.IsOpen);
        Assert.True(rig.Panel.IsOpen);
        // Opened again, the gallery starts without a focus shown.
        rig.Confirm();
        Assert.True(gallery.IsOpen);
        Assert.Null(gallery.Focused);

        // A finished level's tile replays it, as from the start menu's gallery: the panel's stopped time goes with the level left.
        rig.Confirm();
        Assert.Equal("Level Tile 0", Step(0f, -1f));
        rig.Confirm();
        rig.Confirm();
        game.RunUntil(() => game.Find<GameManager>() is { Replay: not null }, 1, "the replay");
        Assert.Equal((1, GalleryScene.Name), (game.Get<GameManager>().Level, game.Get<GameManager>().Replay!.ReturnScene));
        Assert.False(game.Engine.IsTimeStopped);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1600, 1200)]
    [InlineData(1080, 1920)]
    public void The_gallery_over_the_level_fits_the_windows_height_so_back_is_on_screen(int width, int height)
    {
        var screen = new FixedScreen(width, height);
        using var rig = new Rig(screen: screen);
        var game = rig.Game;
        rig.Esc();
        rig.Down(rig.RowOf("Pause Gallery Button"));
        rig.Confirm();
        var gallery = game.Get<GalleryScreen>();
        var size = new Vector2(width, height);
        // The array keeps this order, and the checks below use the first entry as BACK.
        var page = new[] { "Back Button", "Level Tile 0", "Level Tile 8", "Next Page Button" }.Select(game.Button).ToArray();
        Assert.All(page, b => Assert.True(Canvas.IsOnCanvas(b.CanvasCenter, size), b.GameObject.Name + " off the canvas"));
        // A portrait page is drawn as it is laid out.
        if (height >= width)
            Assert.Equal(new Vector2(-400f, 850f), page[0].CanvasCenter);
        // The focus frame lies round its button at the page's scale.
        rig.Confirm();
        var focus = game.Engine.Find("Gallery Focus")!.Require<UIImage>();
        Assert.Equal(page[0].CanvasCenter, focus.CanvasCenter);
        // The frame must be wider than the button, but by less than 30 canvas units, so a frame
        // left at another scale than the page's would fail.
        Assert.True(focus.CanvasSize.X > page[0].CanvasSize.X && focus.CanvasSize.X < page[0].CanvasSize.X + 30f);

        game.Tap(page[0]);
        Assert.False(gallery.IsOpen);
        Assert.True(rig.Panel.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_saves_what_was_not_saved_yet_and_asks_the_host_to_close(bool byKeys)
    {
        using var folder = new TempFolder();
        var log = new CapturedLog();
        // A store on disk and not a MemoryStore, because the test reads back the file that the
        // quit leaves.
        var store = JsonFileStore.Open(folder.Path, log);
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, 40);
        store.SetInt(SaveKeys.Ftue, 1);
        store.Save();
        using (var rig = new Rig(store))
        {
            rig.Esc();
            rig.Drag((UISlider)rig.Panel.Rows[rig.RowOf("Pause Volume Slider")], 0.5f, 0.3f);
            // Something the game has set but not saved yet goes with the quit.
            store.SetInt(SaveKeys.Money, 77);
            if (byKeys)
            {
                // The drag left the focus on the volume slider, row 3 of 10, so 10 - 1 - 3 = 6
                // presses reach the last row, Quit.
                rig.Down(rig.Panel.Rows.Count - 1 - rig.Panel.Focused);
                rig.Confirm();
            }
            else
            {
                rig.Game.Tap(rig.Game.Button("Pause Quit Button"));
            }
            Assert.True(rig.Game.Engine.QuitRequested);
        }
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File("prefs.json")))!;
        // Level was saved before the game began, Money was only set, and Volume comes from the
        // drag to 0.3.
        Assert.Equal((40, 77, 30), (saved["Level"], saved["Money"], saved["Volume"]));
    }
}
