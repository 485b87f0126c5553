/*
 * Plays the game in a real window and checks that a click, the 2 key and F11 each count even when
 * press and release both happen before the next step. BeforeStep sends them one after another
 * through xdotool, and the frame numbers it stores (-1 until sent) decide which comes next.
 * AfterStep notes the chosen colour and the full screen state, and the checks run once the window
 * has closed.
 */
using System.Diagnostics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class QuickInputWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Runs xdotool to its end: the window's loop waits meanwhile, so what it sends falls within one frame.</summary>
    private static string Xdotool(string arguments)
    {
        // The output is read to its end before the wait for exit, so a full pipe cannot hold the
        // child back. A non-zero exit code fails the test at once with xdotool's own error text.
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install it: apt-get install xdotool)");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {arguments}: exit {process.ExitCode}, {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    [WindowFact]
    public void A_click_a_key_and_F11_whose_press_and_release_fall_in_one_frame_each_count()
    {
        // A returning player's start menu. An instant click on START, an instant 2 (the second
        // colour) once the palette is up, and an instant F11, each sent while the loop waits.
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Ftue, 1);
        var log = new CapturedLog();
        // A fresh GUID in the title keeps the search by name from finding another run's window.
        string title = "Tidy Pixels quick input " + Guid.NewGuid().ToString("N");
        string? window = null;
        long clickedAt = -1, keyedAt = -1, fullScreenAt = -1;
        int picked = -1;
        bool fullScreen = false;
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Title = title,
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                ReadKeys = true,
                BeforeStep = e =>
                {
                    // Early frames may have no UI yet; the script then tries again on the next
                    // frame.
                    if (e.Managers.Find<UI>() is not { } ui)
                        return;
                    long f = e.Clock.Frame;
                    if (clickedAt < 0 && f > 30 && ui.StartMenuShown)
                    {
                        // The search prints one window id per line and the first is kept for the
                        // later steps. The ^ and $ make the whole title match.
                        window ??= Xdotool($"search --name \"^{title}$\"").Split('\n')[0];
                        var (x, y) = FramePixels.CanvasPixel(ui.StartButton.CanvasCenter, Width, Height);
                        Xdotool($"mousemove --window {window} {x} {y} click 1");
                        clickedAt = f;
                    }
                    else if (clickedAt >= 0 && keyedAt < 0 && e.Managers.Find<LevelGenerator>() is { IsBuilt: true } && ui.ColorButtons[1].ActiveInHierarchy && f > clickedAt + 90)
                    {
                        // With --sync the key goes out only after the window has the focus.
                        Xdotool($"windowfocus --sync {window} key 2");
                        keyedAt = f;
                    }
                    else if (keyedAt >= 0 && fullScreenAt < 0 && f > keyedAt + 10)
                    {
                        Xdotool($"windowfocus --sync {window} key F11");
                        fullScreenAt = f;
                    }
                },
                AfterStep = e =>
                {
                    picked = e.Managers.Find<UI>()?.ActiveColorButton ?? -1;
                    // Latched with |=, because the window leaves full screen before the run ends:
                    // with F11 sent at frame 200, it leaves at 211 and quits at 216.
                    fullScreen |= e.Window.IsFullScreen;
                    // raylib keeps its full screen's state past the window it closes: the window leaves it first.
                    if (fullScreenAt >= 0 && e.Clock.Frame > fullScreenAt + 10 && e.Window.IsFullScreen)
                        e.Window.SetFullScreen(false);
                },
                QuitWhen = e => fullScreenAt >= 0 && e.Clock.Frame > fullScreenAt + 15,
            },
            new EngineServices { Log = log, Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: 600);

        Assert.True(clickedAt >= 0, "the start menu never showed");
        Assert.Contains("Change camera state to LeftBottom", log.Lines);
        Assert.True(keyedAt >= 0, "the palette never showed a second colour");
        // Colour buttons count from 0, so the 2 key must give index 1.
        Assert.Equal(1, picked);
        Assert.True(fullScreen, "F11 did not switch to full screen");
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("mouse:", StringComparison.Ordinal));
    }
}
