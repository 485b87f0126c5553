using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>Everything a run of the game stands on: the data folder and its files, the content, the services.</summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLog _fileLog;
    private readonly JsonlAnalytics? _analytics;
    private readonly IDisposable _lock;

    private GameSession(GameOptions options, string content, string data, IDisposable folderLock, FileLog log, IKeyValueStore store, IResources resources,
        GameSceneOptions scene, AnalyticsServices analytics, JsonlAnalytics? jsonl)
    {
        _lock = folderLock;
        Options = options;
        ContentFolder = content;
        DataFolder = data;
        _fileLog = log;
        Store = store;
        Resources = resources;
        SceneOptions = scene;
        Analytics = analytics;
        _analytics = jsonl;
    }

    public GameOptions Options { get; }

    /// <summary>The content folder the run reads its levels, fonts and sounds from (a full path).</summary>
    public string ContentFolder { get; }

    public string DataFolder { get; }

    public ILog Log => _fileLog;

    public IKeyValueStore Store { get; }

    public IResources Resources { get; }

    public GameSceneOptions SceneOptions { get; }

    public AnalyticsServices Analytics { get; }

    /// <summary>Opens the data folder, the save, the log, the content and the analytics for a run; a problem is a <see cref="ContentException"/>.</summary>
    public static GameSession Open(GameOptions options, TextWriter output, TextWriter error)
    {
        string content = Path.GetFullPath(options.ContentDir ?? FileResources.FindContentFolder());
        if (!Directory.Exists(Path.Combine(content, "Levels", "Pixelmap")))
            throw new ContentException(content, "not a content folder (it has no Levels/Pixelmap)");
        string data = Platform.DataFolder.Resolve(options.DataDir);
        var folderLock = Platform.DataFolder.Lock(data);
        // Copies a killed run left half-written: the save's, the gallery's, the window's and the dropped pictures'.
        AtomicFile.DeleteStaleTempsIn(data);
        // Not through a link in place of the pictures folder: the gallery says so once it opens.
        string pictures = Path.Combine(data, Gallery.PicturesFolder);
        if (DataFile.FolderProblem(pictures) is null)
            AtomicFile.DeleteStaleTempsIn(pictures);
        var log = new FileLog(Path.Combine(data, "game.log"), error);
        log.Write(BuildInfo.StartLine(DateTimeOffset.Now));
        try
        {
            IKeyValueStore store = JsonFileStore.Open(data, log, error);
            IResources resources = new FileResources(content);
            if (options.Image is null && LevelFolderCheck.Gap(content) is string gap)
            {
                log.Write(gap);
                error.WriteLine(gap);
            }
            // A picture played from the command line keeps nothing, the gallery included.
            var gallery = options.Image is null ? Gallery.Open(data, log, error) : Gallery.InMemory();
            // A level asked for by number is a replay: the saved progress stays where it is.
            var scene = new GameSceneOptions { Level = options.Level, Replay = options.Level is not null, Gallery = gallery, Version = BuildInfo.Version };

            if (options.Image is { } image)
            {
                var level = PictureLevel.FromFile(image);
                if (level.Change is not null)
                    output.WriteLine(level.Change);
                resources = new MemoryResources()
                    .Add(LevelCatalog.PixelmapPath(1), level.PixelMap)
                    .Add(LevelCatalog.OriginalPath(1), level.Original);
                // A picture of one's own is played for fun: it neither pays into nor moves the saved progress.
                var copy = new MemoryStore();
                if (store is JsonFileStore file)
                {
                    foreach (var (name, value) in file.Values)
                        copy.SetInt(name, value);
                }
                store = copy;
            }

            string? key = AttributionSettings.Load(data, log);
            JsonlAnalytics? jsonl = null;
            AnalyticsServices analytics;
            if (options.NoAnalytics)
            {
                analytics = NoAnalytics.Services(key);
            }
            else
            {
                jsonl = new JsonlAnalytics(data, log, error: error);
                analytics = new AnalyticsServices { AppEvents = jsonl, GameAnalytics = jsonl, Attribution = jsonl, AttributionKey = key };
            }
            return new GameSession(options, content, data, folderLock, log, store, resources, scene, analytics, jsonl);
        }
        catch
        {
            log.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>The engine's services for a headless run (the host brings its own pointer).</summary>
    public EngineServices Services() => new()
    {
        Store = Store,
        Log = Log,
        Random = Options.Seed is int seed ? new SeededRandom(seed) : new SeededRandom(),
        Resources = Resources,
        Audio = new SilentAudio(remember: false),
        Haptics = new CountingHaptics(),
        Screen = new FixedScreen(1080, 1920),
        Analytics = Analytics,
        CollectOnSceneLoad = true,
    };

    /// <summary>Saves what the last save point could not (one line says what is lost if that fails too), then lets the data folder go.</summary>
    public void Dispose()
    {
        if (Store is JsonFileStore file)
            file.SaveOnExit();
        _analytics?.Dispose();
        _fileLog.Dispose();
        _lock.Dispose();
    }
}
