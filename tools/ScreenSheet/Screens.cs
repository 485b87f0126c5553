using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.ScreenSheet;

/// <summary>
/// One screen of the sheet: how the player's save stands, how the run is set up, what is done on the
/// way (each frame, before it is stepped) and when the screen is there to be taken.
/// </summary>
internal sealed record Screen(string Name)
{
    /// <summary>A returning player's save (level 3, some coins); false is a first run.</summary>
    public bool Returning { get; init; } = true;

    /// <summary>The built-in player plays (it presses START and plays the level through).</summary>
    public bool Autoplay { get; init; }

    public Func<Gallery, GameSceneOptions> Options { get; init; } = g => new GameSceneOptions { Gallery = g };

    /// <summary>Fills the player's gallery before the run.</summary>
    public Action<Gallery>? Prepare { get; init; }

    /// <summary>Done before each frame: the frame number and the run.</summary>
    public Action<Engine, GameRun>? Script { get; init; }

    /// <summary>True once the screen shows what it is taken for.</summary>
    public required Func<Engine, bool> Ready { get; init; }

    /// <summary>Frames after <see cref="Ready"/> first holds before the shot: the screen's own motion settles.</summary>
    public int Settle { get; init; } = 30;

    public int MaxFrames { get; init; } = 6000;
}

internal static class Screens
{
    public static IReadOnlyList<Screen> All(string repo)
    {
        string dropped = Path.Combine(repo, "docs", "paintings", "sea-32x32.png");
        return new[]
        {
            new Screen("start menu") { Ready = e => e.Clock.Frame >= 60 },
            new Screen("play") { Autoplay = true, Ready = e => IsPlaying(e) && e.Clock.Frame >= 700 },
            new Screen("praise") { Autoplay = true, Ready = e => Shows(e, "Praise Panel"), Settle = 20 },
            new Screen("finish") { Autoplay = true, Ready = e => Shows(e, "Finish Panel"), Settle = 120 },
            new Screen("pause")
            {
                Script = (e, _) =>
                {
                    if (e.Clock.Frame == 20)
                        UI.Instance.StartButtonClick();
                    else if (e.Clock.Frame == 300)
                        PausePanel.Instance.Open();
                },
                Ready = e => e.Clock.Frame >= 300,
            },
            new Screen("pause on the start menu")
            {
                Script = (e, _) =>
                {
                    if (e.Clock.Frame == 90)
                        PausePanel.Instance.Open();
                },
                Ready = e => e.Clock.Frame >= 90,
            },
            new Screen("gallery") { Script = OpenGallery, Ready = e => e.Clock.Frame >= 60 && GalleryScreen.Instance is not null, Settle = 60 },
            new Screen("an album")
            {
                Script = (e, run) =>
                {
                    OpenGallery(e, run);
                    if (e.Clock.Frame == 40)
                        GalleryScreen.Instance.PickLevel(0);
                },
                Ready = e => e.Clock.Frame >= 60 && GalleryScreen.Instance is { Album: not null },
                Settle = 60,
            },
            new Screen("My pictures")
            {
                Prepare = gallery =>
                {
                    foreach (var name in new[] { "heart-16x16.png", "sea-32x32.png", "mandala-64x64.png" })
                    {
                        string file = Path.Combine(repo, "docs", "paintings", name);
                        gallery.Keep(file, File.ReadAllBytes(file));
                    }
                },
                Script = OpenGallery,
                Ready = e => e.Clock.Frame >= 60 && GalleryScreen.Instance is not null,
                Settle = 60,
            },
            new Screen("replay's finish")
            {
                Autoplay = true,
                Options = g => new GameSceneOptions { Gallery = g, Level = 1, Replay = true },
                Ready = e => Shows(e, "Finish Panel"),
                Settle = 120,
            },
            new Screen("dropped picture")
            {
                Script = (e, run) =>
                {
                    if (e.Clock.Frame == 30)
                        run.DropPicture(dropped);
                },
                Ready = e => e.Clock.Frame >= 30,
                Settle = 90,
            },
        };
    }

    /// <summary>Runs the game in a window of <paramref name="width"/> x <paramref name="height"/> until the screen is there, and returns it as drawn; null if it never came.</summary>
    public static RenderedImage? Capture(Screen screen, string content, int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("tidy-screens-");
        try
        {
            var log = new CapturedLog();
            var store = new MemoryStore();
            SaveKeys.WriteFirstRunDefaults(store);
            if (screen.Returning)
            {
                store.SetInt(SaveKeys.Level, 3);
                store.SetInt(SaveKeys.Money, 40);
                store.SetInt(SaveKeys.Ftue, 1);
            }
            var gallery = Gallery.Open(data.FullName, log);
            screen.Prepare?.Invoke(gallery);
            var finger = new ScriptedPointer();
            AutoPlayer? player = null;
            GameRun? run = null;
            long readyAt = -1;
            RenderedImage? shot = null;
            bool Due(Engine e)
            {
                if (readyAt < 0 && CurrentEngine.Within(e, screen, s => s.Ready(e)))
                    readyAt = e.Clock.Frame;
                return shot is null && readyAt >= 0 && e.Clock.Frame >= readyAt + screen.Settle;
            }
            DesktopHost.RenderFramesToImage(
                new DesktopOptions
                {
                    Width = width,
                    Height = height,
                    ContentDirectory = content,
                    DataDirectory = data.FullName,
                    TargetFps = 0,
                    Pointer = screen.Autoplay ? finger : null,
                    BeforeStep = e =>
                    {
                        // The built-in player stops once the screen is there, so it does not press on past it.
                        if (screen.Autoplay && readyAt < 0)
                            (player ??= new AutoPlayer(e, finger)).BeforeFrame();
                        if (screen.Script is { } script && run is not null)
                            CurrentEngine.Within(e, () => script(e, run));
                    },
                    AfterStep = _ =>
                    {
                        if (readyAt < 0)
                            player?.AfterFrame();
                    },
                    ReadFrameWhen = Due,
                    FrameRead = (_, image) => shot = image,
                    QuitWhen = _ => shot is not null,
                },
                new EngineServices
                {
                    Log = log,
                    Store = store,
                    Resources = new FileResources(content),
                    Random = new SeededRandom(7),
                },
                e => run = GameSetup.Install(e, screen.Options(gallery)), StartupScene.Name, screen.MaxFrames);
            return shot;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static bool IsPlaying(Engine e) => e.Managers.Find<LevelGenerator>() is { IsBuilt: true } && !Shows(e, "Start");

    private static bool Shows(Engine e, string name) => e.Find(name) is { ActiveInHierarchy: true };

    private static void OpenGallery(Engine e, GameRun run)
    {
        if (e.Clock.Frame == 20)
            run.OpenGallery();
    }
}
