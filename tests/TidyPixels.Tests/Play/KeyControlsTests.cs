using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>Keyboard and gamepad play, pressed through the engine's keys as the window's are.</summary>
public class KeyControlsTests
{
    private static MemoryStore ReturningSave()
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, 2);
        store.SetInt(SaveKeys.Ftue, 1);
        return store;
    }

    [Fact]
    public void Keys_start_the_level_pick_colours_and_steer_the_tube_as_a_finger_would()
    {
        using var game = TestGame.Start(store: ReturningSave());
        var keys = game.Keys.Next;

        game.Run(1.2);
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.True(game.Get<GameManager>().IsGame);

        game.Run(1.2);
        game.PressKeys(k => k.DigitPressed = 2);
        Assert.Equal(1, game.Get<UI>().ActiveColorButton);

        // Holding a direction presses the move pad and drags; a moment after letting go the finger lifts.
        var tube = game.Get<TubeController>();
        keys.MoveHeld = new Vector2(1f, 0f);
        game.Run(0.5);
        Assert.True(game.Get<UIControlScript>().MovePanelHeld);
        Assert.True(tube.IsWorking);
        Assert.True(tube.ActivePoint.Transform.LocalPosition.X > tube.BorderPoint.X + 1f);
        keys.MoveHeld = Vector2.Zero;
        game.Run(2 / 60.0);
        Assert.True(tube.IsWorking);
        game.Run(KeySteering.Linger + 2 / 60.0);
        Assert.False(game.Get<UIControlScript>().MovePanelHeld);
        Assert.False(tube.IsWorking);
    }

    [Fact]
    public void A_tap_moves_the_working_tube_one_cube_a_hold_glides_and_the_finger_stops_at_the_quarters_edge()
    {
        using var game = Steering.Playing(Steering.Solid(32, 32));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var keys = game.Keys.Next;
        var tube = game.Get<TubeController>();
        var point = tube.ActivePoint.Transform;
        var start = tube.BorderPoint;
        void Press(Vector2 direction, double seconds)
        {
            keys.MovePressed = direction;
            keys.MoveHeld = direction;
            game.Run(Math.Max(1, Math.Round(seconds * 60)) / 60.0);
            keys.MoveHeld = Vector2.Zero;
        }

        // A 0.15 s tap on a parked tube: it goes to work and steps one cube.
        Press(new Vector2(1f, 0f), 0.15);
        game.Run(0.4);
        Assert.True(tube.IsWorking);
        Assert.Equal(start.X + 1f, point.LocalPosition.X, 3);
        // A press too short for any frame to see it held still steps.
        game.PressKeys(k => k.MovePressed = new Vector2(0f, 1f));
        game.Run(0.1);
        Assert.Equal(start.Z + 1f, point.LocalPosition.Z, 3);

        // Half a second held: one cube at once, then a glide of 8 cubes a second after 0.25 s.
        Press(new Vector2(1f, 0f), 0.5);
        game.Run(0.1);
        Assert.Equal(start.X + 1f + 1f + KeySteering.CubesPerSecond * 0.25f, point.LocalPosition.X, 1);
        Assert.True(tube.IsWorking);

        // Held long, it stops at the quarter's last cube; turning back answers with the first tap.
        Press(new Vector2(1f, 0f), 3);
        var (_, max) = game.Get<LevelGenerator>().QuarterReach();
        game.Run(0.05);
        Assert.Equal(max.X, point.LocalPosition.X, 3);
        Press(new Vector2(-1f, 0f), 0.1);
        game.Run(0.05);
        Assert.Equal(max.X - 1f, point.LocalPosition.X, 3);

        // Left alone, the finger lifts and the tube parks where it was.
        game.Run(KeySteering.Linger + 0.1);
        Assert.False(tube.IsWorking);
        Assert.Equal(max.X - 1f, point.LocalPosition.X, 3);
    }

    [Fact]
    public void The_gamepads_shoulder_buttons_step_through_the_visible_swatches_round_the_palette()
    {
        using var game = Steering.Playing(Fixtures.Board(16, 16, 3));
        game.Run(1.2);
        var ui = game.Get<UI>();
        int Step(int step)
        {
            game.PressKeys(k => k.ColourStep = step);
            return ui.ActiveColorButton;
        }

        Assert.Equal(-1, ui.ActiveColorButton);
        Assert.Equal(0, Step(1));
        Assert.Equal(1, Step(1));
        Assert.Equal(2, Step(1));
        Assert.Equal(0, Step(1));
        Assert.Equal(2, Step(-1));
        Assert.Equal(LevelGenerator.TargetTag, game.Get<LevelGenerator>().CubeInQuarter(QuarterState.LeftBottom, 0, 2)?.Tag);
    }

    [Fact]
    public void The_keys_finger_lifts_as_soon_as_the_mouse_is_pressed_and_the_press_lands_where_the_mouse_is()
    {
        using var game = Steering.Playing(Fixtures.Board(16, 16, 3));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var finger = game.Engine.Pointer.Finger;
        game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
        game.Step();
        Assert.True(finger.IsDown);
        Assert.True(game.Get<UIControlScript>().MovePanelHeld);

        // The mouse goes down on the palette's second swatch: for one frame nothing is down, so the
        // pad lets go, and then the press is the mouse's, where the mouse is.
        var swatch = game.Get<UI>().ColorButtons[1].Require<UIButton>();
        var at = game.ScreenPointOf(swatch);
        game.Pointer.MoveTo(at.X, at.Y);
        game.Pointer.Press();
        game.Step();
        Assert.False(finger.IsDown);
        Assert.False(game.Engine.Pointer.IsDown);
        Assert.False(game.Get<UIControlScript>().MovePanelHeld);
        game.Step();
        Assert.True(game.Engine.Pointer.IsDown);
        Assert.Equal(at, game.Engine.Pointer.ScreenPosition);
        game.Pointer.Release();
        game.Step();
        Assert.Equal(1, game.Get<UI>().ActiveColorButton);
        // Let go, the mouse leaves the finger up: the keys put it down again only when used.
        game.Run(0.5);
        Assert.False(finger.IsDown);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("gamepad")]
    public void The_start_menu_is_worked_by_keys_gallery_and_back_and_the_sound_toggle_with_its_icon(string device)
    {
        var store = ReturningSave();
        using var game = TestGame.Start(store: store);
        void WaitForStartMenu()
        {
            game.RunUntil(() => game.Find<UI>() is not null && game.Engine.Scenes.ActiveScene == GameScene.Name, 5, "the level scene");
            // The menu slides in over a second.
            game.Run(1.2);
            Assert.True(game.Get<UI>().StartMenuShown);
        }
        // The arrows and the d-pad are one direction pressed, Enter, Space and A one confirm.
        void Move(float x, float y) => game.PressKeys(k => k.MovePressed = new Vector2(x, y));
        void Confirm() => game.PressKeys(k => k.ConfirmPressed = true);
        WaitForStartMenu();
        var focus = game.Get<UI>().StartMenuFocus;
        var mark = focus.GameObject.Require<UIImage>();
        Assert.False(focus.Shown);

        // The first key only shows the mark, round START; the next moves it to GALLERY beside it.
        Move(1f, 0f);
        Assert.True(focus.Shown);
        Assert.Same(game.Get<UI>().StartButton, focus.Focused);
        Move(1f, 0f);
        var gallery = game.Get<UI>().GalleryButton;
        Assert.Same(gallery, focus.Focused);
        Assert.False(game.Get<GameManager>().IsGame);

        Confirm();
        game.RunUntil(() => game.Find<GalleryScreen>() is { IsOpen: true } && game.Engine.Scenes.ActiveScene == GalleryScene.Name, 2, "the gallery");
        if (device == "keys")
            game.PressKeys(k => k.PausePressed = true);
        else
            game.PressKeys(k => k.BackPressed = true);
        game.RunUntil(() => game.Engine.Scenes.ActiveScene == GameScene.Name, 2, "back on the start menu");
        WaitForStartMenu();
        focus = game.Get<UI>().StartMenuFocus;
        Assert.False(focus.Shown);

        // Up from START climbs the column from the lowest: the shop, colour aid, vibration, sound.
        Move(0f, 1f);
        var names = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Move(0f, 1f);
            names.Add(focus.Focused.GameObject.Name);
        }
        Assert.Equal(new[] { "Shop Button", "Colour Aid Button", "Vibrate Button", "Sound Button" }, names);
        var icon = game.Engine.Find("Sound Button")!.Require<UIImage>();
        Confirm();
        Assert.Equal((0, false), (store.GetInt(SaveKeys.Sound), game.Get<GameManager>().Sound));
        Assert.Same(Art.SoundIcon(false), icon.Sprite);
        Confirm();
        Assert.Equal(1, store.GetInt(SaveKeys.Sound));
        Assert.Same(Art.SoundIcon(true), icon.Sprite);
        Assert.False(game.Get<GameManager>().IsGame);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    public void The_start_menus_focus_mark_frames_its_button_in_every_window_shape(int width, int height)
    {
        using var game = TestGame.Start(store: ReturningSave(), screen: new FixedScreen(width, height));
        game.Run(1.5);
        var mark = game.Engine.Find("Start Menu Focus")!.Require<UIImage>();
        var focus = game.Get<UI>().StartMenuFocus;
        game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
        game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
        var gallery = game.Get<UI>().GalleryButton;
        Assert.Same(gallery, focus.Focused);
        game.Step();
        Assert.Equal(gallery.CanvasCenter.X, mark.CanvasCenter.X, 2);
        Assert.Equal(gallery.CanvasCenter.Y, mark.CanvasCenter.Y, 2);
        Assert.Equal(gallery.CanvasSize.X + focus.Margin.X, mark.CanvasSize.X, 2);
        Assert.Equal(gallery.CanvasSize.Y + focus.Margin.Y, mark.CanvasSize.Y, 2);
    }
}
