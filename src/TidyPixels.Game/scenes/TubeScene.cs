using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's tube: its model, trigger, working point, suction path, air flow, finger hint and templates.</summary>
internal static class TubeScene
{
    /// <summary>
    /// The lifted tube's mouth above the board: low enough that the mouth still reads as standing over
    /// its ring, high enough to be seen off the cubes.
    /// </summary>
    private const float ParkedHeight = 2.2f;

    /// <summary>
    /// How far above the working mouth the tube on a board <paramref name="boardWidth"/> cubes wide
    /// reaches on screen at the least, lifted and shortened as far as it goes, in world units: the
    /// quarter stations keep that much in view above each corner of the reach.
    /// </summary>
    public static float Headroom(int boardWidth) =>
        ParkedHeight - LevelGenerator.MouthHeight + (SleeveBase + 0.4f) * TubeController.ScaleFor(boardWidth);

    /// <summary>Where the hose's sleeve starts above the mouth (the neck's top) and its full length, in the model's units.</summary>
    private const float SleeveBase = 1.2f;

    private const float SleeveLength = 12f;

    /// <summary>The opacity of each length of the sleeve, from the neck up.</summary>
    private static readonly float[] HoseFade = { 1f, 0.55f, 0.2f };

    /// <summary>The top of the sucked cubes' curve, in its own units.</summary>
    private const float PathTop = 8f;

    /// <summary>The hose's materials by the part of the tube's look each wears: the body, the rings and nozzle, and the mouth.</summary>
    internal sealed record Hose(IReadOnlyList<Material> Body, IReadOnlyList<Material> Trim, IReadOnlyList<Material> Mouth);

    /// <summary>
    /// Builds the tube on the board and adds its controller and its look, wired, with the player's
    /// <paramref name="settings"/> for its feedback. Returns the hose's materials, which the worn looks dress.
    /// </summary>
    public static Hose Build(Engine e, Transform board, IPlayerSettings settings, Camera camera)
    {
        var tubeObj = e.Obj("Tube", board, new Vector3(0f, ParkedHeight, 0f));
        var trigger = tubeObj.AddComponent<TriggerVolume>();
        trigger.Shape = TriggerShape.Sphere;
        trigger.Center = new Vector3(0f, -0.25f, 0f);
        trigger.Radius = 0.62f;

        var point = e.Obj("Tube Active Point", board, new Vector3(0f, ParkedHeight, 0f));

        var upright = e.Obj("Upright", tubeObj.Transform);
        var shaker = e.Obj("Shaker", upright.Transform);
        var shake = shaker.AddComponent<Animator>();
        shake.AddState("Shake", new ShakeClip());
        shake.Enabled = false;

        var model = e.Obj("Tube Model", shaker.Transform);
        // White until the worn looks dress the hose in the tube's look the player chose in the shop.
        var body = new Material("Tube Body", Color.White) { SeeThroughAsOne = true };
        var trim = new Material("Tube Trim", Color.White) { SeeThroughAsOne = true };
        var dark = new Material("Tube Mouth", Color.White) { SeeThroughAsOne = true };
        var hoseMaterials = new List<Material> { body, trim, dark };
        e.Mesh("Nozzle", model.Transform, MeshShape.Cylinder, trim, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 1.5f));
        e.Mesh("Mouth", model.Transform, MeshShape.Cylinder, dark, new Vector3(0f, 0.01f, 0f), new Vector3(1.3f, 0.02f, 1.3f));
        e.Mesh("Neck", model.Transform, MeshShape.Cylinder, body, new Vector3(0f, 0.8f, 0f), new Vector3(1.25f, 0.8f, 1.25f));

        // The hose above the neck: a sleeve the look shortens so that its top stays below the
        // head-up display on screen, in lengths that fade out upwards, so it ends in the air rather
        // than in a capped stump. Its rings, on the lower lengths, take the fade of the length they sit on.
        var sleeve = e.Obj("Hose Sleeve", model.Transform, new Vector3(0f, SleeveBase, 0f));
        float length = SleeveLength / HoseFade.Length;
        var trims = new Material[HoseFade.Length];
        var bodies = new Material[HoseFade.Length];
        for (int i = 0; i < HoseFade.Length; i++)
        {
            var part = bodies[i] = i == 0 ? body : new Material("Tube Body " + i, body.Color.WithAlpha(HoseFade[i])) { SeeThroughAsOne = true };
            trims[i] = i == 0 ? trim : new Material("Tube Trim " + i, trim.Color.WithAlpha(HoseFade[i])) { SeeThroughAsOne = true };
            if (i > 0)
                hoseMaterials.Add(part);
            if (i > 0)
                hoseMaterials.Add(trims[i]);
            e.Mesh(i == 0 ? "Hose" : "Hose " + i, sleeve.Transform, MeshShape.Cylinder, part,
                new Vector3(0f, (i + 0.5f) * length, 0f), new Vector3(1.1f, length, 1.1f));
        }
        for (int i = 0; i < 4; i++)
        {
            float y = 0.4f + i * 1.7f;
            e.Mesh("Hose Ring " + i, sleeve.Transform, MeshShape.Ring, trims[Math.Min(HoseFade.Length - 1, (int)(y / length))],
                new Vector3(0f, y, 0f), new Vector3(1.2f, 0.14f, 1.2f));
        }

        // The aim cue, laid over the lifted cubes under the mouth: a soft shadow, a light rim edged in
        // dark so it shows on the lightest cubes and the darkest alike, and a faint beam from the rim
        // up to the mouth, so the mouth is seen standing over what it takes.
        var aim = e.Obj("Aim", board);
        e.Mesh("Aim Shadow", aim.Transform, MeshShape.Cylinder, new Material("Aim Shadow", SceneLook.AimShadow),
            Vector3.Zero, new Vector3(1f, 0.01f, 1f));
        e.Mesh("Aim Edge", aim.Transform, MeshShape.Ring, new Material("Aim Edge", SceneLook.AimEdge),
            new Vector3(0f, 0.005f, 0f), new Vector3(1.1f, 0.02f, 1.1f));
        e.Mesh("Aim Ring", aim.Transform, MeshShape.Ring, new Material("Aim Ring", SceneLook.AimRing) { Emission = 0.8f, EmissionColor = Color.White },
            new Vector3(0f, 0.01f, 0f), new Vector3(1f, 0.02f, 1f));
        var beam = e.Mesh("Aim Beam", aim.Transform, MeshShape.Cylinder, new Material("Aim Beam", SceneLook.AimBeam) { Emission = 0.6f, EmissionColor = Color.White },
            new Vector3(0f, 0.5f, 0f), new Vector3(0.92f, 1f, 0.92f));

        // The curve runs up the hose's middle and tilts with it, so sucked cubes stay inside; the
        // look shortens it with the sleeve, so they never ride on past the hose's shown top.
        var pathHolder = e.Obj("Tube Path Holder", model.Transform);
        var pathObj = e.Obj("Tube Path", pathHolder.Transform);
        var path = pathObj.AddComponent<PathCurve>();
        path.Points = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0.8f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0f, PathTop, 0f),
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

        var flights = tubeObj.AddComponent<TubeFlights>();
        flights.Wire(path);
        var tube = tubeObj.AddComponent<TubeController>();
        tube.Wire(new TubeController.Parts
        {
            TubeActivePoint = point,
            TubeAirParticle = air,
            TubeModel = model,
            Flights = flights,
            PuffParticleTemplate = PuffTemplate(),
            TubePath = pathObj,
            TubeShakerAnimator = shake,
            // The hand by the mouth read as a stray cursor: the hints' hand shows the gesture on the pad instead.
            EnableFinger = false,
            Finger = finger,
            FingerOn = Art.Finger(true),
            FingerOff = Art.Finger(false),
            Settings = settings,
            Working = () => Tutorial.Instance?.HideEducationPanel(EducationType.Swiping),
            Trigger = trigger,
            CubeRadius = BoardScene.CubeRadius,
            ViewCamera = camera,
        });
        // Added after the tube, so each frame it shows the tube where the tube's own step left it.
        tubeObj.AddComponent<HoseLook>().Wire(new HoseLook.Parts
        {
            Tube = tube,
            TubeModel = model,
            Upright = upright,
            ViewCamera = camera,
            Aim = aim,
            Beam = beam,
            HoseMaterials = hoseMaterials,
            Sleeve = sleeve,
            SleeveBase = SleeveBase,
            SleeveLength = SleeveLength,
            PathHolder = pathHolder,
            Path = pathObj,
            PathTop = PathTop,
            Ceiling = SceneLook.HoseCeiling,
            CubeRadius = BoardScene.CubeRadius,
        });
        return new Hose(bodies, trims, new[] { dark });
    }

    /// <summary>
    /// The 0.6 s duration must stay below the 2 s after which the controller returns the puff to
    /// the pool.
    /// </summary>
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
}
