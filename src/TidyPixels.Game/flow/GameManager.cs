using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Conducts one level: holds the level number and the player's settings for the life of the scene,
/// starts play, moves it through the four quarters and runs the finish. Also relays the control pads
/// to the tube and the finish plate.
/// </summary>
public sealed class GameManager : Manager<GameManager>, IPlayerSettings
{
    /// <summary>What the scene gives the game manager: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>Play this level whatever the save holds (tests), or null to play the saved one.</summary>
        public required int? Level { get; init; }

        /// <summary>A replay (of a finished level or the player's picture), or null for the game's own progress.</summary>
        public required Replay? Replay { get; init; }

        /// <summary>The finished pictures, where a completed level is recorded.</summary>
        public required Gallery Gallery { get; init; }

        /// <summary>A replay begins to play (the moment of the start sound).</summary>
        public required Action ReplayStarted { get; init; }

        public required ParticleEffect StageParticle { get; init; }

        public required ParticleEffect FinishParticle { get; init; }

        public required GameObject FinishPlate { get; init; }

        /// <summary>The level has opened (its number): the start-up object reports it.</summary>
        public required Action<int> LevelStarted { get; init; }

        /// <summary>A quarter is cleared (the level's number, the quarter's): the start-up object reports it.</summary>
        public required Action<int, int> StageCompleted { get; init; }

        /// <summary>Shows (true) or hides (false) the move pad.</summary>
        public required Action<bool> ShowMovePad { get; init; }

        /// <summary>Lets go of the move pad, as a finger lifting would.</summary>
        public required Action ReleaseMovePad { get; init; }

        /// <summary>Shows the hint to choose a colour.</summary>
        public required Action ShowChooseColourHint { get; init; }

        /// <summary>Takes the palette and the progress bar off the screen.</summary>
        public required Action HideInterface { get; init; }

        /// <summary>Opens the finish screen after that many seconds.</summary>
        public required Action<float> ShowFinishAfter { get; init; }

        /// <summary>A colour's counter shows how many of its cubes are left in the quarter (the colour, the count).</summary>
        public required Action<int, int> ShowCounter { get; init; }

        /// <summary>A used-up colour leaves the palette (the colour).</summary>
        public required Action<int> RemoveColour { get; init; }

        /// <summary>Picks a colour as a press on its palette button does (the colour).</summary>
        public required Action<int> PickColour { get; init; }

        /// <summary>Praises the player for a cleared quarter.</summary>
        public required Action Praise { get; init; }

        /// <summary>The share of the level's cubes taken, 0..1, shows on the progress bar.</summary>
        public required Action<float> ShowProgress { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    // Used by the finish-plate relays only.
    private readonly float _maxPlateAngleZ = 30f;
    private readonly float _maxPlateAngleX = 30f;
    private float _startAngleZ;
    private float _startAngleX;

    /// <summary>Number of the level being played; fixed when the manager is created.</summary>
    public int Level { get; private set; }

    /// <summary>The replay being played, or null when the level is the game's own progress.</summary>
    public Replay? Replay => _parts.Replay;

    /// <summary>What the interface shows for the level: "Level N", or the player's picture's name.</summary>
    public string Title => _parts.Replay?.Title ?? "Level " + Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>True from the last quarter's clearing on: the picture is revealed and NEXT is to come.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True from <see cref="StartGame"/> on.</summary>
    public bool IsGame { get; private set; }

    /// <summary>The player's switches and volumes for this scene: read from the save as the manager is created, changed and saved only there.</summary>
    public PlayerSettings Settings { get; private set; } = null!;

    /// <summary>The player's level, money and first-run flag for this scene, as saved.</summary>
    public Progress Progress { get; private set; } = null!;

    /// <summary>A first-time player's level and a replay start at once, without the start menu: the board stands there from the first frame.</summary>
    public bool PlaysAtOnce => !Progress.FtueDone || Replay is not null;

    private LevelAlbums? _albums;

    /// <summary>
    /// The gallery's albums whose every picture is finished once picture <paramref name="finishing"/> is
    /// (the level being completed, which the gallery records only after the level is paid).
    /// </summary>
    public IReadOnlyList<Album> FinishedAlbums(int finishing)
    {
        _albums ??= LevelAlbums.Load(Engine.Resources, LevelCatalog.Count(Engine.Resources), Engine.Log);
        var finished = new List<Album>();
        foreach (var album in _albums.All)
        {
            bool all = true;
            foreach (int picture in album.Levels)
                all &= picture == finishing || _parts.Gallery.IsFinished(picture, Progress.Level);
            if (all)
                finished.Add(album);
        }
        return finished;
    }

    public bool Vibrate => Settings.Vibrate;

    public bool Sound => Settings.Sound;

    public int Volume => Settings.Volume;

    public bool Music => Settings.Music;

    public int MusicVolume => Settings.MusicVolume;

    public bool ColourAid => Settings.ColourAid;

    /// <summary>Set by the palette when it shows the swipe hint, so the hint comes once per level.</summary>
    public bool ShowSwipeEducation { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Settings = new PlayerSettings(Engine.Store);
        Progress = new Progress(Engine.Store);
        Level = _parts.Replay?.Level ?? _parts.Level ?? Progress.Level;
        IsGame = false;
        ShowSwipeEducation = false;
    }

    /// <summary>
    /// Whether the level is the player's own progression, which analytics follow. A replay (of a finished
    /// level, a level asked for on the command line, a dropped or painted picture) reports nothing: a
    /// partner reading the progression must see only the levels the player really reached and finished.
    /// </summary>
    public bool ReportsProgression => _parts.Replay is null;

    protected override void OnFirstFrame()
    {
        if (!ReportsProgression)
            return;
        _parts.LevelStarted(Level);
        Engine.Analytics.GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, Level.ToString(CultureInfo.InvariantCulture));
    }

    public void StartGame()
    {
        IsGame = true;
        SoundController.Instance.MusicFor(MusicScreen.Play);
        if (_parts.Replay is not null)
            _parts.ReplayStarted();
        CameraControl.Instance.CameraState = CameraStates.LeftBottom;
        LevelGenerator.Instance.CurrentState = QuarterState.LeftBottom;
        LevelGenerator.Instance.CallToInitColorPanel();
        _parts.ShowMovePad(true);
        _parts.ShowChooseColourHint();
        SkipQuarterWithoutColours();
    }

    public void GoToNextState()
    {
        var level = LevelGenerator.Instance;
        int stage = (int)level.CurrentState;
        Engine.Log.Write("Current state " + stage.ToString(CultureInfo.InvariantCulture));
        if (ReportsProgression)
            _parts.StageCompleted(Level, stage);
        if (level.CurrentState == QuarterState.RightBottom)
        {
            Finish();
            _parts.FinishParticle.Play();
            return;
        }
        _parts.ReleaseMovePad();
        level.CurrentState = level.CurrentState + 1;
        _parts.StageParticle.Play();
        CameraControl.Instance.CameraState = StationOf(level.CurrentState);
        level.CallToInitColorPanel();
        SkipQuarterWithoutColours();
    }

    public void Finish()
    {
        IsFinished = true;
        _parts.ReleaseMovePad();
        _parts.ShowMovePad(false);
        _parts.HideInterface();
        TubeController.Instance.HideTubeOnFinish();
        CameraControl.Instance.CameraState = CameraStates.FinishCamera;
        LevelGenerator.Instance.ShowFinishEffect();
        SoundController.Instance.Reveal();
        _parts.ShowFinishAfter(3f);
    }

    /// <summary>
    /// The finish screen's NEXT: the level of the player's own progression is paid and saved (see
    /// <see cref="Progress.CompleteLevel"/>), and only then is its bundled picture marked finished in the
    /// gallery, so the gallery never offers a level whose pay a quit on the finish screen lost. A replay
    /// pays nothing; a bundled picture it played to the end is marked too.
    /// </summary>
    public void CompleteLevel(int reward)
    {
        int reached = Progress.Level;
        int picture = LevelGenerator.Instance.Picture;
        if (_parts.Replay is null)
        {
            // An album this level completes pays its bonus in the same save as the level.
            foreach (var album in Progress.CompleteLevel(Level, reward, FinishedAlbums(picture)))
                Engine.Log.Write($"Album finished: {album.Name}, bonus {Progress.AlbumBonus(album).ToString(CultureInfo.InvariantCulture)}");
        }
        if (_parts.Replay?.Picture is null)
            _parts.Gallery.MarkFinished(picture, reached, LevelCatalog.Count(Engine.Resources));
    }

    /// <summary>
    /// The model counted a cube the tube took: the palette's counter follows; a colour used up leaves
    /// the palette and the next colour left is picked; the quarter's last colour is praised and play
    /// moves on (after the last quarter, to the finish). The progress bar follows last.
    /// </summary>
    public void CubeTaken(TakeReport report)
    {
        if (report.Result == TakeResult.NotATarget)
            return;
        _parts.ShowCounter(report.Colour, report.Left);
        if (report.Result != TakeResult.Counted)
        {
            _parts.RemoveColour(report.Colour);
            if (report.Result == TakeResult.ColourUsedUp)
            {
                SoundController.Instance.ColourDone();
                _parts.PickColour(LevelGenerator.Instance.Model.FirstColourLeft);
            }
            else
            {
                _parts.Praise();
                GoToNextState();
            }
        }
        _parts.ShowProgress(LevelGenerator.Instance.Model.Progress);
    }

    public void PlayFinishParticle() => _parts.FinishParticle.Play();

    public void UpdateActiveCubes(int n) => LevelGenerator.Instance.UpdateActiveCubes(n);

    public static CameraStates StationOf(QuarterState quarter) => quarter switch
    {
        QuarterState.LeftBottom => CameraStates.LeftBottom,
        QuarterState.LeftTop => CameraStates.LeftTop,
        QuarterState.RightTop => CameraStates.RightTop,
        _ => CameraStates.RightBottom,
    };

    // A quarter with no opaque pixel offers no colour and could never be finished: it counts as
    // cleared as soon as it is entered, so play moves on instead of stalling for good.
    private void SkipQuarterWithoutColours()
    {
        if (LevelGenerator.Instance.ColoursIn(LevelGenerator.Instance.CurrentState) == 0)
            GoToNextState();
    }

    // ---- Control pad relays ----

    public void StartControlMovePanel() => TubeController.Instance.GoToActivePoint();

    public void ControlMovePanel(Vector3 delta) => TubeController.Instance.MoveTube(delta);

    public void FinishControlMovePanel() => TubeController.Instance.GoToUnactivePoint();

    public void StartControlRotatePanel()
    {
        var animator = _parts.FinishPlate.GetComponent<Animator>();
        if (animator is not null)
            animator.Enabled = false;
        _parts.FinishPlate.Transform.EulerAngles = Vector3.Zero;
        var e = _parts.FinishPlate.Transform.EulerAngles;
        _startAngleZ = e.Z;
        _startAngleX = e.X;
    }

    public void ControlRotatePanel(Vector3 delta)
    {
        var plate = _parts.FinishPlate.Transform;
        float z = _startAngleZ + delta.X;
        if (MathF.Abs(z) > _maxPlateAngleZ)
            z = _maxPlateAngleZ * MathF.Sign(z);
        var e = plate.EulerAngles;
        plate.EulerAngles = new Vector3(e.X, e.Y, -z);

        float x = _startAngleX + delta.Y;
        if (MathF.Abs(x) > _maxPlateAngleX)
            x = _maxPlateAngleX * MathF.Sign(x);
        e = plate.EulerAngles;
        plate.EulerAngles = new Vector3(x, e.Y, e.Z);
    }

    public void FinishControlRotatePanel()
    {
        var animator = _parts.FinishPlate.GetComponent<Animator>();
        if (animator is not null)
            animator.Enabled = true;
    }

    public void PressedHoldPanel()
    {
    }

    public void UnpressedHoldPanel()
    {
    }

    /// <summary>The swipe pad's signal: nothing in the game acts on it; it is only counted (tools and tests).</summary>
    public void SwipePanelCorrectSignal() => SwipeSignals++;

    /// <summary>How many swipe signals have come in this level.</summary>
    public int SwipeSignals { get; private set; }
}
