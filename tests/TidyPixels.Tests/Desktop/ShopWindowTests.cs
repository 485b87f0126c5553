/*
 * Buys and wears three looks in the shop by key presses alone, then compares pixels of the
 * previews and of the level with the looks' colours. Drive runs before each step, reads the game's
 * state and sends at most one key through Press on a worker thread. For each look it moves the
 * focus to the tile, selects it, has the preview frame read, and leaves FrameRead to send the
 * buying key. When all are owned it goes back to the start menu, where one last frame is read and
 * the window quits.
 */
using System.Diagnostics;
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>The shop worked by real key presses sent to a real window, as a player at the keyboard does.</summary>
[Collection(RaylibCollection.Name)]
public sealed class ShopWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Press finds the window by this text, so the window has to be opened with the same title.
    /// </summary>
    private const string Title = "Tidy Pixels shop by keys";

    /// <summary>Presses and lets go of X key <paramref name="key"/> in the window, off the game's thread; the window first gets the keyboard's focus.</summary>
    private static Task Press(string key) => Task.Run(() =>
    {
        string window = Xdotool("search", "--name", Title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        if (window.Length > 0)
            Xdotool("windowfocus", window);
        Xdotool("keydown", key);
        // The key stays down for 60 ms while the game's loop goes on running, since this wait is
        // on a worker thread.
        Thread.Sleep(60);
        Xdotool("keyup", key);
    });

    /// <summary>
    /// The exit code is not looked at: a search that finds no window comes back as empty text,
    /// which Press handles.
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        // Arguments go in one by one, so a title with spaces stays a single argument.
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static bool HasXdotool()
    {
        // Process.Start throws Win32Exception when the program cannot be started, which is how a
        // missing xdotool shows.
        try
        {
            Xdotool("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The arrow key that moves the focus from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    private static string Towards(Vector2 from, Vector2 to)
    {
        // Canvas Y grows upwards, and rows are settled before columns. An offset of (200, -150)
        // gives Down first; at (200, -30) the tiles count as one row and the answer is Right.
        var d = to - from;
        if (MathF.Abs(d.Y) > 60f)
            return d.Y > 0 ? "Up" : "Down";
        return d.X > 0 ? "Right" : "Left";
    }

    [WindowFact]
    public void Keys_open_the_shop_from_the_start_menu_buy_and_wear_a_look_of_each_kind_and_the_level_wears_them()
    {
        Assert.True(HasXdotool(), "xdotool is needed to press keys in the window (apt-get install xdotool)");
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, 6);
        store.SetInt(SaveKeys.Ftue, 1);
        store.SetInt(SaveKeys.Money, 1000);
        // The order matters: looks are bought in this order, and the checks below index the
        // previews by it.
        var wanted = new[] { Looks.Of(LookKind.Tube, 1)!, Looks.Of(LookKind.Board, 1)!, Looks.Of(LookKind.Reveal, 1)! };
        var steps = new List<string>();
        Task? key = null;
        // Counts frames since the last key finished. Drive's || stops at a running key, so the
        // count rises only afterwards and the eighth call gets through.
        int quietFrames = 0;
        // Frame at which Escape was last sent, or -1 while there is still something to buy. It
        // tells the first visit to the start menu from the return to it.
        long backAt = -1;
        bool grab = false, done = false;
        Vector2 previewHose = default, sky = default;
        var previews = new List<(Look Look, RenderedImage Image)>();
        RenderedImage? level = null;

        // Keeps the task in key so that Drive sends nothing more until this press is over.
        void Send(string k)
        {
            steps.Add(k);
            key = Press(k);
            quietFrames = 0;
        }

        // The next key follows from what the game shows now, not from a fixed list, so an arrow
        // that moved nothing is simply chosen again.
        void Drive(Engine e)
        {
            // One key at a time, and a few frames after it for the game to answer.
            if (key is { IsCompleted: false } || ++quietFrames < 8 || e.Clock.Frame < 90)
                return;
            var ui = e.Managers.Find<UI>();
            var shop = e.Managers.Find<ShopScreen>();
            if (shop is { IsOpen: true })
            {
                // Ownership is read afresh from the store, so a look counts as bought only once
                // the store says so.
                var progress = new Progress(e.Store);
                var next = wanted.FirstOrDefault(l => !progress.Owns(l));
                if (next is null)
                {
                    Send("Escape");
                    backAt = e.Clock.Frame;
                    return;
                }
                // Four cases in order: no focus shown yet, focus on another tile, tile focused but
                // not selected, and tile selected. Only the last asks for a preview frame.
                var tile = shop.TileOf(next);
                if (!shop.Focus.Shown)
                    Send("Down");
                else if (shop.Focus.Focused != tile)
                    Send(Towards(((UIButton)shop.Focus.Focused).CanvasCenter, tile.CanvasCenter));
                else if (shop.Selected == next && !grab)
                {
                    // The preview shows the look before it is bought: read that frame, then buy.
                    previewHose = e.Find("Preview Hose")!.Require<UIImage>().CanvasCenter;
                    sky = e.Find("Preview Sky")!.Require<UIImage>().CanvasCenter + new Vector2(-440f, 200f);
                    grab = true;
                }
                else if (!grab)
                {
                    // This Return only selects the look; the one that buys it comes from
                    // FrameRead.
                    Send("Return");
                }
                return;
            }
            if (backAt < 0 && ui is { StartMenuShown: true })
            {
                // Left is repeated until the shop button has the focus, then Return opens the
                // shop.
                if (!ui.StartMenuFocus.Shown || ui.StartMenuFocus.Focused != ui.ShopButton)
                    Send("Left");
                else
                    Send("Return");
                return;
            }
            // More than 60 frames must pass after Escape before the level's frame is asked for.
            if (backAt >= 0 && ui is { StartMenuShown: true } && e.Clock.Frame > backAt + 60)
                done = true;
        }

        var result = DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Title = Title,
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                ReadKeys = true,
                BeforeStep = e => CurrentEngine.Within(e, () => Drive(e)),
                ReadFrameWhen = _ => grab || done,
                FrameRead = (e, image) => CurrentEngine.Within(e, () =>
                {
                    // Once done is set the frame read is the level's; storing it lets QuitWhen end
                    // the run.
                    if (done)
                    {
                        level = image;
                        return;
                    }
                    previews.Add((e.Managers.Get<ShopScreen>().Selected, image));
                    grab = false;
                    quietFrames = 0;
                    // Sent only after the image is stored, so the preview is seen before the look
                    // is bought.
                    Send("Return");
                }),
                QuitWhen = _ => done && level is not null,
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: 3000);
        // Lets the last press finish, and rethrows anything that failed in it.
        key?.Wait();
        string how = "keys sent: " + string.Join(" ", steps);

        // Each look bought with its coins and worn, by keys alone.
        Assert.True(level is not null, how);
        var after = new Progress(store);
        // The three prices leave 580 coins, so a look paid for twice would show here.
        Assert.Equal(1000 - 120 - 100 - 200, after.Money);
        Assert.Equal(wanted, new[] { after.Worn(LookKind.Tube), after.Worn(LookKind.Board), after.Worn(LookKind.Reveal) });

        static bool Near(RenderedImage image, (int X, int Y) at, Color want, out string seen)
        {
            // Pixels are bytes and looks use 0 to 1, hence the factor 255. A wanted 0.5 is 127.5,
            // so 116 to 139 passes.
            var (r, g, b, _) = image.At(at.X, at.Y);
            seen = $"({r}, {g}, {b}) at {at}";
            return Math.Abs(r - want.R * 255f) < 12 && Math.Abs(g - want.G * 255f) < 12 && Math.Abs(b - want.B * 255f) < 12;
        }
        // The preview drew each look before it was bought: the hose in Mint, the sky in Meadow.
        Assert.Equal(wanted, previews.Select(p => p.Look));
        Assert.True(Near(previews[0].Image, FramePixels.CanvasPixel(previewHose, Width, Height), wanted[0].Tube!.Body, out var hose), "preview hose " + hose);
        Assert.True(Near(previews[1].Image, FramePixels.CanvasPixel(sky, Width, Height), wanted[1].Board!.Sky, out var previewSky), "preview sky " + previewSky);
        // Back in the level, the sky round the board is the board's new look.
        Assert.True(Near(level!, (6, Height / 2), wanted[1].Board!.Sky, out var levelSky), "level sky " + levelSky + "; " + how);
        // Reaching 3000 would mean the frame limit ended the run.
        Assert.True(result.Frames < 3000, how);
    }
}
