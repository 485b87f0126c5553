using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What a level scene is built with, beyond its fixed content.</summary>
public sealed record GameSceneOptions
{
    /// <summary>Play this level number whatever the save holds (the game manager's test override).</summary>
    public int? Level { get; init; }

    /// <summary>Build the hint panels (a level plays the same without them, only with no hints).</summary>
    public bool WithTutorial { get; init; } = true;

    /// <summary>Build any picture, even one the level check would refuse (tests of odd boards).</summary>
    public bool AcceptAnyPicture { get; init; }
}

/// <summary>
/// Builds the scene "Game": the board with its cube template, the tube, the camera stations, and the
/// interface, and wires every component's fields in one place.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>How far the camera looks down on the quarters and the start view, in degrees.</summary>
    public const float StationPitch = 62f;

    /// <summary>Canvas height of the top of the move pad: the pad covers the screen below the palette.</summary>
    public const float MovePadTop = -690f;

    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f);
    public static readonly Color Accent = new(1f, 0.55f, 0.18f);
    public static readonly Color Sky = new(0.79f, 0.87f, 0.95f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.92f);

    public static void Build(Engine e, GameSceneOptions options)
    {
        // Managers first: their creation and first frames run in this order.
        var game = e.Obj("GameManager", null);
        var gm = game.AddComponent<GameManager>();
        var levelObj = e.Obj("LevelGenerator", null);
        var level = levelObj.AddComponent<LevelGenerator>();
        var cameraControlObj = e.Obj("CameraControl", null);
        var uiObj = e.Obj("UI", null);

        gm._test = options.Level is not null;
        gm._level = options.Level ?? 0;
        level._acceptAnyPicture = options.AcceptAnyPicture;

        BuildWorld(e, gm, level, cameraControlObj);
        BuildInterface(e, uiObj, options);

        var soundObj = e.Obj("SoundController", null);
        soundObj.AddComponent<AudioSource>().Volume = 0.8f;
        var sound = soundObj.AddComponent<SoundController>();
        sound._plops = LoadClips(e, "Sounds/plop1", "Sounds/plop2", "Sounds/plop3");

        e.Obj("Attribution", null).AddComponent<AttributionInit>();
    }

    private static void BuildHints(Engine e, Transform root)
    {
        var tutorial = e.Obj("Tutorial", null).AddComponent<Tutorial>();
        (tutorial._tapOnMixerPanel, tutorial._tapOnMixerText, tutorial._tapOnMixerTextShadow) = HintPanel(e, root, "Hint Choose Color");
        (tutorial._swipingPanel, tutorial._swipingText, tutorial._swipingTextShadow) = HintPanel(e, root, "Hint Clear Picture");
    }

    /// <summary>A hidden hint: a dark card just above the palette with a text and its shadow.</summary>
    private static (GameObject Panel, UIText Text, UIText Shadow) HintPanel(Engine e, Transform root, string name)
    {
        var panel = e.Obj(name, root, new Vector3(0f, -360f, 0f));
        var card = panel.AddComponent<UIImage>();
        card.Size = new Vector2(620f, 100f);
        card.CornerRadius = 50f;
        card.Color = new Color(0.16f, 0.18f, 0.26f, 0.55f);
        card.RaycastTarget = false;
        var (text, shadow) = e.ShadowedLabel("Hint Text", panel.Transform, Vector2.Zero, new Vector2(900f, 90f), "", 64f, Color.White, Ink);
        panel.SetActive(false);
        return (panel, text, shadow);
    }

    private static AudioClip[] LoadClips(Engine e, params string[] paths)
    {
        var clips = new List<AudioClip>();
        foreach (var p in paths)
        {
            try
            {
                clips.Add(e.Audio.Load(p));
            }
            catch (ContentException ex)
            {
                e.Log.Write(ex.Message);
            }
        }
        return clips.ToArray();
    }

    // ---- The 3D world ----

    private static void BuildWorld(Engine e, GameManager gm, LevelGenerator level, GameObject cameraControlObj)
    {
        var cameraObj = e.Obj("Main Camera", null);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 2000f;
        camera.Background = Sky;

        // Camera stations: the quarter stations only take their rotation from here.
        var stations = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            var s = e.Obj("Station " + (CameraStates)i, null);
            s.Transform.LocalEulerAngles = new Vector3(i == (int)CameraStates.FinishCamera ? 84f : StationPitch, 0f, 0f);
            stations[i] = s;
        }
        // The start and finish views back away from the board by its size; from a little further back
        // still, the whole board and its frame fit a portrait screen.
        foreach (var s in new[] { stations[(int)CameraStates.StartMenu], stations[(int)CameraStates.FinishCamera] })
            s.Transform.Position = -7f * s.Transform.Forward;
        cameraObj.Transform.Position = stations[0].Transform.Position;
        cameraObj.Transform.Rotation = stations[0].Transform.Rotation;

        var cameraControl = cameraControlObj.AddComponent<CameraControl>();
        cameraControl._startCamera = stations[0];
        cameraControl._leftBottomCamera = stations[1];
        cameraControl._leftTopCamera = stations[2];
        cameraControl._rightTopCamera = stations[3];
        cameraControl._rightBottomCamera = stations[4];
        cameraControl._finishCamera = stations[5];
        var switcher = cameraControlObj.AddComponent<Animator>();
        for (int i = 0; i < 6; i++)
        {
            // The start view is shown as the level opens; every later change glides over about a second.
            float blend = i == 0 ? 0f : 1.1f;
            switcher.AddState(((CameraStates)i).ToString(), new StationBlendClip(cameraObj.Transform, stations[i].Transform, blend));
        }

        var board = e.Obj("Board", null);

        // The finish plate carries the picture: the rotate pad tilts it on the finish screen.
        var plate = e.Obj("Finish Plate", board.Transform);
        // The plate under the picture is scaled to the board; its frame, a little wider, shows round the edge.
        var background = e.Obj("Picture Background", plate.Transform, new Vector3(0f, -0.5f, 0f));
        e.Mesh("Frame", background.Transform, MeshShape.Cube, new Material("Picture Frame", new Color(0.97f, 0.95f, 0.9f)),
            new Vector3(0f, -0.08f, 0f), new Vector3(1.06f, 0.12f, 1.06f));
        var reveal = background.AddComponent<Animator>();
        reveal.AddState("Reveal", new RevealClip());
        reveal.Enabled = false;
        var plateIdle = plate.AddComponent<Animator>();
        plateIdle.AddState("Idle", new PlateIdleClip(reveal));

        var sprite = e.Obj("Level Sprite", board.Transform, new Vector3(0f, -0.49f, 0f));
        sprite.AddComponent<SpriteRenderer>();

        var cubes = e.Obj("Cubes", board.Transform);
        cubes.AddComponent<CubeGrid>();
        var materials = new List<Material>();
        for (int i = 0; i < 10; i++)
            materials.Add(new Material("Gray " + i, new Color(0.5f, 0.5f, 0.5f)));
        var markerMaterial = new Material("Target Marker", Accent) { Emission = 0.6f };

        level._hideCubeTemplate = CubeTemplate(markerMaterial);
        level._cubeContainer = cubes;
        level._levelSprite = sprite;
        level._pictureBackground = background;
        level._cubesMaterials = materials;

        BuildTube(e, board.Transform);

        var stage = e.Obj("Stage Particle", board.Transform, new Vector3(0f, 2f, 0f));
        var stageFx = stage.AddComponent<ParticleEffect>();
        stageFx.Look = ParticleLook.Confetti;
        stageFx.PlayOnActivate = false;
        stageFx.Duration = 1.6f;
        stageFx.Size = 6f;
        var finish = e.Obj("Finish Particle", board.Transform, new Vector3(0f, 3f, 0f));
        var finishFx = finish.AddComponent<ParticleEffect>();
        finishFx.Look = ParticleLook.Confetti;
        finishFx.PlayOnActivate = false;
        finishFx.Duration = 3f;
        finishFx.Size = 14f;
        gm._stageParticle = stageFx;
        gm._finishParticle = finishFx;
        gm._finishPlate = plate;
    }

    private static Prefab CubeTemplate(Material markerMaterial) => new("Cube", e =>
    {
        var cube = e.Create("Cube");
        cube.Tag = GameObject.Untagged;
        cube.Transform.LocalScale = new Vector3(0.94f);
        cube.AddComponent<MeshRenderer>().Shape = MeshShape.Cube;
        var marker = e.Mesh("Marker", cube.Transform, MeshShape.Ring, markerMaterial,
            new Vector3(0f, 0.52f, 0f), new Vector3(0.72f, 0.08f, 0.72f));
        marker.SetActive(false);
        cube.AddComponent<SphereCollider>().Radius = 0.5f;
        cube.AddComponent<BoardCube>();
        var animator = cube.AddComponent<Animator>();
        animator.AddState("Appear", new AppearClip());
        return cube;
    });

    private static TubeController BuildTube(Engine e, Transform board)
    {
        var tubeObj = e.Obj("Tube", board, new Vector3(0f, 3.5f, 0f));
        var trigger = tubeObj.AddComponent<TriggerVolume>();
        trigger.Shape = TriggerShape.Sphere;
        trigger.Center = new Vector3(0f, -0.25f, 0f);
        trigger.Radius = 0.62f;

        var point = e.Obj("Tube Active Point", board, new Vector3(0f, 3.5f, 0f));

        var shaker = e.Obj("Shaker", tubeObj.Transform);
        var shake = shaker.AddComponent<Animator>();
        shake.AddState("Shake", new ShakeClip());
        shake.Enabled = false;

        var model = e.Obj("Tube Model", shaker.Transform);
        var body = new Material("Tube Body", new Color(0.36f, 0.62f, 0.92f));
        var trim = new Material("Tube Trim", new Color(0.95f, 0.96f, 0.98f));
        var dark = new Material("Tube Mouth", new Color(0.12f, 0.13f, 0.16f));
        e.Mesh("Nozzle", model.Transform, MeshShape.Cylinder, trim, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 1.5f));
        e.Mesh("Mouth", model.Transform, MeshShape.Cylinder, dark, new Vector3(0f, 0.01f, 0f), new Vector3(1.3f, 0.02f, 1.3f));
        e.Mesh("Neck", model.Transform, MeshShape.Cylinder, body, new Vector3(0f, 0.8f, 0f), new Vector3(1.25f, 0.8f, 1.25f));
        e.Mesh("Hose", model.Transform, MeshShape.Cylinder, body, new Vector3(0f, 7.2f, 0f), new Vector3(1.1f, 12f, 1.1f));
        for (int i = 0; i < 6; i++)
            e.Mesh("Hose Ring " + i, model.Transform, MeshShape.Ring, trim, new Vector3(0f, 1.6f + i * 1.7f, 0f), new Vector3(1.2f, 0.14f, 1.2f));

        // The curve runs up the hose's middle and tilts with it, so sucked cubes stay inside.
        var pathObj = e.Obj("Tube Path", model.Transform);
        pathObj.AddComponent<PathCurve>().Points = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0.8f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0f, 8f, 0f),
        };

        var air = e.Obj("Air Flow", tubeObj.Transform, new Vector3(0f, -0.1f, 0f));
        var airFx = air.AddComponent<ParticleEffect>();
        airFx.Look = ParticleLook.AirFlow;
        airFx.Loop = true;
        airFx.Size = 1.2f;
        airFx.Color = new Color(1f, 1f, 1f, 0.7f);
        air.SetActive(false);

        var finger = e.Obj("Finger Hint", tubeObj.Transform, new Vector3(1.1f, 0.4f, -0.6f));
        var fingerSprite = finger.AddComponent<SpriteRenderer>();
        fingerSprite.Sprite = Art.Finger(false);
        fingerSprite.Size = new Vector2(0.9f, 0.9f);
        fingerSprite.FlatOnGround = false;
        fingerSprite.Order = 10;

        var tube = tubeObj.AddComponent<TubeController>();
        tube._tubeActivePoint = point;
        tube._tubeAirParticle = air;
        tube._tubeModel = model;
        tube._followerOnTubePoint = FollowerTemplate();
        tube._puffParticleTemplate = PuffTemplate();
        tube._tubePath = pathObj;
        tube._tubeShakerAnimator = shake;
        tube._enableFinger = true;
        tube._finger = finger;
        tube._fingerOn = Art.Finger(true);
        tube._fingerOff = Art.Finger(false);
        return tube;
    }

    private static Prefab FollowerTemplate() => new("Follower", e =>
    {
        var follower = e.Create("Follower");
        follower.AddComponent<PathFollower>();
        var spinner = e.Create("Spinner", follower.Transform);
        spinner.AddComponent<Animator>().AddState("RotateInTube", new SpinClip());
        return follower;
    });

    private static Prefab PuffTemplate() => new("Puff", e =>
    {
        var puff = e.Create("Puff");
        var fx = puff.AddComponent<ParticleEffect>();
        fx.Look = ParticleLook.Puff;
        fx.Duration = 0.6f;
        fx.Size = 1.3f;
        fx.Color = new Color(1f, 1f, 1f, 0.85f);
        return puff;
    });

    // ---- The interface ----

    private static void BuildInterface(Engine e, GameObject uiObj, GameSceneOptions options)
    {
        var canvasObj = e.Obj("Canvas", null);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;
        var ui = uiObj.AddComponent<UI>();

        // Control pads lie under everything else, so buttons on top get their presses first.
        var controls = e.Obj("Controls", null).AddComponent<UIControlScript>();
        var move = e.Area("Move Pad", root, new Vector2(0f, (MovePadTop - 960f) / 2f), new Vector2(1080f, MovePadTop + 960f),
            () => UIControlScript.Instance.MoveControlPanelMouseDown(), () => UIControlScript.Instance.MoveControlPanelMouseUp());
        move.GameObject.SetActive(false);
        var movePadLook = e.Panel("Move Pad Look", move.Transform, new Vector2(0f, 20f), new Vector2(1000f, MovePadTop + 960f - 60f), new Color(1f, 1f, 1f, 0.35f), 40f);
        movePadLook.RaycastTarget = false;
        e.Panel("Move Pad Finger", move.Transform, new Vector2(0f, 20f), new Vector2(120f, 120f), new Color(1f, 1f, 1f, 0.9f), sprite: Art.Finger(false)).RaycastTarget = false;

        var rotate = e.Area("Rotate Pad", root, new Vector2(0f, 0f), new Vector2(1080f, 1920f),
            () => UIControlScript.Instance.RotateControlPanelMouseDown(), () => UIControlScript.Instance.RotateControlPanelMouseUp());
        rotate.GameObject.SetActive(false);
        var hold = e.Area("Hold Pad", root, Vector2.Zero, new Vector2(1080f, 1920f),
            () => UIControlScript.Instance.OnHoldPanelDown(), () => UIControlScript.Instance.OnHoldPanelUp());
        hold.GameObject.SetActive(false);
        var swipe = e.Area("Swipe Pad", root, Vector2.Zero, new Vector2(1080f, 1920f),
            () => UIControlScript.Instance.SwipePanelMouseDown(), () => UIControlScript.Instance.SwipePanelMouseUp());
        swipe.GameObject.SetActive(false);

        controls._moveControlPanel = move.GameObject;
        controls._rotateControlPanel = rotate.GameObject;
        controls._holdPanel = hold.GameObject;
        controls._swipeControlPanel = swipe.GameObject;

        // Head-up display.
        var levelText = e.Label("Level Text", root, new Vector2(0f, 860f), new Vector2(520f, 100f), "Level", 76f, Ink);
        levelText.Outline = new Vector2(0f, -4f);

        var moneyPanel = e.Panel("Money Panel", root, new Vector2(360f, 860f), new Vector2(300f, 100f), Card, 50f);
        e.Panel("Coin", moneyPanel.Transform, new Vector2(-100f, 0f), new Vector2(78f, 78f), Color.White, sprite: Art.Coin());
        var moneyText = e.Label("Money Text", moneyPanel.Transform, new Vector2(30f, 0f), new Vector2(200f, 90f), "0", 58f, Ink);

        var progressPanel = e.Panel("Progress Panel", root, new Vector2(0f, 760f), new Vector2(640f, 54f), new Color(1f, 1f, 1f, 0.85f), 27f);
        var filler = e.Panel("Progress Filler", progressPanel.Transform, Vector2.Zero, new Vector2(620f, 36f), new Color(0.36f, 0.78f, 0.42f), 18f);
        filler.Fill = FillMethod.Horizontal;
        filler.RaycastTarget = false;

        // Start menu.
        var start = e.Button("Start Button", root, new Vector2(0f, -620f), new Vector2(560f, 170f), () => UI.Instance.StartButtonClick());
        e.Panel("Start Face", start.Transform, Vector2.Zero, new Vector2(560f, 170f), Accent, 85f).RaycastTarget = false;
        e.Label("Start Label", start.Transform, new Vector2(0f, 4f), new Vector2(520f, 140f), "START", 92f, Color.White).Outline = new Vector2(0f, -5f);

        var soundButton = e.Button("Sound Button", root, new Vector2(-440f, 860f), new Vector2(120f, 120f), () => UI.Instance.SoundButtonClick());
        soundButton.GameObject.AddComponent<UIImage>().Size = new Vector2(120f, 120f);
        var vibrateButton = e.Button("Vibrate Button", root, new Vector2(-440f, 720f), new Vector2(120f, 120f), () => UI.Instance.VibrateButtonClick());
        vibrateButton.GameObject.AddComponent<UIImage>().Size = new Vector2(120f, 120f);

        // Palette.
        var colorPanel = e.Panel("Color Panel", root, new Vector2(0f, -540f), new Vector2(1040f, 240f), Card, 48f);
        var buttons = new GameObject[10];
        var counters = new UIText[10];
        var swatchSprite = Art.Disc("swatch");
        var ringSprite = Art.RingSprite("selection");
        for (int i = 0; i < 10; i++)
        {
            int index = i;
            var b = e.Button("Color Button " + i, colorPanel.Transform, Vector2.Zero, new Vector2(96f, 200f), () => UI.Instance.ClickOnColorButton(index));
            e.Panel("Swatch", b.Transform, new Vector2(0f, 24f), new Vector2(88f, 88f), Color.White, sprite: swatchSprite);
            var marker = e.Panel("Selected", b.Transform, new Vector2(0f, 24f), new Vector2(104f, 104f), Accent, sprite: ringSprite);
            marker.RaycastTarget = false;
            marker.GameObject.SetActive(false);
            counters[i] = e.Label("Counter", b.Transform, new Vector2(0f, -56f), new Vector2(100f, 56f), "0", 44f, Ink);
            buttons[i] = b.GameObject;
        }
        colorPanel.GameObject.AddComponent<CenteredRow>().Spacing = 100f;

        // Praise.
        var praise = e.Obj("Praise Panel", root, new Vector3(0f, 380f, 0f));
        var (praiseText, praiseShadow) = e.ShadowedLabel("Praise Text", praise.Transform, Vector2.Zero, new Vector2(900f, 150f), "", 110f, Color.White, Accent);
        var smileL = e.Panel("Smile Left", praise.Transform, new Vector2(-400f, 110f), new Vector2(140f, 140f), Color.White);
        var smileR = e.Panel("Smile Right", praise.Transform, new Vector2(400f, 110f), new Vector2(140f, 140f), Color.White);
        smileL.RaycastTarget = false;
        smileR.RaycastTarget = false;
        praise.SetActive(false);

        if (options.WithTutorial)
            BuildHints(e, root);

        // Finish screen.
        var finishObj = e.Obj("Finish Panel", root);
        var top = e.Obj("Top Group", finishObj.Transform, new Vector3(0f, 560f, 0f));
        e.Panel("Reward Card", top.Transform, Vector2.Zero, new Vector2(820f, 220f), Card, 60f);
        e.Panel("Reward Coin", top.Transform, new Vector2(-300f, 0f), new Vector2(120f, 120f), Color.White, sprite: Art.Coin());
        var (rewardText, rewardShadow) = e.ShadowedLabel("Reward Text", top.Transform, new Vector2(60f, 0f), new Vector2(640f, 140f), "", 84f, Accent, Ink);
        var bottom = e.Obj("Bottom Group", finishObj.Transform, new Vector3(0f, -640f, 0f));
        var next = e.Button("Next Button", bottom.Transform, Vector2.Zero, new Vector2(560f, 170f), () => UI.Instance._finishPanel.NextButtonClick());
        e.Panel("Next Face", next.Transform, Vector2.Zero, new Vector2(560f, 170f), new Color(0.3f, 0.72f, 0.4f), 85f).RaycastTarget = false;
        e.Label("Next Label", next.Transform, new Vector2(0f, 4f), new Vector2(520f, 140f), "NEXT", 92f, Color.White).Outline = new Vector2(0f, -5f);
        var finishPanel = finishObj.AddComponent<FinishPanel>();
        finishPanel._topGroupElements = top;
        finishPanel._bottomGroupElements = bottom;
        finishPanel._moneyText = rewardText;
        finishPanel._moneyShadowText = rewardShadow;
        finishPanel._nextButton = next;
        finishObj.SetActive(false);

        // The finger overlay follows the pointer only in recordings; it is off in play.
        var fingerOverlay = e.Panel("Finger Overlay", root, Vector2.Zero, new Vector2(160f, 160f), Color.White, sprite: Art.Finger(false));
        fingerOverlay.RaycastTarget = false;
        controls._useVideoFinger = false;
        controls._fingerTransform = fingerOverlay.Transform;
        controls._fingerImage = fingerOverlay;
        controls._fingerOn = Art.Finger(true);
        controls._fingerOff = Art.Finger(false);

        ui._startButton = start.GameObject;
        ui._soundButton = soundButton.GameObject;
        ui._vibrateButton = vibrateButton.GameObject;
        ui._soundOn = Art.SoundIcon(true);
        ui._soundOff = Art.SoundIcon(false);
        ui._vibrateOn = Art.VibrateIcon(true);
        ui._vibrateOff = Art.VibrateIcon(false);
        ui._moneyPanel = moneyPanel.GameObject;
        ui._moneyText = moneyText;
        ui._progressPanel = progressPanel.GameObject;
        ui._progressFiller = filler;
        ui._levelText = levelText;
        ui._colorPanel = colorPanel.GameObject;
        ui._colorButtons = buttons;
        ui._colorButtonCounters = counters;
        ui._praisePanel = praise;
        ui._praiseText = praiseText;
        ui._praiseShadowText = praiseShadow;
        ui._smiles = new[] { smileL, smileR };
        ui._smileCollection = new[] { Art.Smiley(SmileyFace.Grin), Art.Smiley(SmileyFace.Wink), Art.Smiley(SmileyFace.Star), Art.Smiley(SmileyFace.Love) };
        ui._praiseTextColor = new[] { Accent, new Color(0.9f, 0.3f, 0.45f), new Color(0.3f, 0.55f, 0.95f), new Color(0.35f, 0.7f, 0.35f) };
        ui._finishPanel = finishPanel;
    }
}
