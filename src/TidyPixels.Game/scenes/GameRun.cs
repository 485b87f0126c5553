using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// One run of the game across its scenes: the options it was started with, the player's gallery, and
/// what the next level scene plays when it is not the saved progress (a replay from the gallery, or
/// a picture dropped on the window). The window's drop event and the gallery's tiles come in here.
/// </summary>
public sealed class GameRun
{
    private readonly Engine _engine;
    private Replay? _pendingReplay;
    private string? _pendingNotice;
    private Painting? _painting;
    private string _editorReturn = GameScene.Name;
    private LevelNames? _names;

    private bool _keysLegendShown;

    internal GameRun(Engine engine, GameSceneOptions options)
    {
        _engine = engine;
        Options = options;
        Gallery = options.Gallery ?? Gallery.InMemory();
        // A level asked for as a replay (the command line's) is the first scene's; its NEXT goes on from the saved level.
        if (options.Replay && options.Level is int level)
            _pendingReplay = new Replay { Level = level, Title = ReplayTitle(level), ReturnScene = GameScene.Name };
    }

    public GameSceneOptions Options { get; }

    /// <summary>True the first time it is asked in the run, false after: the keys' legend comes with the first hint once.</summary>
    internal bool TakeKeysLegendTurn()
    {
        bool first = !_keysLegendShown;
        _keysLegendShown = true;
        return first;
    }

    public Gallery Gallery { get; }

    /// <summary>The gallery's small pictures of the levels, made once in a run and kept from one gallery to the next.</summary>
    public Thumbnails Thumbnails { get; } = new();

    /// <summary>The scene the game opens in.</summary>
    public string FirstScene => StartupScene.Name;

    /// <summary>Opens the gallery's own scene (the start menu's button: no level is in progress yet).</summary>
    public void OpenGallery() => _engine.Scenes.Load(GalleryScene.Name);

    /// <summary>Leaves the gallery for the saved progress.</summary>
    public void LeaveGallery() => _engine.Scenes.Load(GameScene.Name);

    /// <summary>The picture being painted in the editor, kept across the run's scenes.</summary>
    public Painting Painting => _painting ??= new Painting(Gallery, _engine.Log, Options.ExportFolder ?? Painting.DefaultExportFolder());

    /// <summary>
    /// Opens the editor from the scene now showing, which its BACK returns to: on the picture being
    /// painted, on a new one (<paramref name="fresh"/>), or on one of the player's pictures to edit.
    /// A picture that cannot be opened is said in one line and the editor does not open.
    /// </summary>
    public void OpenEditor(bool fresh = false, PlayerPicture? picture = null)
    {
        if (picture is not null)
        {
            try
            {
                Painting.Open(picture);
            }
            catch (ContentException e)
            {
                Tell(e);
                return;
            }
        }
        else if (fresh)
        {
            Painting.New(Painting.NewSide, Painting.NewSide);
        }
        if (_engine.Scenes.ActiveScene is { } active && active != EditorScene.Name)
            _editorReturn = active;
        _engine.Log.Write("Editor opened on " + Painting.Name);
        _engine.Scenes.Load(EditorScene.Name);
    }

    /// <summary>Leaves the editor for the scene it was opened from.</summary>
    public void LeaveEditor() => _engine.Scenes.Load(_editorReturn);

    /// <summary>Plays a painted picture checked as a level, titled by its name as the player reads it; its NEXT comes back to the editor.</summary>
    public void PlayPainting(PictureLevelResult level, string name) =>
        Play(new Replay { Picture = level, Title = PlayerPicture.TitleOf(name + ".png"), ReturnScene = EditorScene.Name });

    /// <summary>Opens the shop's own scene (the start menu's button: no level is in progress yet).</summary>
    public void OpenShop() => _engine.Scenes.Load(ShopScene.Name);

    /// <summary>Leaves the shop for the saved progress: the level scene is built afresh, in the looks now worn.</summary>
    public void LeaveShop() => _engine.Scenes.Load(GameScene.Name);

    /// <summary>Replays finished level <paramref name="level"/>; its NEXT comes back to the gallery.</summary>
    public void ReplayLevel(int level) => Play(new Replay
    {
        Level = level,
        Title = ReplayTitle(level),
        ReturnScene = GalleryScene.Name,
    });

    /// <summary>Replays one of the player's pictures from the gallery; one that can no longer be played is said in one line.</summary>
    public void ReplayPicture(PlayerPicture picture)
    {
        try
        {
            var level = PictureLevel.FromFile(picture.Path);
            Play(new Replay { Picture = level, Title = picture.Title, ReturnScene = GalleryScene.Name });
        }
        catch (ContentException e)
        {
            Tell(e);
        }
    }

    /// <summary>
    /// A file dropped on the window: a PNG or JPEG that makes a level is kept in the gallery and played
    /// as a replay that comes back to where the player was: at once, or, over a level with cubes already
    /// taken, once the player has said to leave it (keeping on keeps the level as it stands, the picture waiting in the
    /// gallery). Any other file is said in one line, shown in the window for a few seconds, and the game
    /// goes on. True when the picture is taken (played, asked about, or waiting for NEXT).
    /// </summary>
    public bool DropPicture(string path)
    {
        bool played = false;
        CurrentEngine.Within(_engine, () => played = Drop(path));
        return played;
    }

    private bool Drop(string path)
    {
        PictureLevelResult level;
        byte[] bytes;
        try
        {
            level = PictureLevel.FromFile(path);
            bytes = SmallFile.ReadAtMost(path, (int)Gallery.MaxPictureBytes + 1);
        }
        catch (ContentException e)
        {
            Tell(e);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell(new ContentException(path, $"could not be read ({e.Message})"));
            return false;
        }
        string name = Path.GetFileName(path);
        ContentException? unkept = null;
        try
        {
            name = Gallery.Keep(path, bytes).Name;
        }
        catch (ContentException e)
        {
            unkept = e;
        }
        string title = PlayerPicture.TitleOf(name);
        var gm = _engine.Managers.Find<GameManager>();
        if (gm is { IsGame: true, IsFinished: false } && LevelGenerator.Instance.Model.TakenCubes > 0 && ConfirmPanel.Instance is { } confirm)
        {
            // A level under way would be thrown away: the player chooses. One not begun loses nothing.
            string lost = gm.Replay is null ? gm.Title + " starts over after it" : gm.Title + " is left unfinished";
            _engine.Log.Write("Drop of " + name + " asked about during " + gm.Title);
            confirm.Ask("Play " + title + " now?", lost, "PLAY", "KEEP PLAYING",
                () => PlayDropped(path, level, name, title, unkept),
                () =>
                {
                    if (unkept is not null)
                        Say(unkept.Message, title + " could not be kept in My pictures");
                    else
                        Notice.Instance?.Show(title + " waits in My pictures");
                });
            return true;
        }
        PlayDropped(path, level, name, title, unkept);
        return true;
    }

    private void PlayDropped(string path, PictureLevelResult level, string name, string title, ContentException? unkept)
    {
        // Not kept, but played all the same: the level scene says so as it opens.
        if (unkept is not null)
            Tell(unkept, nextScene: true);
        if (level.Change is { } change)
        {
            _engine.Log.Write(change);
            _pendingNotice ??= title + ": " + level.ChangeInWords;
        }
        var gm = _engine.Managers.Find<GameManager>();
        string back = gm?.Replay?.ReturnScene
            ?? (_engine.Scenes.ActiveScene == GalleryScene.Name ? GalleryScene.Name : GameScene.Name);
        var replay = new Replay { Picture = level, Title = title, ReturnScene = back };
        if (gm is { IsFinished: true, Replay: null })
        {
            // A level of the player's progress is finished but not yet paid: NEXT pays it and then plays the picture.
            _pendingReplay = replay;
            _engine.Log.Write("Replay of " + name + " after this level");
            Notice.Instance?.Show(title + " plays when you press NEXT");
            return;
        }
        Play(replay);
    }

    private void Play(Replay replay)
    {
        _pendingReplay = replay;
        _engine.Log.Write("Replay of " + replay.Title);
        _engine.Scenes.Load(GameScene.Name);
    }

    /// <summary>A bundled level played again is titled as one, by its name: "Replay: Apple".</summary>
    private string ReplayTitle(int level) =>
        "Replay: " + (_names ??= LevelNames.Load(_engine.Resources, _engine.Log)).Of(level);

    /// <summary>The replay the level scene being built plays, taken once; null plays the saved progress.</summary>
    internal Replay? TakeReplay()
    {
        var replay = _pendingReplay;
        _pendingReplay = null;
        return replay;
    }

    /// <summary>A line for the next scene to show as it opens, taken once.</summary>
    internal string? TakeNotice()
    {
        var notice = _pendingNotice;
        _pendingNotice = null;
        return notice;
    }

    // The whole line goes to the log; the window shows it with the file's name in place of its path.
    /// <summary>Writes <paramref name="line"/> to the log and shows <paramref name="shown"/> in the window for a few seconds.</summary>
    public void Say(string line, string shown) => CurrentEngine.Within(_engine, () =>
    {
        _engine.Log.Write(line);
        if (Notice.Instance is { } notice)
            notice.Show(shown);
        else
            _pendingNotice = shown;
    });

    private void Tell(ContentException e, bool nextScene = false)
    {
        _engine.Log.Write(e.Message);
        string line = Path.GetFileName(e.Path) is { Length: > 0 } file ? file + ": " + e.Problem : e.Message;
        if (!nextScene && Notice.Instance is { } notice)
            notice.Show(line);
        else
            _pendingNotice = line;
    }
}
