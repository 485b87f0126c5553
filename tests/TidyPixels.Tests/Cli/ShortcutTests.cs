/*
 * Drives the keyboard and gamepad shortcuts without a window. A test sets fields on DesktopKeys,
 * GameShortcuts.OnKeys acts on them through the game's pointer, and the game step that follows
 * reacts, so OnKeys has to run before the step. The tests clear momentary fields such as
 * MovePressed and ColourStep themselves, while MoveHeld and PointerHeld stay until changed. One
 * test works on MixedPointer alone, which joins the mouse and the keys' finger into one pointer.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Cli;

public class ShortcutTests
{
    [Fact]
    public void Keys_start_the_level_pick_colours_and_steer_the_tube_as_a_finger_would()
    {
        var store = new MemoryStore();
        store.SetInt("Level", 2);
        store.SetInt("FTUE", 1);
        using var game = TestGame.Start(store: store);
        var shortcuts = new GameShortcuts(game.Pointer);
        var keys = new DesktopKeys();
        void Frame()
        {
            shortcuts.OnKeys(game.Engine, keys);
            game.Step();
            // These two stand for a press seen in one frame; left set, they would count as a new
            // press in the next.
            keys.ConfirmPressed = false;
            keys.DigitPressed = 0;
        }

        game.Run(1.2);
        keys.ConfirmPressed = true;
        Frame();
        Assert.True(game.Get<GameManager>().IsGame);

        game.Run(1.2);
        keys.DigitPressed = 2;
        Frame();
        // Digits count from 1 and buttons from 0, so digit 2 picks button 1.
        Assert.Equal(1, game.Get<UI>().ActiveColorButton);

        // Holding a direction presses the move pad and drags; a moment after letting go the finger lifts.
        var tube = game.Get<TubeController>();
        keys.MoveHeld = new Vector2(1f, 0f);
        for (int i = 0; i < 30; i++)
            Frame();
        Assert.True(game.Get<UIControlScript>().MovePanelHeld);
        Assert.True(tube.IsWorking);
        Assert.True(tube.ActivePoint.Transform.LocalPosition.X > tube.BorderPoint.X + 1f);
        keys.MoveHeld = Vector2.Zero;
        // Two frames are well inside the linger time, so the finger must still be down and the
        // tube at work.
        Frame();
        Frame();
        Assert.True(tube.IsWorking);
        // The cast rounds down, so two spare frames make sure the linger time has really passed.
        for (int i = 0; i < (int)(GameShortcuts.Linger * 60) + 2; i++)
            Frame();
        Assert.False(game.Get<UIControlScript>().MovePanelHeld);
        Assert.False(tube.IsWorking);
    }

    [Fact]
    public void A_tap_moves_the_working_tube_one_cube_a_hold_glides_and_the_finger_stops_at_the_quarters_edge()
    {
        using var game = Steering.Playing(Steering.Solid(32, 32));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var shortcuts = new GameShortcuts(game.Pointer);
        var keys = new DesktopKeys();
        var tube = game.Get<TubeController>();
        var point = tube.ActivePoint.Transform;
        var start = tube.BorderPoint;
        void Frame()
        {
            shortcuts.OnKeys(game.Engine, keys);
            game.Step();
            keys.MovePressed = Vector2.Zero;
        }
        // Sets MovePressed for the first frame only, since Frame clears it, and MoveHeld for the
        // whole time: 0.15 s is 9 frames, and even 0 s gives one. The release is seen only by the
        // next Frame, so each call needs an Idle after it.
        void Press(Vector2 direction, double seconds)
        {
            keys.MovePressed = direction;
            for (int i = 0; i < Math.Max(1, (int)Math.Round(seconds * 60)); i++)
            {
                keys.MoveHeld = direction;
                Frame();
            }
            keys.MoveHeld = Vector2.Zero;
        }
        void Idle(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
                Frame();
        }

        // A 0.15 s tap on a parked tube: it goes to work and steps one cube.
        Press(new Vector2(1f, 0f), 0.15);
        Idle(0.4);
        Assert.True(tube.IsWorking);
        Assert.Equal(start.X + 1f, point.LocalPosition.X, 3);
        // A press too short for any frame to see it held still steps.
        keys.MovePressed = new Vector2(0f, 1f);
        // MoveHeld stays zero here, so the step must come from MovePressed alone.
        Frame();
        Idle(0.1);
        Assert.Equal(start.Z + 1f, point.LocalPosition.Z, 3);

        // Half a second held: one cube at once, then a glide of 8 cubes a second after 0.25 s.
        Press(new Vector2(1f, 0f), 0.5);
        Idle(0.1);
        // The first 1 is the earlier tap, the second the cube taken at once. The glide then lasts
        // 0.5 - 0.25 = 0.25 s, which at 8 cubes a second adds 2, so the tube stands 4 cubes from
        // the start.
        Assert.Equal(start.X + 1f + 1f + GameShortcuts.CubesPerSecond * 0.25f, point.LocalPosition.X, 1);
        Assert.True(tube.IsWorking);

        // Held long, it stops at the quarter's last cube; turning back answers with the first tap.
        Press(new Vector2(1f, 0f), 3);
        // Three seconds would carry the tube about 1 + 2.75 x 8 = 23 cubes, more than the quarter
        // has left, so the edge must stop it.
        var (_, max) = game.Get<LevelGenerator>().QuarterReach();
        Idle(0.05);
        Assert.Equal(max.X, point.LocalPosition.X, 3);
        Press(new Vector2(-1f, 0f), 0.1);
        Idle(0.05);
        // One tap back gives exactly one cube, so the finger has not run on past the edge while
        // the tube stood still.
        Assert.Equal(max.X - 1f, point.LocalPosition.X, 3);

        // Left alone, the finger lifts and the tube parks where it was.
        Idle(GameShortcuts.Linger + 0.1);
        Assert.False(tube.IsWorking);
        Assert.Equal(max.X - 1f, point.LocalPosition.X, 3);
    }

    [Fact]
    public void The_gamepads_shoulder_buttons_step_through_the_visible_swatches_round_the_palette()
    {
        using var game = Steering.Playing(Fixtures.Board(16, 16, 3));
        game.Run(1.2);
        var shortcuts = new GameShortcuts(game.Pointer);
        var keys = new DesktopKeys();
        var ui = game.Get<UI>();
        // OnKeys reads the step at once, so it can be cleared before the game moves on. The return
        // value is the button active after that frame.
        int Step(int step)
        {
            keys.ColourStep = step;
            shortcuts.OnKeys(game.Engine, keys);
            keys.ColourStep = 0;
            game.Step();
            return ui.ActiveColorButton;
        }

        // No colour is chosen yet (-1), and the first step forward lands on 0. With three colours
        // a step on from 2 wraps to 0, and a step back from 0 wraps to 2.
        Assert.Equal(-1, ui.ActiveColorButton);
        Assert.Equal(0, Step(1));
        Assert.Equal(1, Step(1));
        Assert.Equal(2, Step(1));
        Assert.Equal(0, Step(1));
        Assert.Equal(2, Step(-1));
        // The button index alone would not show that the choice reached the board; the target tag
        // on a cube does.
        Assert.Equal(LevelGenerator.TargetTag, game.Get<LevelGenerator>().CubeInQuarter(QuarterState.LeftBottom, 0, 2)?.Tag);
    }

    [Fact]
    public void A_mouse_press_over_the_keys_finger_lets_the_finger_go_first_so_the_press_lands_where_the_mouse_is()
    {
        var mouse = new ScriptedPointer();
        var finger = new ScriptedPointer();
        var pointer = new MixedPointer(mouse, finger, fingerOnly: false);
        var seen = new List<(bool Down, Vector2 At)>();
        void Frame()
        {
            pointer.Update();
            seen.Add((pointer.IsDown, pointer.Position));
        }

        finger.Position = new Vector2(500, 100);
        finger.Press();
        Frame();
        mouse.Position = new Vector2(300, 700);
        mouse.Press();
        finger.Release();
        Frame();
        Frame();
        mouse.Release();
        Frame();
        // In the second frame the pointer is up although the mouse is down. Without that gap the
        // game would see one drag from (500, 100) to (300, 700) instead of a new press.
        Assert.Equal(new[] { (true, new Vector2(500, 100)), (false, new Vector2(300, 700)), (true, new Vector2(300, 700)), (false, new Vector2(300, 700)) }, seen);
    }

    [Fact]
    public void The_keys_finger_lifts_as_soon_as_the_mouse_is_pressed()
    {
        using var game = Steering.Playing(Steering.Solid(16, 16));
        game.Call(() => game.Get<UI>().ClickOnColorButton(0));
        game.Run(1.2);
        var shortcuts = new GameShortcuts(game.Pointer);
        var keys = new DesktopKeys { MovePressed = new Vector2(1f, 0f) };
        shortcuts.OnKeys(game.Engine, keys);
        game.Step();
        keys.MovePressed = Vector2.Zero;
        shortcuts.OnKeys(game.Engine, keys);
        game.Step();
        Assert.True(game.Pointer.IsDown);
        keys.PointerHeld = true;
        shortcuts.OnKeys(game.Engine, keys);
        // Checked before the next step: OnKeys itself must lift the finger, even though its linger
        // time is not over.
        Assert.False(game.Pointer.IsDown);
        game.Step();
        keys.PointerHeld = false;
        shortcuts.OnKeys(game.Engine, keys);
        // Letting go of the mouse must not bring the lifted finger back down.
        Assert.False(game.Pointer.IsDown);
    }
}
