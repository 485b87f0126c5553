/*
 * Runs the desktop host twice on one data folder to check that full screen and the window's size
 * survive from run to run. The first run starts from settings saved by hand, and the second from
 * what the first left behind, so their order matters.
 */
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class FullScreenWindowTests
{
    [WindowFact]
    public void A_game_left_in_full_screen_opens_in_full_screen_and_remembers_the_window_it_came_from()
    {
        using var data = new TempFolder();
        var log = new CapturedLog();
        WindowSettings.Save(data.Path, 600, 1000, log, fullScreen: true);
        // Nullable so that a hook that never ran shows: xUnit's True and False both fail on null.
        bool? seen = null;
        var options = new DesktopOptions
        {
            DataDirectory = data.Path,
            OpenAudioDevice = false,
            PauseInBackground = false,
            QuitAfterFrames = 3,
            AfterStep = e => seen ??= e.Window.IsFullScreen,
        };
        void Register(Engine e) => e.Scenes.Register("s", _ => { });

        DesktopHost.Run(options, new EngineServices { Log = log }, Register, "s");
        Assert.True(seen);
        Assert.True(WindowSettings.LoadFullScreen(data.Path));
        Assert.Equal((600, 1000), WindowSettings.Load(data.Path, log));

        // The game switches full screen off (the pause panel's switch): the window and its size come back.
        seen = null;
        // The copied options still carry the limit of 3 frames, so the run ends even if the window
        // never leaves full screen.
        DesktopHost.Run(options with { AfterStep = e => e.Window.SetFullScreen(false), QuitWhen = e => (seen = e.Window.IsFullScreen) == false },
            new EngineServices { Log = log }, Register, "s");
        Assert.False(seen);
        Assert.False(WindowSettings.LoadFullScreen(data.Path));
        Assert.Equal((600, 1000), WindowSettings.Load(data.Path, log));
        Assert.Empty(log.Lines);
    }
}
