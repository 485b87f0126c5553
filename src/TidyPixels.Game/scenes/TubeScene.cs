using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's tube: its model, trigger, working point, suction path, air flow, finger hint and templates.</summary>
internal static class TubeScene
{
    /// <summary>Builds the tube on the board and adds its controller and its look, wired, with the player's <paramref name="settings"/> for its feedback.</summary>
    public static TubeController Build(Engine e, Transform board, IPlayerSettings settings, Camera camera)
    {
        var tubeObj = e.Obj("Tube", board, new Vector3(0f, 3.5f, 0f));
        var trigger = tubeObj.AddComponent<TriggerVolume>();
        trigger.Shape = TriggerShape.Sphere;
        trigger.Center = new Vector3(0f, -0.25f, 0f);
        trigger.Radius = 0.62f;

        var point = e.Obj("Tube Active Point", board, new Vector3(0f, 3.5f, 0f));

        var upright = e.Obj("Upright", tubeObj.Transform);
        var shaker = e.Obj("Shaker", upright.Transform);
        var shake = shaker.AddComponent<Animator>();
        shake.AddState("Shake", new ShakeClip());
        shake.Enabled = false;

        var model = e.Obj("Tube Model", shaker.Transform);
        // The hose wears the tube's look the player chose in the shop.
        var colours = new Progress(e.Store).Worn(LookKind.Tube).Tube!;
        var body = new Material("Tube Body", colours.Body);
        var trim = new Material("Tube Trim", colours.Trim);
        var dark = new Material("Tube Mouth", colours.Mouth);
        e.Mesh("Nozzle", model.Transform, MeshShape.Cylinder, trim, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 1.5f));
        e.Mesh("Mouth", model.Transform, MeshShape.Cylinder, dark, new Vector3(0f, 0.01f, 0f), new Vector3(1.3f, 0.02f, 1.3f));
        e.Mesh("Neck", model.Transform, MeshShape.Cylinder, body, new Vector3(0f, 0.8f, 0f), new Vector3(1.25f, 0.8f, 1.25f));
        e.Mesh("Hose", model.Transform, MeshShape.Cylinder, body, new Vector3(0f, 7.2f, 0f), new Vector3(1.1f, 12f, 1.1f));
        for (int i = 0; i < 6; i++)
            e.Mesh("Hose Ring " + i, model.Transform, MeshShape.Ring, trim, new Vector3(0f, 1.6f + i * 1.7f, 0f), new Vector3(1.2f, 0.14f, 1.2f));

        // The aim cue: a soft shadow with a light rim, laid over the lifted cubes under the mouth.
        var aim = e.Obj("Aim", board);
        e.Mesh("Aim Shadow", aim.Transform, MeshShape.Cylinder, new Material("Aim Shadow", SceneLook.AimShadow),
            Vector3.Zero, new Vector3(1f, 0.01f, 1f));
        e.Mesh("Aim Ring", aim.Transform, MeshShape.Ring, new Material("Aim Ring", SceneLook.AimRing) { Emission = 0.8f, EmissionColor = Color.White },
            new Vector3(0f, 0.01f, 0f), new Vector3(1f, 0.02f, 1f));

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
        tube.Wire(new TubeController.Parts
        {
            TubeActivePoint = point,
            TubeAirParticle = air,
            TubeModel = model,
            FollowerOnTubePoint = FollowerTemplate(),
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
            HoseMaterials = new[] { body, trim },
            HoseLength = 13.2f,
            CubeRadius = BoardScene.CubeRadius,
        });
        return tube;
    }

    private static Prefab FollowerTemplate() => new("Follower", e =>
    {
        var follower = e.Create("Follower");
        follower.AddComponent<PathFollower>();
        var spinner = e.Create("Spinner", follower.Transform);
        var spin = spinner.AddComponent<Animator>().AddState("RotateInTube", new SpinClip());
        follower.AddComponent<FollowerRig>().Wire(spinner.Transform, spin);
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
}
