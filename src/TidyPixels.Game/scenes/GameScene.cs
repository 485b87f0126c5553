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
    /// Play <see cref="Level"/> as a replay: finishing it pays no reward and leaves the save as it was
    /// (neither Level, Money, LevelsCount nor FTUE move), and NEXT goes back to where the player was.
    /// </summary>
    public bool Replay { get; init; }
}

/// <summary>
/// What the level scene plays at its next load: the options the game was started with, until a replay
/// is asked for or ends. One per registered game, so each load reads what the last one left.
/// </summary>
public sealed class LevelPlan
{
    public LevelPlan(GameSceneOptions first) => Next = first;

    public GameSceneOptions Next { get; private set; }

    /// <summary>The next load replays level <paramref name="level"/>.</summary>
    public void Replay(int level) => Next = Next with { Level = level, Replay = true };

    /// <summary>The replay is over: the next load plays the level the save holds.</summary>
    public void EndReplay() => Next = Next with { Level = null, Replay = false };
}

/// <summary>
/// Builds the scene "Game" from its parts: the camera, the board, the tube, the interface with its
/// control pads, and the sound. Each part's builder hands its manager every scene object it needs
/// in one typed set; this class only fixes the order in which they are made.
/// </summary>
public static class GameScene
{
    public const string Name = SDK.GameScene;

    /// <summary>Builds the scene that <paramref name="plan"/> asks for.</summary>
    public static void Build(Engine e, LevelPlan plan)
    {
        var options = plan.Next;
        // Managers first: their creation and first frames run in this order.
        var gm = e.Obj("GameManager", null).AddComponent<GameManager>();
        var level = e.Obj("LevelGenerator", null).AddComponent<LevelGenerator>();
        var cameraControlObj = e.Obj("CameraControl", null);
        var uiObj = e.Obj("UI", null);

        var camera = CameraScene.Build(e, cameraControlObj);
        var board = BoardScene.Build(e, level, options.AcceptAnyPicture);
        TubeScene.Build(e, board.Board, gm, camera);
        var confetti = BoardScene.BuildConfetti(e, board.Board);
        // The manager conducts the parts above it through these: each is called where the manager
        // called the part itself, so play runs in the same order.
        gm.Wire(new GameManager.Parts
        {
            Level = options.Level,
            Replay = options.Replay && options.Level is not null,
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
        });

        // The gallery screen is its own piece of work; until it is part of the game its button says so in the log.
        InterfaceScene.Build(e, uiObj, options.WithTutorial, showGallery: () => e.Log.Write("pause: the gallery is not in this build"),
            replayOver: () =>
            {
                plan.EndReplay();
                e.Scenes.Load(Name);
            });
        LocatorScene.Build(e, e.Find("Canvas")!.Transform, camera);

        SoundScene.Build(e, gm);

        e.Obj("Attribution", null).AddComponent<AttributionInit>();
    }
}
