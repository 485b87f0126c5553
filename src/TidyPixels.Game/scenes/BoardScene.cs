using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's board: the finish plate with the picture and its frame, the cube grid, the cube template and the confetti.</summary>
internal static class BoardScene
{
    /// <summary>A cube's side: a little under the grid's step, so the cubes stand apart.</summary>
    public const float CubeSize = 0.94f;

    /// <summary>The world radius of a cube's collider: the ball the tube's trigger meets.</summary>
    public const float CubeRadius = 0.5f * CubeSize;

    /// <summary>What the board gives the rest of the scene: the plate's material is the one the board's look dresses.</summary>
    internal sealed record Built(Transform Board, GameObject FinishPlate, Material Plate);

    /// <summary>The two confetti bursts: one per cleared quarter, one for the finished picture.</summary>
    internal sealed record Confetti(ParticleEffect Stage, ParticleEffect Finish);

    /// <summary>Builds the board and wires <paramref name="level"/>, which fills it on its first frame.</summary>
    public static Built Build(Engine e, LevelGenerator level, bool acceptAnyPicture, LevelPictures? ownPicture)
    {
        var board = e.Obj("Board", null);

        // The finish plate carries the picture: the rotate pad tilts it on the finish screen.
        var plate = e.Obj("Finish Plate", board.Transform);
        // The plate under the picture is scaled to the board; its frame, a little wider, shows round the edge.
        var background = e.Obj("Picture Background", plate.Transform, new Vector3(0f, -0.5f, 0f));
        // White until the worn looks dress it in the board's look.
        var plateMaterial = new Material("Picture Frame", Color.White);
        e.Mesh("Frame", background.Transform, MeshShape.Cube, plateMaterial,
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
        for (int i = 0; i < BoardLayout.MaxColoursPerQuarter; i++)
            materials.Add(new Material("Gray " + i, new Color(0.5f, 0.5f, 0.5f)));
        var markerMaterial = new Material("Target Marker", SceneLook.Accent) { Emission = 0.6f };

        level.Wire(new LevelGenerator.Parts
        {
            HideCubeTemplate = CubeTemplate(markerMaterial),
            CubeContainer = cubes,
            LevelSprite = sprite,
            PictureBackground = background,
            CubesMaterials = materials,
            AcceptAnyPicture = acceptAnyPicture,
            OwnPicture = ownPicture,
            // The board reports to the parts above it, which the scene makes after it.
            LevelNumber = () => GameManager.Instance.Level,
            ColourAid = () => GameManager.Instance.ColourAid,
            StandAtOnce = () => GameManager.Instance.PlaysAtOnce,
            ColourSymbols = ColourSymbols(),
            ShowPalette = grays => UI.Instance.InitColorPanel(grays),
            PlaceTube = PlaceTube,
            CounterChanged = (colour, left) => UI.Instance.UpdateButtonCounter(colour, left),
            CubeTaken = report => GameManager.Instance.CubeTaken(report),
        });
        return new Built(board.Transform, plate, plateMaterial);
    }

    /// <summary>
    /// Sends the tube to the quarter centre <paramref name="centre"/>. Upright it comes in at once from off
    /// the board at the right, where no panel stands. In landscape it drops in from above, down the middle
    /// column, once the camera has glided to the quarter: so it passes neither under the side columns'
    /// panels nor over any cell. It starts at the station's height, out of the camera's view.
    /// </summary>
    private static void PlaceTube(Vector3 centre)
    {
        var camera = CameraControl.Instance;
        var tube = TubeController.Instance;
        if (!camera.View.Landscape)
        {
            tube.SetStartPos(centre);
            return;
        }
        var station = camera.Station(GameManager.StationOf(LevelGenerator.Instance.CurrentState));
        tube.SetStartPos(centre, new Vector3(0f, station.Transform.Position.Y, 0f), CameraControl.GlideSeconds);
    }

    /// <summary>The confetti over the board; made after the tube, so they come after it on the board.</summary>
    public static Confetti BuildConfetti(Engine e, Transform board)
    {
        // Both bursts wear the reveal's look the player chose, which the worn looks give them.
        var stage = e.Obj("Stage Particle", board, new Vector3(0f, 2f, 0f));
        var stageFx = stage.AddComponent<ParticleEffect>();
        stageFx.Look = ParticleLook.Confetti;
        stageFx.PlayOnActivate = false;
        stageFx.Duration = 1.6f;
        stageFx.Size = 6f;
        var finish = e.Obj("Finish Particle", board, new Vector3(0f, 3f, 0f));
        var finishFx = finish.AddComponent<ParticleEffect>();
        finishFx.Look = ParticleLook.Confetti;
        finishFx.PlayOnActivate = false;
        finishFx.Duration = 3f;
        finishFx.Size = 14f;
        return new Confetti(stageFx, finishFx);
    }

    /// <summary>The colour aid's symbols, one per colour of a quarter, in palette order.</summary>
    internal static Sprite[] ColourSymbols()
    {
        var symbols = new Sprite[BoardLayout.MaxColoursPerQuarter];
        for (int i = 0; i < symbols.Length; i++)
            symbols[i] = Art.ColourSymbol(i);
        return symbols;
    }

    private static Prefab CubeTemplate(Material markerMaterial) => new("Cube", e =>
    {
        var cube = e.Create("Cube");
        cube.Tag = GameObject.Untagged;
        cube.Transform.LocalScale = new Vector3(CubeSize);
        cube.AddComponent<MeshRenderer>().Shape = MeshShape.Cube;
        var marker = e.Mesh("Marker", cube.Transform, MeshShape.Ring, markerMaterial,
            new Vector3(0f, 0.52f, 0f), new Vector3(0.72f, 0.08f, 0.72f));
        marker.SetActive(false);
        // The colour aid's symbol lies on the top face, inside the marker's ring.
        var symbol = e.Obj("Symbol", cube.Transform, new Vector3(0f, 0.505f, 0f));
        var symbolSprite = symbol.AddComponent<SpriteRenderer>();
        symbolSprite.Size = new Vector2(LevelGenerator.SymbolSize, LevelGenerator.SymbolSize);
        symbolSprite.FlatOnGround = true;
        symbol.SetActive(false);
        cube.AddComponent<SphereCollider>().Radius = 0.5f;
        cube.AddComponent<BoardCube>().Wire(marker, symbolSprite);
        var animator = cube.AddComponent<Animator>();
        animator.AddState("Appear", new AppearClip());
        return cube;
    });
}
