using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What a level scene is built with, beyond its fixed content.</summary>
public sealed record GameSceneOptions
{
    /// <summary>Play this level number whatever the save holds (with <see cref="Replay"/>, without moving it).</summary>
    public int? Level { get; init; }

    /// <summary>Build the hint panels (a level plays the same without them, only with no hints).</summary>
    public bool WithTutorial { get; init; } = true;

    /// <summary>Build any picture, even one the level check would refuse (tests of odd boards).</summary>
    public bool AcceptAnyPicture { get; init; }

    /// <summary>
    /// Play <see cref="Level"/> as a replay (the command line's level): finishing it pays no reward and
    /// leaves the save as it was, and NEXT goes on from the saved level.
    /// </summary>
    public bool Replay { get; init; }

    /// <summary>The player's gallery (finished pictures, own pictures); null keeps one in memory for the run.</summary>
    public Gallery? Gallery { get; init; }

    /// <summary>Where the editor's EXPORT writes; null for the system's pictures folder.</summary>
    public string? ExportFolder { get; init; }

    /// <summary>The game's version, shown on the pause panel; null shows none.</summary>
    public string? Version { get; init; }
}

/// <summary>
/// Builds the scene "Game" from its parts: the camera, the board, the tube, the interface with its
/// control pads, and the sound. Each part's builder hands its manager every scene object it needs
/// in one typed set; this class only fixes the order in which they are made.
/// </summary>
public static class GameScene
{
    public const string Name = SDK.GameScene;

    public static void Build(Engine e, GameRun run)
    {
        var options = run.Options;
        // A replay is taken as the scene is built: the scene after it plays the saved progress again.
        var replay = run.TakeReplay();
        // Managers first: their creation and first frames run in this order.
        var gm = e.Obj("GameManager", null).AddComponent<GameManager>();
        var level = e.Obj("LevelGenerator", null).AddComponent<LevelGenerator>();
        var cameraControlObj = e.Obj("CameraControl", null);
        var uiObj = e.Obj("UI", null);

        var camera = CameraScene.Build(e, cameraControlObj);
        var own = replay?.Picture is { } picture ? new LevelPictures(0, picture.PixelMap, new Sprite(picture.Original)) : null;
        var board = BoardScene.Build(e, level, options.AcceptAnyPicture, own);
        var hose = TubeScene.Build(e, board.Board, gm, camera);
        var confetti = BoardScene.BuildConfetti(e, board.Board);
        // The manager conducts the parts above it through these: each is called where the manager
        // called the part itself, so play runs in the same order.
        gm.Wire(new GameManager.Parts
        {
            // The command line's replay is the run's first pending replay: after it, the saved level plays.
            Level = options.Replay ? null : options.Level,
            Replay = replay,
            Gallery = run.Gallery,
            // The moment a replay or a dropped picture begins to play.
            ReplayStarted = () =>
            {
                e.Log.Write("Replay started: " + replay!.Title);
                SoundController.Instance.PlayStart();
            },
            StageParticle = confetti.Stage,
            FinishParticle = confetti.Finish,
            FinishPlate = board.FinishPlate,
            LevelStarted = number => SDK.Instance?.EventStart(number),
            StageCompleted = (number, stage) => SDK.Instance?.EventCompleteStage(number, stage),
            ShowMovePad = show => UIControlScript.Instance.ChangeMovingPanel(show),
            ReleaseMovePad = () => UIControlScript.Instance.MoveControlPanelMouseUp(),
            ShowChooseColourHint = () => Tutorial.Instance?.ShowEducationPanel(EducationType.TapOnMixer, "Choose color"),
            HideInterface = () => UI.Instance.HideUIOnFinish(),
            ShowFinishAfter = delay => UI.Instance.CallToShowFinishDelay(delay),
            ShowCounter = (colour, left) => UI.Instance.UpdateButtonCounter(colour, left),
            RemoveColour = colour => UI.Instance.DisableColorInPalette(colour),
            PickColour = colour => UI.Instance.ClickOnColorButton(colour),
            Praise = () => UI.Instance.ShowPraise(),
            ShowProgress = progress => UI.Instance.UpdateProgressBar(progress),
        });

        var (canvas, finishLight) = InterfaceScene.Build(e, uiObj, options.WithTutorial, run);
        LocatorScene.Build(e, canvas, camera);

        // Made after the manager, so the level's progress is there when the looks are first put on.
        e.Obj("Worn Looks", null).AddComponent<WornLooks>().Wire(new WornLooks.Parts
        {
            Progress = () => GameManager.Instance.Progress,
            TubeBody = hose.Body,
            TubeTrim = hose.Trim,
            TubeMouth = hose.Mouth,
            Plate = board.Plate,
            Camera = camera,
            Confetti = new[] { confetti.Stage, confetti.Finish },
            FinishLight = finishLight,
        });

        SoundScene.Build(e, gm);

        e.Obj("Attribution", null).AddComponent<AttributionInit>();
    }
}
